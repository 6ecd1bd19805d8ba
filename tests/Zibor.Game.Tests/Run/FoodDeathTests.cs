/*
 * Runs a hero without hearts into a dish and checks what follows, with and without a save menu in
 * the scene. StartLevel builds the level, a test may then add a FakeDyingLogic as the menu, and
 * RunUntilHit runs to the collision. The hit hands the menu its answers as callbacks, which the
 * tests call to play the user's choice. Scene builders count their loads, so a restart or a move
 * to the level map shows up as a number.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Scenes;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Run;

/// <summary>A hit that no heart or invincibility absorbs: the run held for the save menu, or the hero's death and the level again.</summary>
public sealed class FoodDeathTests : IDisposable
{
    private static readonly CoursePiece Dish = new(CoursePieceKind.Food, 10f, 0f, Count: 2);
    private readonly FoodFixture _food;
    /// <summary>
    /// Is 1 once StartLevel has run; a restart of the level makes it 2.
    /// </summary>
    private int _builds;

    private int _selectionLoads;

    /// <summary>
    /// The level has to be added first, because StartLevel starts build index 0. Its builder runs
    /// again on every load, with no hearts each time, so that a restarted level begins like the
    /// first.
    /// </summary>
    public FoodDeathTests() => _food = new FoodFixture(new BuildList()
        .Add("level", () =>
        {
            _builds++;
            FoodFixture.BuildObjects(hearts: 0, Dish);
        })
        .Add(GameScenes.Menu, static () => { })
        .Add(GameScenes.LevelSelection, () => _selectionLoads++));

    public void Dispose() => _food.Dispose();

    /// <summary>
    /// Looks the hero up on each use, so after a restart it gives the new one. A test that needs
    /// the old hero must keep its own reference.
    /// </summary>
    private static PlatformerCharacter2D Hero => FoodFixture.Hero;

    private void StartLevel()
    {
        _food.Run.Host.Start(0);
        _food.Run.Host.Step();
    }

    [Theory]
    [InlineData(false)] // the run's one save is used up
    [InlineData(true)] // a save is left, but no save menu is there to offer it
    public void With_no_heart_the_hero_dies_at_once_and_the_level_starts_again_after_the_wait(bool canSave)
    {
        StartLevel();
        Hero.canSave = canSave;
        var first = Hero;
        _food.Run.StartRun();
        Assert.True(_food.RunUntilHit());

        Assert.True(first.isPlayerDead);
        Assert.True(GameController.finishedPlaying);
        // Fetched before the restart, while the items of the first level still exist; its wait
        // time is used below.
        var container = FoodFixture.Items()[0].fsc!;
        Assert.False(container.GameObject.ActiveSelf);
        Assert.Equal(0, FoodFixture.ScoreValue);
        // The warning is expected only when a save was left: with canSave false no menu is looked
        // for, so its absence is not reported.
        Assert.Equal(canSave, _food.Run.Host.LogSink.Contains("no save menu is present", LogLevel.Warning));

        // Brackets the wait: 0.1 s before its end the level is still the first build, and 0.1 s
        // after it the second exists.
        _food.Run.Host.RunFor(container.timeToWaitBeforeRestart - 0.1f);
        Assert.Equal(1, _builds);
        _food.Run.Host.RunFor(0.2f);
        Assert.Equal(2, _builds);
        Assert.NotSame(first, Hero);
        Assert.False(GameController.startedPlaying || GameController.finishedPlaying);

        // The new level plays like the first.
        _food.Run.StartRun();
        _food.Run.Host.RunFor(0.3f);
        Assert.True(Hero.Transform.Position.X < -2f);
    }

    [Fact]
    public void With_a_save_menu_the_run_is_held_and_its_save_answer_knocks_the_food_away_blinks_and_goes_on()
    {
        StartLevel();
        // The menu has to be in the scene before the hit; without one the hero dies at once, as in
        // the test above.
        var menu = new GameObject("SaveMenu").AddComponent<FakeDyingLogic>();
        // Starts from 1000 so that the price of going on can be seen: the score reads 850 after
        // the save answer.
        FoodFixture.Score.scoreVal = new Zibor.Game.Core.EncryptedValue(1000);
        _food.Run.StartRun();
        Assert.True(_food.RunUntilHit());

        Assert.False(GameController.startedPlaying);
        Assert.False(Hero.isPlayerDead);
        Assert.False(Hero.m_Body!.Simulated);
        var held = Hero.Transform.Position;
        _food.Run.Host.RunFor(1f);
        Assert.Equal(held, Hero.Transform.Position);

        // Set only by the hit, so it can be called only after RunUntilHit.
        menu.Save!();
        Assert.All(FoodFixture.Items(), f => Assert.Equal(RunLayers.KnockedFood, f.GameObject.Layer));
        Assert.Equal(850, FoodFixture.ScoreValue);
        _food.Run.Host.Step();
        Assert.NotSame(Hero.currMat, Hero.sprRenderer!.SharedMaterial); // blinking
        Assert.False(Hero.invincible);

        // Together with the single step above this ends one frame past the delay, when play
        // resumes and invincibility begins.
        _food.Run.Host.RunFor(FoodScriptContainer.ContinueDelay);
        Assert.True(GameController.startedPlaying);
        Assert.True(Hero.invincible);
        Assert.True(Hero.m_Body.Simulated);
        _food.Run.Host.RunFor(0.5f);
        // Half a second at about 10 units per second is some 5 units, so 3 leaves room for the
        // start.
        Assert.True(Hero.Transform.Position.X < held.X - 3f);
    }

    [Fact]
    public void With_a_save_menu_its_kill_answer_kills_and_opens_the_game_over_window_after_the_wait()
    {
        StartLevel();
        var menu = new GameObject("SaveMenu").AddComponent<FakeDyingLogic>();
        _food.Run.StartRun();
        Assert.True(_food.RunUntilHit());
        var container = FoodFixture.Items()[0].fsc!;

        menu.Kill!();
        Assert.True(Hero.isPlayerDead);
        Assert.True(Hero.m_Body!.Simulated); // the death is seen
        _food.Run.Host.RunFor(container.timeToWaitBeforeRestart + 0.1f);
        Assert.Equal(1, menu.GameOvers);
        // With a menu present the wait ends in its game over window, not in a reload; the level is
        // built again only after the Restart answer.
        Assert.Equal(1, _builds);

        menu.Restart!();
        _food.Run.Host.Step();
        Assert.Equal(2, _builds);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)] // no star used: no star event
    public void Giving_up_at_the_game_over_window_clears_the_run_reports_the_failed_level_and_its_stars_and_loads_the_level_map(int starsUsed)
    {
        StartLevel();
        var menu = new GameObject("SaveMenu").AddComponent<FakeDyingLogic>();
        // This name comes back in the failed-level event and in the item id of the star event.
        LevelManager.levelInPlay = "Day ONE";
        _food.Run.StartRun();
        for (var i = 0; i < starsUsed; i++)
        {
            // The stars must be counted before the run is given up, because the event sent then
            // carries their total.
            GameController.instance!.IncrementUsedStar();
        }

        Assert.True(_food.RunUntilHit());
        menu.Kill!();
        _food.Run.Host.RunFor(FoodFixture.Items()[0].fsc!.timeToWaitBeforeRestart + 0.1f);

        menu.MainMenu!();
        Assert.False(GameController.startedPlaying || GameController.finishedPlaying);
        var events = _food.Run.Host.Runtime.Analytics.Events;
        // Single also proves that the failure is reported once. The events are there as soon as
        // MainMenu returns, while the level map needs the step below to load.
        var failed = Assert.Single(events, e => e.Kind == "progression");
        Assert.Equal("fail", failed["status"]);
        Assert.Equal("Day ONE", failed["progression1"]);
        Assert.Equal("LVL 0", failed["progression2"]);
        if (starsUsed == 0)
        {
            Assert.DoesNotContain(events, e => e.Kind == "resource");
        }
        else
        {
            var stars = Assert.Single(events, e => e.Kind == "resource");
            Assert.Equal("Stars", stars["currency"]);
            // The cast matters: the stored amount is a boxed float, which would not equal a boxed
            // int of the same value.
            Assert.Equal((float)starsUsed, stars["amount"]);
            Assert.Equal("starIDDay ONE", stars["itemId"]);
        }

        _food.Run.Host.Step();
        Assert.Equal(1, _selectionLoads);
    }
}
