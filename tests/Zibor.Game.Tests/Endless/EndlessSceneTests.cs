/*
 * Plays the endless scene headlessly: its place in the build list, the growing course, the speed
 * steps, the payout at the end and the ghost of the best run. Each test makes an EndlessFixture,
 * whose Start sets the seed, loads the scene and runs one frame, so whatever the scene should find
 * in its store must be written before Start. Time moves only when the host steps, at 60 frames a
 * second, so 60 * 30 frames are 30 seconds. The hero runs towards smaller X: ahead means a lower X
 * and behind a higher one.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Physics;
using Zibor.Engine.Rendering;
using Zibor.Engine.Scenes;
using Zibor.Engine.Storage;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Endless;
using Zibor.Game.Run;
using Zibor.Game.Scenes;
using Zibor.Game.Tests.Run;

namespace Zibor.Game.Tests.Endless;

/// <summary>The voluntary-fasting scene: the endless run, its speed, its result and its ghost.</summary>
public sealed class EndlessSceneTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("endless");

    private string StorePath => Path.Combine(_folder.FullName, "prefs.db");

    /// <summary>
    /// Runs after the test body, when its using fixtures are already disposed. The order matters
    /// because a database file still open can block the deletion on some platforms.
    /// </summary>
    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void The_scene_comes_after_the_last_day_and_builds_an_endless_night_course_that_follows_the_hero()
    {
        using var game = new EndlessFixture();
        var list = game.Host.Runtime.Scenes.BuildList;
        Assert.Equal(GameScenes.DayIndex(GameScenes.DayCount) + 1, list.IndexOf("SiyamTatawou3"));
        Assert.True(GameScenes.HasVoluntaryFasting(list));
        Assert.True(GameScenes.HasVoluntaryFasting());
        Assert.False(GameScenes.HasVoluntaryFasting(new BuildList().Add("Landing", () => { })));

        game.Start();
        var runtime = game.Host.Runtime;
        Assert.True(runtime.Lockstep);
        Assert.IsType<RunInputRecorder>(runtime.Input.Source);
        Assert.NotNull(GameObject.Find("NightSky"));
        Assert.NotNull(GameObject.Find("NightMarket"));
        Assert.All(EndlessFixture.Endless.lanterns, l => Assert.Same(EndlessArt.LanternDark, l.image!.Sprite));

        var generator = GameObject.FindObjectOfType<EndlessLevelGenerator>()!;
        var hero = RunFixture.Hero;
        // The course must reach further ahead than LookAhead. If the hero stood at -100 and
        // LookAhead were 50, the last section would have to end below -150.
        Assert.True(generator.lastSection!.EndSection!.Position.X < hero.Transform.Position.X - EndlessLevelGenerator.LookAhead);

        // Running on: the course grows ahead, never the same section twice in a row, and what lies far behind goes.
        game.Run.StartRun();
        hero.invincible = true;
        for (var i = 0; i < 60 * 30; i++)
        {
            // Set again before every step, so the run goes on even if something clears the flag
            // during a frame.
            hero.invincible = true;
            game.Host.Step();
        }

        Assert.True(EndlessFixture.Endless.Distance > 250f, $"ran {EndlessFixture.Endless.Distance}");
        Assert.True(generator.lastSection!.EndSection!.Position.X < hero.Transform.Position.X - EndlessLevelGenerator.LookAhead);
        // Without at least two sections the pairwise check below would have nothing to compare and
        // would pass by itself.
        Assert.True(generator.PlacedOrder.Count >= 2);
        // Zipping the list with itself shifted by one yields neighbours: a, b, c gives (a, b) and
        // (b, c).
        Assert.All(generator.PlacedOrder.Zip(generator.PlacedOrder.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        // Inactive objects are included so that a section merely hidden still counts as present.
        // The name prefix keeps out other objects carrying the same component.
        var sections = GameObject.FindObjectsOfType<FoodPartSections>(includeInactive: true).Where(s => s.GameObject.Name.StartsWith("Section ", StringComparison.Ordinal)).ToList();
        // Behind the hero means a larger X, so this is an upper limit, with 200 units of slack on
        // top of KeepBehind.
        Assert.All(sections, s => Assert.True(s.EndSection!.Position.X <= hero.Transform.Position.X + EndlessLevelGenerator.KeepBehind + 200f));
        // Fewer sections present than were placed shows that old ones are really removed.
        Assert.True(sections.Count < generator.SectionsPlaced);

        // Leaving the scene hands the devices and the frame mode back.
        runtime.Scenes.Load(GameScenes.LevelSelection);
        game.Host.Step();
        Assert.False(runtime.Lockstep);
        Assert.Same(game.Host.Input, runtime.Input.Source);
    }

    [Fact]
    public void The_speed_rises_a_step_every_stretch_and_each_step_lights_its_lantern_up_to_the_last()
    {
        using var game = new EndlessFixture().Start();
        game.Run.StartRun();
        var hero = RunFixture.Hero;
        var run = EndlessFixture.Endless;
        // Read after the run has started and before the first step, as the base for the factors
        // below.
        var speed = hero.m_MaxSpeed;

        void RunTo(float distance)
        {
            hero.invincible = true;
            // Moves the physics body straight to the wanted distance and keeps its height, which
            // saves running the whole way. The two frames after it let the run notice the new
            // position.
            hero.m_Body!.Position = new Vector2(LevelParts.HeroStartX - distance, hero.m_Body.Position.Y);
            game.Host.Step(2);
        }

        // Stops 5 units short because the hero may also run on a little during the two frames.
        RunTo(EndlessRun.DistancePerSpeedStep - 5f);
        Assert.Equal(0, run.SpeedStep);
        RunTo(EndlessRun.DistancePerSpeedStep + 1f);
        Assert.Equal(1, run.SpeedStep);
        Assert.Equal(speed * 1.1f, hero.m_MaxSpeed, 3);
        Assert.Equal([true, false, false, false, false], run.lanterns.Select(l => l.lit));
        Assert.Same(EndlessArt.LanternLit, run.lanterns[0].image!.Sprite);
        Assert.True(GameObject.Find("EndlessSpeedUp")!.ActiveSelf);
        Assert.Contains(game.Host.AnalyticsEvents, e => e.Kind == "design" && Equals(e["eventId"], "Endless Speed Step"));

        // Nine stretches are more than there are steps, so this checks the cap. Steps add up
        // instead of compounding: five of a tenth give 1.5 times the base speed, where compounding
        // would give about 1.61.
        RunTo(EndlessRun.DistancePerSpeedStep * 9);
        Assert.Equal(EndlessRun.SpeedSteps, run.SpeedStep);
        Assert.Equal(speed * 1.5f, hero.m_MaxSpeed, 3);
        Assert.All(run.lanterns, l => Assert.True(l.lit));
    }

    [Fact]
    public void The_game_over_window_shows_the_run_pays_its_bags_once_and_the_best_distance_outlives_a_restart()
    {
        // Declared outside the first session because the second one compares against them after
        // that game is gone.
        int seed;
        int distance;
        long coinsBefore;
        using (var game = new EndlessFixture(new SqlitePreferences(StorePath)).Start(seed: 4242))
        {
            game.Run.StartRun();
            coinsBefore = WalletEarning.instance!.GetLongBalance().Tolong();
            GameObject.FindObjectOfType<ItemCounter>()!.Add(3, ItemCounter.Type.bags);

            // No jump: the dishes take the hearts, the save-me menu holds the run, the player gives up.
            var menu = GameObject.FindObjectOfType<PotionSaveMenuScript>(includeInactive: true)!;
            // The limit is 90 seconds of game time; RunUntil returns false if the menu has not
            // opened by then.
            Assert.True(game.Host.RunUntil(() => menu.GameObject.ActiveInHierarchy, 60 * 90));
            menu.KillPlayer();
            // The script sits on a child, and the object that opens and closes is its parent. It
            // is still hidden here, hence the search through inactive objects.
            var window = GameObject.FindObjectOfType<FastOverScript>(includeInactive: true)!.Transform.Parent!.GameObject;
            Assert.True(game.Host.RunUntil(() => window.ActiveSelf, 60 * 5));

            var run = EndlessFixture.Endless;
            seed = run.seed;
            // The cast drops the fraction, so 123.9 counts as 123. The stored best and the
            // window's text are compared with the same whole number.
            distance = (int)run.Distance;
            Assert.True(distance > 20);
            var bags = GameObject.FindObjectOfType<ItemCounter>()!.itemBagsCount.ToInt();
            var perBag = WalletLevelEarnings.instance!.GetBalancePower().ToInt();
            // At least 3, not exactly 3, since the hero may pick up bags on the way. The payout is
            // therefore computed from the count read after the run.
            Assert.True(bags >= 3);
            Assert.Equal(coinsBefore + ((long)bags * perBag), WalletEarning.instance!.GetLongBalance().Tolong());
            Assert.Equal(distance, EndlessRun.LoadBestDistance());
            Assert.Contains(distance.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), run.resultDistance!.Text, StringComparison.Ordinal);
            Assert.Contains("+" + ((long)bags * perBag).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), run.resultCoins!.Text, StringComparison.Ordinal);
            Assert.True(GameObject.Find("EndlessNewBest")!.ActiveSelf);
            Assert.Contains(game.Host.AnalyticsEvents, e => e.Kind == "progression" && Equals(e["progression1"], "SiyamTatawou3") && Equals(e["status"], "fail"));

            // The best is a protected value: its key and its text are not the plain words and numbers.
            Assert.False(game.Host.Preferences.HasKey("SiyamTatawou3BestDistance"));
            Assert.True(game.Host.Preferences.HasKey(EndlessRun.BestDistanceKey.VALUE));
            Assert.DoesNotContain(distance.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Host.Preferences.GetString(EndlessRun.BestDistanceKey.VALUE), StringComparison.Ordinal);

            // Shown again, the window pays nothing more; its way back leads to the main menu.
            window.SetActive(false);
            window.SetActive(true);
            Assert.Equal(coinsBefore + ((long)bags * perBag), WalletEarning.instance!.GetLongBalance().Tolong());
            // The window takes answers only after AnswerDelay; the extra 0.1 seconds gets safely
            // past it.
            game.Host.RunFor(SaveMeWindows.AnswerDelay + 0.1f);
            GameObject.FindObjectOfType<FastOverScript>()!.GoBackToMainMenu();
            game.Host.Step(2);
            Assert.Equal(GameScenes.Menu, game.Host.ActiveScene.Name);
        }

        // A new fixture clears the statics, so only the database file links the two sessions. With
        // no seed given, the scene must take the one kept with the best run.
        using (var again = new EndlessFixture(new SqlitePreferences(StorePath)).Start(seed: null))
        {
            Assert.Equal(distance, EndlessRun.LoadBestDistance());
            Assert.Equal(distance, EndlessFixture.Endless.BestDistance);

            // The ghost of that run races on its own street.
            Assert.Equal(seed, EndlessFixture.Endless.seed);
            var ghost = GameObject.FindObjectOfType<GhostRunner>()!;
            // Without colliders or a rigid body the ghost cannot touch the hero or the dishes, nor
            // be moved by physics.
            Assert.Empty(ghost.GetComponentsInChildren<Collider2D>(includeInactive: true));
            Assert.Null(ghost.GetComponent<Rigidbody2D>());
            // One more frame lets the ghost set its opacity before it is checked to be
            // see-through.
            again.Host.Step();
            Assert.All(ghost.GetComponentsInChildren<SpriteRenderer>(), r => Assert.InRange(r.Opacity, 0.2f, 0.6f));
            again.Run.StartRun();
            again.Host.Step(60);
            Assert.True(ghost.Transform.Position.X < LevelParts.HeroStartX - 5f);

            // The player's switch hides it at once and keeps the choice.
            GameObject.FindObjectOfType<GhostToggle>()!.Toggle();
            // Opacity follows the switch on the next frame, so one step is needed before reading
            // it.
            again.Host.Step();
            Assert.False(EndlessRun.GhostEnabled);
            Assert.All(ghost.GetComponentsInChildren<SpriteRenderer>(), r => Assert.Equal(0f, r.Opacity));
            Assert.Equal("Ghost: off", GameObject.Find("EndlessGhostOff")!.GetComponent<UIText>()!.Text);
        }
    }

    public enum BadGhost
    {
        OtherVersion,
        Damaged,
        /// <summary>
        /// Unlike the other two cases, the recording is sound here and only the player's choice
        /// keeps the ghost away, so no warning is expected.
        /// </summary>
        SettingOff,
    }

    [Theory]
    [InlineData(BadGhost.OtherVersion, "made by version 'an older one'")]
    [InlineData(BadGhost.Damaged, "the stored best run is damaged")]
    [InlineData(BadGhost.SettingOff, null)]
    public void No_ghost_runs_for_a_recording_of_another_version_a_damaged_one_or_with_the_setting_off(BadGhost bad, string? logged)
    {
        // Not started yet: the recording and the setting have to be in place before the scene
        // loads.
        using var game = new EndlessFixture();
        var recording = new RunRecording(bad == BadGhost.OtherVersion ? "an older one" : EndlessRun.GameVersion, 31) { Steps = 10 };
        recording.Track.Add(new GhostSample(0f, -2.2f, false, true, false));
        var text = recording.ToText();
        if (bad == BadGhost.Damaged)
        {
            // Overwrites the last six characters and keeps the length, so the damage must be
            // noticed from the content, not from a short text.
            text = text[..^6] + "aaaaaa";
        }

        SaveAndLoadDataClass.SetString(EndlessRun.BestRunKey, EncryptedValueString.ENCRYPTVALUE2(text));
        EndlessRun.GhostEnabled = bad != BadGhost.SettingOff;
        // The seed is left open so that the scene turns to the stored best run.
        game.Start(seed: null);

        Assert.Null(GameObject.FindObjectOfType<GhostRunner>());
        // The scene must still come up with its hero; an unusable recording costs only the ghost.
        Assert.NotNull(PlatformerCharacter2D.instance);
        if (logged is not null)
        {
            Assert.True(game.Host.LogSink.Contains(logged, LogLevel.Warning));
        }
    }
}
