/*
 * Checks how a run's course is laid out and kept going: which sections the level generator places,
 * how ground tiles jump ahead of the destroyer, how the destroyer restarts a level, and how the
 * camera follows, stops and smooths its motion. The hero runs towards negative X, so "ahead" and
 * "beyond" mean a smaller X here. The scene tests build objects, set component fields in the
 * AddComponent callback, then step or run the host so that the components act before the results
 * are asserted. Generate, Sections and Placed serve the generator tests, while NightSky prepares
 * the camera test.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Physics;
using Zibor.Engine.Rendering;
using Zibor.Engine.Scenes;
using Zibor.Game.Levels;
using Zibor.Game.Run;

namespace Zibor.Game.Tests.Run;

/// <summary>The course generator's rule, the ground tiles, the camera's stop and the night sky.</summary>
public sealed class CourseTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every theory row starts
    /// from its own fixture and Dispose ends it.
    /// </summary>
    private readonly RunFixture _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>Sections named by their index, each 10 long.</summary>
    private static List<Template> Sections(int n) =>
        [.. Enumerable.Range(0, n).Select(i => CourseBuilder.SectionTemplate(new CourseSection(i.ToString(System.Globalization.CultureInfo.InvariantCulture), 10f, []), new CourseArt([])))];

    /// <summary>
    /// Builds the least scene the generator needs: a controller whose record holds xlevel, a start
    /// section to attach to, and a finish line to move. The finish is handed back so that the
    /// caller can check where it ended up.
    /// </summary>
    private LevelGenerator Generate(int xlevel, int n, out GameObject finish)
    {
        var controller = new GameObject("GameController").AddComponent<GameController>();
        controller.scrInfo = new ScoreLevelCalculator(0) { CurrentXLevel = xlevel };
        // The start section begins at X 5 and is 20 long towards negative X, so it ends at -15,
        // where the first generated section must begin.
        var start = Zibor.Game.Scenes.LevelParts.CreateStartSection(5f, 20f);
        finish = new GameObject("FinishLine");
        finish.Transform.Position = new Vector3(0f, -3f, 0f);
        var line = finish.Transform;
        var generator = new GameObject("LevelGenerator");
        generator.Transform.Position = new Vector3(0f, -3f, 0f);
        var g = generator.AddComponent<LevelGenerator>(l =>
        {
            l.fdSectionList = Sections(n);
            l.lastSection = start;
            l.finishLine = line;
        });
        // The course is laid out during this step; before it, Placed would find no generated
        // sections.
        _run.Host.Step();
        return g;
    }

    /// <summary>
    /// Selects by the "Section " name prefix, which leaves the start section out. Inactive sections
    /// are included, so one that is placed but switched off still counts.
    /// </summary>
    private static List<FoodPartSections> Placed() =>
        [.. GameObject.FindObjectsOfType<FoodPartSections>(includeInactive: true).Where(s => s.GameObject.Name.StartsWith("Section ", StringComparison.Ordinal))];

    /// <summary>
    /// In these rows the first index is xlevel % 5 and the number of sections grows with xlevel /
    /// 5: one below 5, two from 5 to 7, six at 11 and 12. Level 10 is the edge case and still gets
    /// two. Indices wrap after the last section: 11 starts at 1 and gives 1, 2, 3, 4, 0, 1.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(3, new[] { 3 })]
    [InlineData(4, new[] { 4 })]
    [InlineData(5, new[] { 0, 1 })]
    [InlineData(6, new[] { 1, 2 })]
    [InlineData(7, new[] { 2, 3 })]
    [InlineData(10, new[] { 0, 1 })]
    [InlineData(11, new[] { 1, 2, 3, 4, 0, 1 })]
    [InlineData(12, new[] { 2, 3, 4, 0, 1, 2 })]
    public void The_completed_levels_of_the_day_choose_the_sections_and_the_finish_goes_15_beyond_the_last(int xlevel, int[] expected)
    {
        var generator = Generate(xlevel, 5, out var finish);

        var placed = Placed();
        // Compares sequences, so the order in which the sections are found matters as well as the
        // names. The position loop below relies on the same order.
        Assert.Equal(expected.Select(i => "Section " + i), placed.Select(p => p.GameObject.Name));
        Assert.Equal(xlevel, generator.xlevel);

        // Each begins where the one before ends; every marker is hidden.
        var end = -15f;
        foreach (var s in placed)
        {
            Assert.Equal(end, s.Transform.Position.X, 3);
            Assert.Equal(-3f, s.Transform.Position.Y, 3);
            Assert.False(s.BeginSection!.GameObject.ActiveSelf);
            Assert.False(s.EndSection!.GameObject.ActiveSelf);
            end -= 10f;
        }

        // After the loop, end is where the last section stops. For xlevel 6 two sections begin at
        // -15 and -25, end is -35, and the finish must stand at -50.
        Assert.Equal(end - 15f, finish.Transform.Position.X, 3);
        Assert.Equal(-3f, finish.Transform.Position.Y, 3);
        // Integer division: 4 logs 0, 5 logs 1 and 11 logs 2.
        Assert.True(_run.Host.LogSink.Contains("MODULI LEVELI limodi" + (xlevel / 5)));
    }

    [Fact]
    public void A_level_started_with_no_day_in_play_takes_the_record_of_its_own_day()
    {
        // Unlike Generate, this leaves scrInfo unset, so the generator has to find the record
        // through its own day field.
        var controller = new GameObject("GameController").AddComponent<GameController>();
        controller.GetSavedDayData(4).CurrentXLevel = 2;
        new GameObject("LevelGenerator").AddComponent<LevelGenerator>(l =>
        {
            l.fdSectionList = Sections(5);
            l.lastSection = Zibor.Game.Scenes.LevelParts.CreateStartSection(0f, 10f);
            l.day = 4;
        });
        _run.Host.Step();

        Assert.Same(controller.GetSavedDayData(4), controller.scrInfo);
        // Two completed levels in day 4's record give the single section with index 2, which shows
        // that the record was read and not merely assigned.
        Assert.Equal("Section 2", Assert.Single(Placed()).GameObject.Name);
    }

    /// <summary>
    /// The second value is the expected change in X. The jump of 76.8 is 4 tiles of 19.2: a tile at
    /// 90.01 lands at 13.21, while one at exactly 90 stays, because the comparison is strict.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0f)]     // exactly 10 units left of the clean-up area: stays
    [InlineData(-9.99f, -76.8f)] // a little right of that: jumps ahead by 4 tiles
    [InlineData(5f, -76.8f)]
    [InlineData(-30f, 0f)]
    public void A_ground_tile_leapfrogs_once_it_is_less_than_10_units_left_of_the_destroyer(float fromDestroyer, float moved)
    {
        var destroyer = new GameObject("Destroyer");
        destroyer.Transform.Position = new Vector3(100f, 0f, 0f);
        destroyer.AddComponent<Destroyer>();
        var tile = new GameObject("tile");
        // Y and Z are not zero, so the last two assertions would catch a jump that resets them
        // instead of changing X alone.
        tile.Transform.Position = new Vector3(100f + fromDestroyer, -3f, 0.5f);
        tile.AddComponent<GroundScript>();

        _run.Host.Step();

        Assert.Equal(100f + fromDestroyer + moved, tile.Transform.Position.X, 3);
        Assert.Equal(-3f, tile.Transform.Position.Y);
        Assert.Equal(0.5f, tile.Transform.Position.Z);
    }

    [Fact]
    public void The_floor_under_the_running_hero_never_ends_and_what_falls_behind_is_put_away()
    {
        // The extra food group stands 40 units ahead, so the hero passes it early in the run and
        // it falls behind the view long before the end.
        var hero = _run.BuildFlatLevel(more: () =>
        {
            var group = new GameObject("food group");
            group.Transform.Position = new Vector3(-40f, -3f, 0f);
            var item = new GameObject("food") { Tag = "Food", Layer = RunLayers.Food };
            item.Transform.SetParent(group.Transform, worldPositionStays: false);
            item.AddComponent<BoxCollider2D>(b => b.IsTrigger = true);
        });
        _run.StartRun();
        _run.Host.RunFor(20f); // 200 units: each tile has jumped ahead twice or more

        Assert.True(hero.m_Grounded);
        Assert.InRange(hero.Transform.Position.Y, RunFixture.StandingY - 0.05f, RunFixture.StandingY + 0.05f);
        Assert.InRange(hero.Transform.Position.X, -205f, -195f);
        // Passes both when the group is no longer found and when it is found but inactive.
        Assert.False(GameObject.Find("food group") is { ActiveSelf: true });
        var tiles = GameObject.FindObjectsOfType<GroundScript>();
        Assert.Equal(4, tiles.Count);
        var view = Camera.Main!.ViewBounds;
        // A tile reaches 9.6 units to either side of its centre, so the outermost tile edges must
        // lie outside both sides of the view; otherwise a gap would show.
        Assert.True(tiles.Min(t => t.Transform.Position.X) - 9.6f < view.Min.X);
        Assert.True(tiles.Max(t => t.Transform.Position.X) + 9.6f > view.Max.X);
    }

    [Fact]
    public void The_destroyer_restarts_the_level_when_the_hero_reaches_it()
    {
        // Counts scene builds. The first comes from Start(0), so a second one can only come from a
        // reload.
        var loads = 0;
        using var run = new RunFixture(new BuildList().Add("level", () =>
        {
            loads++;
            var d = new GameObject("Destroyer");
            d.AddComponent<Rigidbody2D>(r => r.GravityScale = 0f);
            d.AddComponent<BoxCollider2D>(b => b.IsTrigger = true);
            d.AddComponent<Destroyer>();
            var hero = new GameObject("hero") { Tag = "Player" };
            // At 10 units per second the hero covers the 3 units to the destroyer in at most 0.3
            // s, inside the 0.5 s run. The rebuilt hero sets off again, hence at least 2 builds
            // and not exactly 2.
            hero.Transform.Position = new Vector3(3f, 0f, 0f);
            hero.AddComponent<Rigidbody2D>(r =>
            {
                r.GravityScale = 0f;
                r.Velocity = new Vector2(-10f, 0f);
            });
            hero.AddComponent<BoxCollider2D>();
        }));
        run.Host.Start(0);
        run.Host.RunFor(0.5f);
        Assert.True(loads >= 2);
    }

    [Fact]
    public void The_night_sky_stops_the_camera_which_overshoots_to_its_stop_and_holds_while_the_hero_runs_on()
    {
        var hero = _run.BuildFlatLevel();
        var camera = Camera.Main!;
        var follow = camera.GetComponent<CameraFollow2DMy>()!;
        // Must follow BuildFlatLevel, because the layers are attached to the main camera which
        // that call creates.
        var sky = NightSky(out var layers);
        _run.StartRun();
        _run.Host.RunFor(1f);
        Assert.Equal(hero.Transform.Position.X + follow.stepX, camera.Transform.Position.X, 3);

        // Taken just before ShowSky, since the stop target is measured from where the hero is at
        // that moment and he keeps running.
        var crossing = hero.Transform.Position.X;
        sky.ShowSky();
        Assert.True(follow.stopCamera);
        Assert.Equal(crossing + follow.PositionToStop, follow.VecTarget.X, 3);
        Assert.All(layers, l => Assert.True(l.ActiveSelf));

        _run.Host.RunFor(1f);
        var stoppedAt = camera.Transform.Position.X;
        // The run goes towards negative X, so a value below the target is the overshoot: up to
        // 0.25 beyond it is accepted, but hardly anything short of it.
        Assert.InRange(stoppedAt, follow.VecTarget.X - 0.25f, follow.VecTarget.X + 0.01f);
        _run.Host.RunFor(3f);
        Assert.Equal(stoppedAt, camera.Transform.Position.X, 2);
        Assert.True(hero.Transform.Position.X < stoppedAt - 20f); // he ran on, off the view
        Assert.Equal(2, follow.SmoothStopsStarted);             // the second stop once only
        Assert.Single(_run.Host.LogSink.Entries, e => e.Message.StartsWith("camera: stop target reached", StringComparison.Ordinal));

        // Four seconds have passed since ShowSky, longer than any fade time set in NightSky. The
        // sky is fully opaque, while the filter ends at its own limit of 0.4.
        Assert.Equal(1f, layers[0].GetComponent<SpriteRenderer>()!.Opacity, 3);
        Assert.Equal(0.4f, layers[2].GetComponent<SpriteRenderer>()!.Opacity, 3);
    }

    /// <summary>A night sky like the level's: four faded-out layers on the camera, the controller on the finish line.</summary>
    private ShowSkyNight NightSky(out GameObject[] layers)
    {
        var camera = Camera.Main!.GameObject;
        layers = [.. new[] { "sky", "stars", "filter", "moon" }.Select(name =>
        {
            var go = new GameObject(name);
            go.Transform.SetParent(camera.Transform, worldPositionStays: false);
            go.AddComponent<SpriteRenderer>(r => r.Opacity = 0f);
            go.SetActive(false);
            return go;
        })];
        var finish = new GameObject("FinishLine");
        var controllerObject = new GameObject("SkyNight");
        controllerObject.Transform.SetParent(finish.Transform);
        // A lambda cannot capture an out parameter, so the callback below reads the array through
        // this local.
        var l = layers;
        var sky = controllerObject.AddComponent<ShowSkyNight>(s =>
        {
            s.skyNight = l[0];
            s.SkyStars = l[1];
            s.filter = l[2];
            s.moon = l[3];
            s.timeSkynight = 1f;
            s.timeSkyStars = 2f;
            s.timeFilter = 1f;
            s.timeMoon = 2f;
            s.alphavalueFilter = 0.4f;
        });
        // Lets the controller start, which detaches it and finds the camera's follow component.
        // Both are checked here, so ShowSky is called on a controller that is ready.
        _run.Host.Step();
        Assert.Null(controllerObject.Transform.Parent); // detached when it starts
        Assert.Same(Camera.Main.GetComponent<CameraFollow2DMy>(), sky.camfol);
        return sky;
    }

    [Fact]
    public void The_smooth_step_closes_in_without_overshooting_and_within_its_speed_limit()
    {
        // The velocity is carried from call to call through ref; resetting it inside the loop
        // would change the motion.
        var v = Vector3.Zero;
        var p = Vector3.Zero;
        var target = new Vector3(-3f, 0f, 0f);
        var steps = new List<float>();
        // 240 steps of 1/60 s make 4 s, many times the 0.3 s smoothing time, so the position has
        // settled on the target to three decimals.
        for (var i = 0; i < 240; i++)
        {
            var next = CameraFollow2DMy.SmoothDamp(p, target, ref v, 0.3f, 100f, 1f / 60f);
            steps.Add(p.X - next.X);
            p = next;
            Assert.True(p.X >= target.X);
        }

        Assert.Equal(target.X, p.X, 3);
        Assert.All(steps, s => Assert.True(s >= 0f));

        // A tiny smoothing time at one unit per second hardly moves at all.
        v = Vector3.Zero;
        // The bound is one unit per second times a smoothing time of 0.0001, plus rounding. A zero
        // time that led to NaN would fail too, because comparisons with NaN are false.
        var held = CameraFollow2DMy.SmoothDamp(Vector3.Zero, target, ref v, 0f, 1f, 1f / 60f);
        Assert.True(held.Length() <= 0.0001f + 1e-6f);
    }
}
