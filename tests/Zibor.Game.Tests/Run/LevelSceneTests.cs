/*
 * Loads the day scenes from the game's own build list and checks what they hold, how they start,
 * how they are played to the end and what they leave behind. StartDay loads a day and runs one
 * frame; RunToTheFinish then lets an Autopilot play the loaded level. The hero runs towards
 * smaller x, so "past" a point means a lower x throughout. Some tests touch static state such as
 * CourseLibrary.Shipped, which has to be put back for the tests that follow.
 */
using System.Reflection;
using Zibor.Engine.Animation;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Physics;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Core;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Run;

/// <summary>The level scene of a day, as the game loads it.</summary>
public sealed class LevelSceneTests : IDisposable
{
    /// <summary>
    /// The real build list replaces the fixture's default, so that DayIndex leads to the day
    /// scenes.
    /// </summary>
    private readonly RunFixture _run = new(GameScenes.CreateBuildList());

    public void Dispose() => _run.Dispose();

    private void StartDay(int day)
    {
        _run.Host.Start(GameScenes.DayIndex(day));
        _run.Host.Step();
    }

    [Fact]
    public void Closing_the_game_in_a_level_leaves_no_object_of_it_in_the_games_statics()
    {
        StartDay(1);
        _run.StartRun();
        _run.Host.RunFor(2f);
        // These two show that the statics were really filled during the run; without them the
        // empty result below would prove little.
        Assert.NotNull(HearthController.instance);
        Assert.NotNull(CharacterSFXPlayer.instance);

        // Without the statics' reset: the objects' own OnDestroy must let go of them.
        _run.Host.Dispose();

        // Reads the static fields of the game assembly by reflection. Open generic types are
        // skipped because their static fields have no value to read, and constants because they
        // cannot hold an object. The pattern covers both Component and GameObject, and only a
        // field that holds one directly counts. The query is lazy and runs inside Assert.Empty,
        // after the host is disposed; a failure lists the fields as Type.Field.
        var held = typeof(GameController).Assembly.GetTypes()
            .Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && f.GetValue(null) is Component or GameObject)
            .Select(f => $"{f.DeclaringType!.Name}.{f.Name}");
        Assert.Empty(held);
    }

    [Fact]
    public void The_build_list_holds_the_menus_then_a_level_scene_per_day_at_two_plus_the_day_then_the_endless_run()
    {
        var list = _run.Host.Runtime.Scenes.BuildList;
        // Three menus at 0 to 2, ten days at 3 to 12 and the endless run at 13 make 14.
        Assert.Equal(14, list.Count);
        Assert.Equal("SiyamTatawou3", list.NameOf(13));
        Assert.Equal(["Landing", "Menu", "LevelSelection"], Enumerable.Range(0, 3).Select(list.NameOf));
        for (var day = 1; day <= 10; day++)
        {
            Assert.Equal(2 + day, GameScenes.DayIndex(day));
            Assert.Equal("RamadanDay" + day, list.NameOf(GameScenes.DayIndex(day)));
        }

        // Index 1 is the menu. A scene with no content would leave no root objects or log the
        // warning looked for here.
        _run.Host.Start(1);
        Assert.NotEmpty(_run.Host.ActiveScene.RootObjects);
        Assert.False(_run.Host.LogSink.Contains("not built yet", LogLevel.Warning));
    }

    [Fact]
    public void Day_one_holds_the_camera_the_controller_the_hero_the_ground_the_scenery_the_course_and_the_finish()
    {
        StartDay(1);

        var camera = Camera.Main!;
        Assert.Equal("MainCamera", camera.GameObject.Tag);
        Assert.Equal(5.4f, camera.OrthographicSize);
        var follow = camera.GetComponent<CameraFollow2DMy>()!;

        var controller = GameController.instance!;
        Assert.Equal(RunArt.Foods, controller.sprList);
        Assert.NotNull(controller.psFood);
        Assert.NotNull(controller.mFlashStar);
        Assert.Same(controller.GetSavedDayData(1), controller.scrInfo);

        var hero = PlatformerCharacter2D.instance!;
        Assert.Same(hero.Transform, follow.pos);
        Assert.Equal("Player", hero.GameObject.Tag);
        Assert.Equal(RunLayers.Player, hero.GameObject.Layer);
        Assert.False(hero.invincible);
        Assert.NotNull(hero.m_GroundCheck);
        Assert.NotNull(hero.m_CeilingCheck);
        Assert.All(hero.sprList, r => Assert.InRange(r.SortingOrder, 200, 220));
        Assert.NotEmpty(hero.sprList);
        var states = hero.m_Anim!.Controller!;
        // The hooks carry game logic on the animator's states, so a controller rebuilt without
        // them would still animate but fail here.
        Assert.Contains(states.FindState("Slide")!.Hooks, h => h is OnSlideStart);
        Assert.Contains(states.FindState("Death")!.Hooks, h => h is OnDeath);

        Assert.Equal(4, GameObject.FindObjectsOfType<GroundScript>().Count);
        Assert.Equal(camera.Transform.Position.X + LevelParts.DestroyerOffset, Destroyer.instance!.Transform.Position.X, 3);
        Assert.True(GameObject.FindObjectsOfType<OffsetCalculationParalax>().Count >= 3);
        var sky = GameObject.FindObjectOfType<ShowSkyNight>()!;
        // Day one starts in daylight: the night layers exist but are switched off.
        Assert.All(new[] { sky.skyNight, sky.SkyStars, sky.filter, sky.moon }, l => Assert.False(l!.ActiveSelf));

        // Single also checks that a first play of day one has exactly one section. Inactive
        // objects are included, so a hidden section is counted too.
        var section = GameObject.FindObjectsOfType<FoodPartSections>(includeInactive: true).Single(s => s.GameObject.Name.StartsWith("Section ", StringComparison.Ordinal));
        Assert.Equal("Section sunset-stroll", section.GameObject.Name);
        var finish = GameObject.Find("FinishLine")!;
        Assert.Equal(section.EndSection!.Position.X - 15f, finish.Transform.Position.X, 3);
        Assert.True(finish.GetComponent<BoxCollider2D>()!.IsTrigger);
        Assert.Same(RunArt.FinishGate, finish.GetComponentInChildren<SpriteRenderer>()!.Sprite);

        // Food and pickups wait hidden in their containers until the hero comes near.
        var items = GameObject.FindObjectsOfType<FoodScript>(includeInactive: true);
        Assert.NotEmpty(items);
        Assert.All(items, f => Assert.False(f.GameObject.ActiveSelf));
        Assert.All(items, f => Assert.Equal("Food", f.GameObject.Tag));
        Assert.All(items, f => Assert.NotNull(f.fsc));
        // ItemScript derives from FoodScript, so pickups are in this list as well; they are left
        // out here because their pictures need not come from the food set.
        Assert.All(items.Where(f => f is not ItemScript), f => Assert.Contains(f.sprRenderer.Single().Sprite!, RunArt.Foods));
        Assert.Same(sky, finish.GetComponent<OnFinishLineEnter>()!.skyNight);
    }

    [Fact]
    public void On_the_real_level_the_starting_tap_does_not_jump_and_the_next_one_does()
    {
        StartDay(1);
        _run.Host.Tap(RunFixture.Middle);
        Assert.True(GameController.startedPlaying);
        // The tap that starts the run must not also reach the jump control. The wait is twice as
        // long as the one for the real jump below, so a late jump would be caught.
        Assert.False(_run.JumpsWithin(0.6f));
        Assert.Equal("Run", PlatformerCharacter2D.instance!.m_Anim!.CurrentStateName);

        _run.Host.Tap(RunFixture.Middle);
        Assert.True(_run.JumpsWithin(0.3f));
    }

    [Theory]
    [InlineData(0)] // the day's first level: one section
    [InlineData(8)] // later: several strung together
    public void An_autopilot_runs_day_one_to_the_finish_line_without_touching_a_dish(int completed)
    {
        // The day's progress has to be set before its scene loads, so the test starts in the
        // landing scene, adds a controller to reach the saved data, writes the level number and
        // only then loads day one.
        _run.Host.Start(0);
        // The controller wakes when the batch closes, so its instance is used only after this
        // block.
        using (_run.Host.Runtime.BeginBatch())
        {
            LevelScene.AddGameController();
        }

        GameController.instance!.GetSavedDayData(1).CurrentXLevel = completed;
        _run.Host.Runtime.Scenes.Load(GameScenes.DayIndex(1));
        _run.Host.Step(2);
        var pilot = RunToTheFinish();
        Assert.Empty(pilot.Touched);
        // Guards against a course passed without real play. The division drops the remainder: 20
        // dishes ask for at least 6 jumps.
        Assert.True(pilot.Jumps >= pilot.FoodCount / 3);
    }

    [Fact]
    public void A_level_started_straight_into_keeps_its_best_score_and_its_finished_level_under_its_day()
    {
        // As the command line's day does: no day chosen on the map.
        Assert.Equal(string.Empty, LevelManager.levelInPlay);
        StartDay(2);
        // Loading the scene itself must set the day's name, since no map choice has done so; the
        // best score is later looked up under this name.
        Assert.Equal("Day Two", LevelManager.levelInPlay);

        RunToTheFinish();
        // The level leaves for the map by itself after the finish, within 600 frames.
        Assert.True(_run.Host.RunUntil(() => _run.Host.ActiveScene.Name == GameScenes.LevelSelection, 600));

        var store = _run.Host.Preferences;
        var records = SCRSaveInfo.FromJson(store.GetString(SCRSaveInfo.PreferenceKey.VALUE));
        // Days 1 to 3 are read: only day 2 has moved on by one level, its neighbours stay at 0.
        Assert.Equal([0, 1, 0], Enumerable.Range(1, 3).Select(d => records.GetSCR(d).CurrentXLevel));
        Assert.True(LevelManager.recap.totalScoreValue > 0);
        // The fallback of -1 can never equal the total, which was just shown to be above zero, so
        // a score that was not saved fails here.
        Assert.Equal(LevelManager.recap.totalScoreValue.ToInt(), SaveAndLoadDataClass.GetInt(RecapLevel.BestScoreKey("Day Two"), new EncryptedValue(-1)).ToInt());
        Assert.False(store.HasKey(RecapLevel.BestScoreKey(string.Empty).VALUE));
    }

    /// <summary>Starts the run of the level loaded and lets the autopilot play it past the finish line.</summary>
    private Autopilot RunToTheFinish()
    {
        // Read before the run starts, so that the goal stays fixed while the level moves on.
        var finish = GameObject.Find("FinishLine")!.Transform.Position.X;
        _run.StartRun();
        var pilot = new Autopilot(_run.Host);
        var hero = PlatformerCharacter2D.instance!;
        // Ends once the hero is two units past the line, so that he has crossed its trigger, or
        // after 12,000 steps if he is stuck.
        for (var i = 0; i < 60 * 200 && hero.Transform.Position.X > finish - 2f; i++)
        {
            pilot.Step();
        }

        // The loop can also end on its step limit, so the position is checked again, and the
        // message tells where he stopped.
        Assert.True(hero.Transform.Position.X <= finish - 2f, $"stopped at {hero.Transform.Position.X:0.0}, finish at {finish:0.0}");
        return pilot;
    }

    [Fact]
    public void A_day_whose_course_data_is_damaged_is_refused_and_says_so()
    {
        // The damage is done to a copy in a temporary folder, so the shipped courses stay as they
        // are.
        var folder = Directory.CreateTempSubdirectory("courses");
        try
        {
            foreach (var file in Directory.GetFiles(CourseLibrary.DefaultFolder, "*.json"))
            {
                File.Copy(file, Path.Combine(folder.FullName, Path.GetFileName(file)));
            }

            // The JSON itself is valid, but the dish at x 90 lies beyond the course's length of
            // 80. The error is therefore expected to name pieces[0].x and not a parse failure.
            File.WriteAllText(Path.Combine(folder.FullName, "sunset-stroll.json"), "{\"length\": 80, \"pieces\": [{\"kind\": \"food\", \"x\": 90}]}");
            // Must come before StartDay, which builds the level from this library.
            CourseLibrary.Shipped = new CourseLibrary(folder.FullName);
            StartDay(1);

            Assert.True(_run.Host.LogSink.Contains("sunset-stroll.json: pieces[0].x", LogLevel.Error));
            // A refused day builds no part of the level, neither generator, hero nor food, and
            // shows a text naming the file instead.
            Assert.Null(GameObject.FindObjectOfType<LevelGenerator>());
            Assert.Null(PlatformerCharacter2D.instance);
            Assert.Empty(GameObject.FindGameObjectsWithTag("Food"));
            Assert.Contains("sunset-stroll.json", GameObject.FindObjectOfType<UIText>()!.Text, StringComparison.Ordinal);

            // A day that does not use the damaged file still starts.
            _run.Host.Runtime.Scenes.Load(GameScenes.DayIndex(7));
            _run.Host.Step(2);
            Assert.NotNull(GameObject.FindObjectOfType<LevelGenerator>());
        }
        finally
        {
            // Shipped is static and outlives this test, so it is restored even when a check fails,
            // and before the folder it points to is deleted.
            CourseLibrary.Shipped = new CourseLibrary(CourseLibrary.DefaultFolder);
            folder.Delete(recursive: true);
        }
    }
}
