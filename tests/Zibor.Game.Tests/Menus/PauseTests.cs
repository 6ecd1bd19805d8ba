/*
 * Checks pausing inside a real level: what starts and ends a pause, what stands still meanwhile
 * and when no pause is allowed. The constructor brings day one to a running state, so each test
 * begins in the middle of a run. From there the tests press keys, click the window's buttons or
 * change the focus, then compare the pause flag, the time scale, the hero and the sounds. Several
 * of these values are static, so Dispose has the fixture reset them.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Input;
using Zibor.Engine.UI;
using Zibor.Game.Levels;
using Zibor.Game.Menus;
using Zibor.Game.Scenes;
using Zibor.Game.Tests.Run;
using Zibor.Game.Widgets;
using GameObject = Zibor.Engine.Core.GameObject;

namespace Zibor.Game.Tests.Menus;

public sealed class PauseTests : IDisposable
{
    private readonly MenuFixture _game = new(preferences: MenuFixture.Accepted());

    public PauseTests()
    {
        // The run waits for a first tap, which is given here. The assertion guards what the tests
        // rely on: without a started run, a hero standing still would prove nothing about the
        // pause.
        _game.Start(GameScenes.DaySceneName(1));
        _game.Host.Tap(RunFixture.Middle);
        _game.Host.RunFor(0.5f);
        Assert.True(GameController.startedPlaying);
    }

    /// <summary>
    /// Looked up at each use, so after a restart it gives the instance registered then and not one
    /// kept from before.
    /// </summary>
    private static LevelPause Pause => LevelPause.instance!;

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(Key.Escape, Key.P)]
    [InlineData(Key.P, Key.Escape)]
    public void A_pause_key_stops_the_run_and_a_pause_key_lets_it_go_on(Key pause, Key resume)
    {
        _game.Press(pause);
        Assert.True(Pause.isPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(MenuFixture.Object("PauseWindow").ActiveInHierarchy);

        // Both values are compared exactly after a further second of host time: at time scale 0
        // neither the hero nor the game clock may move at all.
        var x = RunFixture.Hero.Transform.Position.X;
        var clock = _game.Host.Runtime.Clock.Time;
        // A tap on the dim beside the window.
        _game.Host.Tap(new System.Numerics.Vector2(200, 540));
        _game.Host.RunFor(1f);
        Assert.Equal(x, RunFixture.Hero.Transform.Position.X);
        Assert.Equal(clock, _game.Host.Runtime.Clock.Time);
        Assert.False(RunFixture.InTheAir);

        _game.Press(resume);
        Assert.False(Pause.isPaused);
        _game.Host.RunFor(0.5f);
        // The hero runs towards smaller X, so going on means that X has dropped by more than 1 in
        // half a second.
        Assert.True(RunFixture.Hero.Transform.Position.X < x - 1f);
        // The tap made while paused was not kept for later.
        Assert.False(RunFixture.InTheAir);
    }

    [Fact]
    public void The_runs_own_sounds_wait_with_the_pause_while_the_music_plays_on()
    {
        // A looping effect is started by hand, so that a sound of the run is certain to be playing
        // when the pause comes. The music is only compared with its state before the pause, so the
        // test holds whether or not it was playing.
        var sounds = Zibor.Game.Sound.SoundManager.instance!;
        var loop = sounds.AS_FXMUSIC!;
        loop.Clip = sounds.fxSlide;
        loop.Loop = true;
        loop.Play();
        var musicPlaying = sounds.AS_BGMUSIC!.IsPlaying;

        _game.Press(Key.Escape);
        Assert.True(loop.IsPaused);
        Assert.Equal(musicPlaying, sounds.AS_BGMUSIC.IsPlaying);

        _game.Press(Key.Escape);
        Assert.False(loop.IsPaused);
        Assert.True(loop.IsPlaying);

        // Left from the pause, the level's sounds end with it; the sound manager lives on unpaused.
        _game.Press(Key.Escape);
        _game.Click("ToMap");
        _game.Host.Step();
        Assert.False(loop.IsPaused);
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void A_click_on_the_pause_button_before_the_first_tap_pauses_without_starting_the_run()
    {
        // A fresh start of the level, waiting for its first tap.
        _game.Press(Key.Escape);
        _game.Click("Restart");
        // The menu state stays active for a second after the last popup closes. Waiting 1.5
        // seconds outlasts that, and the two checks below confirm that the level is idle with no
        // menu counted as open.
        _game.Host.RunFor(1.5f);
        Assert.False(GameController.startedPlaying);
        Assert.Equal(EnumContainerScript.InGameMenuState.inActive, EnumContainerScript.menuState);

        _game.Click("PauseButton");
        Assert.True(Pause.isPaused);
        Assert.False(GameController.startedPlaying);
    }

    [Fact]
    public void The_pads_start_button_and_losing_the_window_focus_pause_too()
    {
        // The button is held for one frame and released in the next, as Press does for keys.
        _game.Host.Input.HoldButton(GamepadButton.Start);
        _game.Host.Step();
        _game.Host.Input.ReleaseButton(GamepadButton.Start);
        _game.Host.Step();
        Assert.True(Pause.isPaused);
        _game.Click("Resume");
        Assert.False(Pause.isPaused);

        _game.Host.Runtime.IsFocused = false;
        _game.Host.Step();
        Assert.True(Pause.isPaused);
        // Getting the focus back does not resume by itself.
        _game.Host.Runtime.IsFocused = true;
        _game.Host.Step(3);
        Assert.True(Pause.isPaused);
    }

    [Fact]
    public void While_the_run_goes_on_the_keys_belong_to_it_and_the_pause_window_takes_the_focus()
    {
        _game.Press(Key.Up);
        Assert.False(UIEventSystem.Current.FocusVisible);

        // The first Down after the pause only brings the focus into view, on Resume; the second
        // one moves it to Restart.
        _game.Press(Key.Escape);
        _game.Press(Key.Down);
        Assert.True(UIEventSystem.Current.FocusVisible);
        Assert.Equal("Resume", UIEventSystem.Current.Selected?.Name);
        _game.Press(Key.Down);
        Assert.Equal("Restart", UIEventSystem.Current.Selected?.Name);
    }

    [Fact]
    public void Restart_starts_the_level_again_and_the_map_button_leaves_it_with_time_running()
    {
        _game.Press(Key.Escape);
        // The scene has the same name after a restart, so the old hero is kept to show that the
        // level was really built anew.
        var hero = RunFixture.Hero;
        _game.Click("Restart");
        _game.Host.Step();
        Assert.Equal(GameScenes.DaySceneName(1), _game.Scene);
        Assert.NotSame(hero, RunFixture.Hero);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameController.startedPlaying);

        _game.Press(Key.Escape);
        _game.Click("ToMap");
        _game.Host.Step();
        Assert.Equal(GameScenes.LevelSelection, _game.Scene);
        // The pause had set the time scale to 0. Leaving by the map button must put it back to 1,
        // or the map would open with time standing still.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(UIEventSystem.Current.NavigationEnabled);
    }

    [Fact]
    public void There_is_no_pause_after_the_finish_line_or_while_a_death_window_is_open()
    {
        // The flag is set directly instead of running to the finish. It is cleared again below, so
        // that the second half tests the death window alone.
        GameController.finishedPlaying = true;
        _game.Press(Key.Escape);
        Assert.False(Pause.isPaused);

        GameController.finishedPlaying = false;
        // The window is inactive and GameObject.Find gives only active objects, so it is reached
        // through its active parent.
        MenuFixture.Object("SaveMeWindows").Transform.Find("GameOverWindow")!.GameObject.SetActive(true);
        _game.Press(Key.Escape);
        Assert.False(Pause.isPaused);

        // Its button is gone meanwhile, so the window's answers have the focus to themselves.
        Assert.Null(GameObject.Find("PauseButton"));
    }
}
