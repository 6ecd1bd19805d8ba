/*
 * Drives the static sound manager on a headless host: music switches with their fade and pause,
 * survival across scene loads, the master volume setting and its fades, one-shot effects and the
 * looping slide sound. A test starts a scene, sets the static level flag where it matters, calls
 * an operation, advances the clock, and reads the channel state or the audio history. The
 * manager's static fields outlive a host, so they are cleared before one is built and again after
 * it is disposed.
 */
using Zibor.Engine.Audio;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Scenes;
using Zibor.Game.Sound;

namespace Zibor.Game.Tests.Sound;

public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// Changes land on whole frames, so moments are checked to within two of these, and a fade is
    /// given one extra to be sure it has ended.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost _host;

    public SoundManagerTests()
    {
        // Must come before a scene starts: with an instance left over, the scene's own manager
        // would count as a later copy and give way to it.
        ResetStatics();
        // Every scene brings its own manager copy, as the game's scenes do.
        _host = new HeadlessHost(new BuildList()
            .Add("menu", () => SoundManager.CreateInScene())
            .Add("map", () => SoundManager.CreateInScene())
            .Add("level", () => SoundManager.CreateInScene()));
    }

    public void Dispose()
    {
        _host.Dispose();
        ResetStatics();
    }

    private static SoundManager Manager => SoundManager.instance!;

    private static AudioSource Music => Manager.AS_BGMUSIC!;

    private double Now => _host.Runtime.Clock.Time;

    [Fact]
    public void Entering_a_level_fades_the_menu_music_out_pauses_and_starts_the_level_music_at_the_earlier_volume()
    {
        _host.Start("menu");
        _host.Step();
        Assert.Same(Manager.introSound, Music.Clip);
        Assert.True(Music.IsPlaying && Music.Loop);
        // Set by hand so that the check after the switch shows the volume found at the call coming
        // back.
        Music.Volume = 0.4f;
        _host.RunFor(2f);

        SoundManager.insideLevel = true;
        var switchAt = Now;
        SoundManager.PlayBGMUSIC();
        // Looping goes off at the call itself, while the old clip still plays on through the fade.
        Assert.False(Music.Loop);

        _host.RunFor(0.5f);
        // Halfway through the one-second fade: 0.4 × 0.5 = 0.2. One frame changes the volume by
        // about 0.007, so the margin allows roughly three frames.
        Assert.InRange(Music.Volume, 0.2f - 0.02f, 0.2f + 0.02f);
        Assert.Same(Manager.introSound, Music.Clip);

        // Silent from the end of the fade to the end of the pause, then the level music from its start.
        Assert.True(_host.RunUntil(() => !Music.IsPlaying, 60));
        Assert.InRange(Now - switchAt, 1f - 2 * Frame, 1f + 2 * Frame);
        Assert.True(_host.RunUntil(() => Music.IsPlaying, 60));
        // One second of fade plus half a second of pause, both counted from the call.
        Assert.InRange(Now - switchAt, 1.5f - 2 * Frame, 1.5f + 2 * Frame);
        Assert.Same(Manager.bgAudio, Music.Clip);
        // Exactly zero, because RunUntil returns on the frame in which the music starts.
        Assert.Equal(0f, Music.Time);
        Assert.True(Music.Loop);
        Assert.Equal(0.4f, Music.Volume);
        Assert.True(SoundManager.lastInside);

        // The strict comparison leaves out events at the moment of the call, so the list holds
        // what the switch did later: one stop, then one play.
        var musicEvents = History("AS_BGMUSIC").Where(e => e.Time > switchAt).ToList();
        Assert.Equal([(AudioEventKind.Stop, "menuMusic"), (AudioEventKind.Play, "levelMusic")], musicEvents.Select(e => (e.Kind, e.Clip)));

        // Running past the clip's own length shows that the loop flag really keeps the music
        // going.
        _host.RunFor(Music.Clip!.Length + 5f);
        Assert.True(Music.IsPlaying);
    }

    [Fact]
    public void The_switch_chooses_the_music_when_its_pause_ends()
    {
        // The level map asks for the music before it clears the level flag: the menu music must follow.
        SoundManager.insideLevel = true;
        _host.Start("level");
        _host.Step();
        Assert.Same(Manager.bgAudio, Music.Clip);

        SoundManager.PlayBGMUSIC();
        SoundManager.insideLevel = false;
        // Just beyond the 1.5 seconds a switch takes, so the flag has been read by now.
        _host.RunFor(1.6f);

        Assert.Same(Manager.introSound, Music.Clip);
        // lastInside follows the flag as it stood at the end of the pause, not as it stood at the
        // call.
        Assert.False(SoundManager.lastInside);
    }

    [Fact]
    public void With_nothing_playing_the_music_starts_at_once_even_during_a_switch_pause()
    {
        _host.Start("menu");
        _host.Step();
        // A stopped channel takes the other path: no fade and no pause, looping at once at the
        // standard volume.
        Music.Stop();
        SoundManager.insideLevel = true;
        SoundManager.PlayBGMUSIC();
        Assert.True(Music.IsPlaying && Music.Loop);
        Assert.Same(Manager.bgAudio, Music.Clip);
        Assert.Equal(SoundManager.MusicVolume, Music.Volume);
        // The host has not stepped since the call, so the event must carry the current time
        // exactly.
        Assert.Equal((AudioEventKind.Play, "levelMusic", Now), LastMusicEvent());

        // Into the pause of a switch: the channel is stopped, so the call plays at once, and the
        // pending switch plays the music again when its pause ends.
        SoundManager.PlayBGMUSIC();
        // 1.2 seconds lies between the end of the fade at 1.0 and the end of the pause at 1.5.
        _host.RunFor(1.2f);
        Assert.False(Music.IsPlaying);
        SoundManager.PlayBGMUSIC();
        Assert.True(Music.IsPlaying);
        var early = Now;
        _host.RunFor(0.4f);
        // The first play is the direct call at this very time, which is why the comparison
        // includes it; the second comes from the pending switch, as 1.2 + 0.4 = 1.6 passes 1.5.
        Assert.Equal(2, History("AS_BGMUSIC").Count(e => e.Kind == AudioEventKind.Play && e.Time >= early));
    }

    [Fact]
    public void Two_calls_in_one_frame_after_the_music_has_looped_make_two_switches_and_no_early_restart()
    {
        _host.Start("menu");
        // Three seconds past the clip's length puts the music in its second pass when the switch
        // is asked for.
        _host.RunFor(Manager.introSound!.Length + 3f);
        var switchAt = Now;

        SoundManager.insideLevel = true;
        SoundManager.PlayBGMUSIC();
        SoundManager.PlayBGMUSIC();
        // Stops 0.05 seconds short of the 1.5 at which a switch starts its music, so a play found
        // here would be too early.
        _host.RunFor(1.45f);
        Assert.DoesNotContain(History("AS_BGMUSIC"), e => e.Time >= switchAt && e.Kind == AudioEventKind.Play);

        _host.RunFor(0.2f);
        var plays = History("AS_BGMUSIC").Where(e => e.Time >= switchAt && e.Kind == AudioEventKind.Play).ToList();
        Assert.Equal(2, plays.Count);
        // Both switches began in the same frame and last equally long, so they also end in the
        // same frame.
        Assert.Equal(plays[0].Time, plays[1].Time);
        Assert.All(plays, p => Assert.Equal("levelMusic", p.Clip));
        // Two overlapping fades still leave the standard volume behind, not a partly faded one.
        Assert.Equal(SoundManager.MusicVolume, Music.Volume);
    }

    [Fact]
    public void A_later_scene_copy_keeps_the_first_manager_and_its_music_and_switches_only_when_the_choice_changed()
    {
        _host.Start("menu");
        var first = Manager;
        _host.RunFor(3f);

        SceneManager.LoadScene("map");
        _host.Step(2);
        Assert.Same(first, SoundManager.instance);
        Assert.Single(GameObject.FindObjectsOfType<SoundManager>());
        Assert.Equal("DontDestroyOnLoad", first.GameObject.Scene.Name);
        // A single play since the start means that loading the map did not restart the music.
        Assert.Single(History("AS_BGMUSIC"), e => e.Kind == AudioEventKind.Play);
        // Three seconds of play plus the few frames spent loading.
        Assert.InRange(Music.Time, 3f, 3.2f);

        // The level launch sets the flag before loading; the level's own copy starts the switch.
        SoundManager.insideLevel = true;
        SceneManager.LoadScene("level");
        _host.Step();
        Assert.Same(first, SoundManager.instance);
        // Looping switched off is the first sign of a switch, and this test never calls
        // PlayBGMUSIC itself.
        Assert.False(Music.Loop);
        _host.RunFor(1.6f);
        Assert.Same(first.bgAudio, Music.Clip);
        Assert.True(Music.IsPlaying);
    }

    /// <summary>
    /// With no saved value the sound counts as on, the same as a saved 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    public void The_saved_sound_setting_is_read_when_the_first_manager_is_created(int? saved, float master)
    {
        // The value has to be stored before the scene starts, because the manager reads it while
        // being created.
        if (saved is { } value)
        {
            _host.Preferences.SetInt(SoundManager.SoundActiveKey, value);
        }

        _host.Start("menu");
        // Checked before and after the first frame: creation alone sets the volume, and the first
        // update leaves it as it is.
        Assert.Equal(master, AudioListener.Volume);
        _host.Step();
        Assert.Equal(master, AudioListener.Volume);
        // Sound switched off only lowers the listener's volume; the music still runs, unheard.
        Assert.True(Music.IsPlaying);

        // Later copies do not read it again.
        AudioListener.Volume = 0.5f;
        SoundManager.CreateInScene();
        Assert.Equal(0.5f, AudioListener.Volume);
    }

    [Fact]
    public void Sound_saved_off_starts_silent_and_each_toggle_fades_to_exactly_its_target_in_a_second()
    {
        _host.Preferences.SetInt(SoundManager.SoundActiveKey, 0);
        _host.Start("menu");
        var panel = new GameObject("settings").AddComponent<Panel>();
        _host.Step();
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(Music.IsPlaying);

        panel.StartCoroutine(SoundManager.ActivateSounds());
        _host.RunFor(0.5f);
        Assert.InRange(AudioListener.Volume, 0.45f, 0.55f);
        _host.RunFor(0.5f + Frame);
        // Exact equality is intended: the fade has to finish on its target, not merely near it.
        Assert.Equal(1f, AudioListener.Volume);

        panel.StartCoroutine(SoundManager.MuteSounds());
        _host.RunFor(0.25f);
        // A quarter of the way down from 1 to 0 gives 0.75.
        Assert.InRange(AudioListener.Volume, 0.7f, 0.8f);
        _host.RunFor(0.75f + Frame);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(Music.IsPlaying);

        // A fade always starts from its full start value, and a toggle during a fade wins at the end.
        panel.StartCoroutine(SoundManager.ActivateDeactivateSound(0.3f));
        _host.RunFor(0.5f);
        panel.StartCoroutine(SoundManager.ActivateDeactivateSound(0f));
        // Holds without a step: starting the coroutine runs it up to its first yield, which
        // already puts the volume back to 1 from about halfway up.
        Assert.Equal(1f, AudioListener.Volume);
        _host.RunFor(1f + Frame);
        Assert.Equal(0f, AudioListener.Volume);
    }

    /// <summary>
    /// Each row holds the operation, the name of its channel and the name of the expected clip.
    /// Rows written as a call with an argument need a matching case in Play; the others are plain
    /// method names.
    /// </summary>
    public static TheoryData<string, string, string> NamedEffects => new()
    {
        { nameof(SoundManager.PlaySFXButtonCLick), "AS_BTNCLICK", "buttonClick" },
        { nameof(SoundManager.PlaySFXCollectEarnings), "AS_BTNCLICK", "coinsCollected" },
        { nameof(SoundManager.PlaySFXFoodFall), "AS_FoodFall", "foodFall" },
        { nameof(SoundManager.PlaySFXFoodContact), "AS_FoodContact", "foodContact" },
        { nameof(SoundManager.PlaySFXCollected), "AS_Collect", "pickup" },
        { nameof(SoundManager.PlaySFXCollectedBasket), "AS_BasketCollected", "bagPickup" },
        { "PlaySFX(fxWalk)", "AS_FXMUSIC", "step" },
        { "PlaySFXJUMP(fxJump[1])", "AS_FXJUMP", "jump2" },
        { "PlaySFXDEATH(fxDie)", "AS_DEATH", "death" },
    };

    [Theory]
    [MemberData(nameof(NamedEffects))]
    public void Each_effect_fires_its_clip_once_on_its_channel_without_touching_the_channel_clip(string operation, string channel, string clip)
    {
        _host.Start("menu");
        _host.Step();
        var before = History().Count;

        // Two calls in the same frame must give two events, so repeated effects are not merged.
        Play(operation);
        Play(operation);

        var fired = History().Skip(before).ToList();
        Assert.Equal(2, fired.Count);
        Assert.All(fired, e => Assert.Equal((AudioEventKind.OneShot, channel, clip), (e.Kind, e.Source, e.Clip)));
        // One-shots leave a channel's Clip empty. On the effects channel the looping form uses
        // that property.
        Assert.All(Channels().Where(c => c != Music), c => Assert.Null(c.Clip));
    }

    [Fact]
    public void The_looping_form_owns_the_effects_channel_and_stopping_it_when_nothing_loops_plays_nothing()
    {
        _host.Start("menu");
        _host.Step();
        var fx = Manager.AS_FXMUSIC!;
        var before = History().Count;

        SoundManager.PlaySFX(Manager.fxSlide, false);
        Assert.False(fx.IsPlaying || fx.Loop);
        // Stopping an idle channel must leave no trace in the history, not even a stop event.
        Assert.Equal(before, History().Count);

        SoundManager.PlaySFX(Manager.fxSlide, true);
        Assert.Same(Manager.fxSlide, fx.Clip);
        Assert.True(fx.IsPlaying && fx.Loop);
        // Starting the loop logs the clip twice: once as the channel's looping clip and once as a
        // one-shot over it.
        Assert.Equal([(AudioEventKind.Play, "slideLoop"), (AudioEventKind.OneShot, "slideLoop")],
            History().Skip(before).Select(e => (e.Kind, e.Clip)));
        _host.RunFor(3f);
        Assert.True(fx.IsPlaying);

        SoundManager.PlaySFX(Manager.fxSlide, false);
        Assert.False(fx.IsPlaying || fx.Loop);
        Assert.Equal((AudioEventKind.Stop, "slideLoop"), (History()[^1].Kind, History()[^1].Clip));
    }

    [Fact]
    public void Without_a_manager_every_operation_does_nothing()
    {
        // Steps without starting a scene, so no manager has been created and the static instance
        // is still null.
        _host.Step();
        foreach (var (operation, _, _) in NamedEffects.Select(row => ((string)row[0], (string)row[1], (string)row[2])))
        {
            Play(operation);
        }

        SoundManager.PlayBGMUSIC();
        SoundManager.AssignBGAudio();
        SoundManager.PlaySFX(null, true);
        Assert.Null(SoundManager.RandomJumpClip());
        _host.Step();
        Assert.Empty(AudioSystem.Current.History);
    }

    [Fact]
    public void Jump_clips_are_picked_among_all_of_them()
    {
        _host.Start("menu");
        // If the three clips are equally likely, the chance of missing one in 200 draws is around
        // 10 to the power of minus 35, so a failure points to the range of the pick.
        var seen = Enumerable.Range(0, 200).Select(_ => SoundManager.RandomJumpClip()!.Name).ToHashSet();
        Assert.Equal(["jump1", "jump2", "jump3"], seen.Order());
    }

    /// <summary>
    /// Runs one operation by its table name. The null-conditional reads pass a null clip when there
    /// is no manager, so the same calls serve the test that runs without one.
    /// </summary>
    private static void Play(string operation)
    {
        switch (operation)
        {
            case "PlaySFX(fxWalk)":
                SoundManager.PlaySFX(SoundManager.instance?.fxWalk);
                break;
            case "PlaySFXJUMP(fxJump[1])":
                SoundManager.PlaySFXJUMP(SoundManager.instance?.fxJump[1]);
                break;
            case "PlaySFXDEATH(fxDie)":
                SoundManager.PlaySFXDEATH(SoundManager.instance?.fxDie);
                break;
            default:
                // Reflection needs a public method without parameters. A name that matches none
                // fails on the null result, and an overloaded name would be ambiguous.
                typeof(SoundManager).GetMethod(operation)!.Invoke(null, null);
                break;
        }
    }

    private static IEnumerable<AudioSource> Channels() => Manager.GameObject.GetComponentsInChildren<AudioSource>();

    /// <summary>
    /// Returns a new list on every call, so counts taken earlier stay valid as a number of events
    /// to skip; a null source means all channels.
    /// </summary>
    private static List<AudioEvent> History(string? source = null) =>
        [.. AudioSystem.Current.History.Where(e => source is null || e.Source == source)];

    private (AudioEventKind, string, double) LastMusicEvent()
    {
        // Needs at least one music event, as indexing an empty list from the end throws.
        var last = History("AS_BGMUSIC")[^1];
        return (last.Kind, last.Clip, last.Time);
    }

    private static void ResetStatics()
    {
        SoundManager.instance = null;
        SoundManager.insideLevel = false;
        SoundManager.lastInside = false;
    }

    /// <summary>
    /// An empty component that only serves to run the volume coroutines.
    /// </summary>
    private sealed class Panel : Component
    {
    }
}
