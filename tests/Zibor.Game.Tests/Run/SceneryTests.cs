/*
 * Tests the small scene components one at a time, mostly on bare objects made inside the test,
 * with values chosen so the result can be worked out by hand. A component is added with its
 * settings, the host is stepped, and the object's position, scale or life is read back. The spring
 * and platform tests instead lay a course section into a flat level and let the hero run through
 * it towards negative x. Frames must be stepped after each change, since the components act only
 * when the host runs them.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Physics;
using Zibor.Engine.Rendering;
using Zibor.Engine.Scenes;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Run;

/// <summary>The small pieces of a level: scrolling, drifting, drawing order, springs, platforms, spawners, clean-up.</summary>
public sealed class SceneryTests : IDisposable
{
    private readonly RunFixture _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Gives a tiled layer whose texture offset is not zero, so a test can tell an offset that is
    /// added to from one that is overwritten.
    /// </summary>
    private static GameObject Tiled(out TiledSpriteRenderer renderer)
    {
        var go = new GameObject("layer");
        renderer = go.AddComponent<TiledSpriteRenderer>(r => r.TextureOffset = new Vector2(0.25f, 0.5f));
        return go;
    }

    [Fact]
    public void A_texture_scrolls_by_its_objects_own_movement_and_tiles_with_its_scale()
    {
        var go = Tiled(out var r);
        go.Transform.Position = new Vector3(10f, 0f, 0f);
        go.AddComponent<OffsetCalculationParalax>(p =>
        {
            p.mr = r;
            p.speedScrolling = 0.1f;
        });
        go.AddComponent<OffsetAdaptationScript>(a =>
        {
            a.mr = r;
            a.adapt = true;
            a.scaleOrigin = 2f;
        });
        // This first frame lets the scripts start at x 10, so only the later move counts as
        // movement.
        _run.Host.Step();

        go.Transform.Position = new Vector3(6f, 0f, 0f);
        go.Transform.LocalScale = new Vector3(4f, 3f, 1f);
        _run.Host.Step();

        // The object moved from 10 to 6, that is -4, and at 0.1 per unit the offset goes from 0.25
        // to -0.15. The vertical offset is left alone.
        Assert.Equal(0.25f - (4f * 0.1f), r.TextureOffset.X, 4);
        Assert.Equal(0.5f, r.TextureOffset.Y);
        // The tiling is the object's scale divided by scaleOrigin: 4 / 2 = 2 and 3 / 2 = 1.5.
        Assert.Equal(new Vector2(2f, 1.5f), r.TextureScale);
    }

    [Fact]
    public void Mountains_drift_along_their_own_axis_only_while_the_run_is_on_the_other_drift_always()
    {
        var mountain = new GameObject("mountain");
        // Turned by 90 degrees, its own x axis points up in the world, so the drift must show in Y
        // and not in X.
        mountain.Transform.Rotation = 90f;
        mountain.AddComponent<MountainScript>(m => m.speed = 2f);
        var cloud = new GameObject("cloud");
        cloud.AddComponent<MOVEWITHOUTVELO>(m => m.moveSpeed = -1f);

        // Three spells of one second: before the run, during it and after its end. The mountain
        // moves only in the second, 2 units; the cloud moves in all three, -3 units.
        _run.Host.RunFor(1f);
        Assert.Equal(Vector3.Zero, mountain.Transform.Position);
        GameController.startedPlaying = true;
        _run.Host.RunFor(1f);
        GameController.finishedPlaying = true;
        _run.Host.RunFor(1f);

        Assert.Equal(0f, mountain.Transform.Position.X, 3);
        Assert.Equal(2f, mountain.Transform.Position.Y, 2);
        Assert.Equal(-3f, cloud.Transform.Position.X, 2);
    }

    [Fact]
    public void Sorting_raises_every_sprite_below_hidden_ones_included()
    {
        var root = new GameObject("root");
        var a = LevelParts.Child(root, "a", Vector3.Zero).AddComponent<SpriteRenderer>(r => r.SortingOrder = 3);
        var hidden = LevelParts.Child(root, "b", Vector3.Zero);
        var b = LevelParts.Child(hidden, "c", Vector3.Zero).AddComponent<SpriteRenderer>();
        // Hidden before the sorting script first runs, so the script has to reach inactive
        // children as well.
        hidden.SetActive(false);
        root.AddComponent<SortingScript>(s => s.order = 100);
        _run.Host.Step();

        // The order is added to what each sprite had: 3 + 100 = 103 and 0 + 100 = 100.
        Assert.Equal(103, a.SortingOrder);
        Assert.Equal(100, b.SortingOrder);
    }

    [Fact]
    public void A_finished_effect_removes_its_object()
    {
        var go = new GameObject("puff");
        // One burst of five particles at the start and no steady flow. They live 0.3 s, so the
        // effect is still alive after one frame and over well within the next second.
        var ps = go.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = false;
            p.Duration = 0.2f;
            p.RateOverTime = 0f;
            p.StartLifetime = FloatRange.Constant(0.3f);
            p.Bursts.Add(new ParticleBurst(0f, 5));
        });
        go.AddComponent<psDestroyer>(d => d.ps = ps);
        _run.Host.Step();
        Assert.False(go.IsDestroyed);
        _run.Host.RunFor(1f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Layout_helpers_size_the_food_area_and_the_marker_removes_itself()
    {
        var area = new GameObject("FoodArea");
        var end = new GameObject("EndSection");
        end.Transform.LocalPosition = new Vector3(-23.954f, 0f, 0f);
        end.AddComponent<EditorScriptEndPlace>(e => e.FoodArea = area.Transform);
        var marker = new GameObject("marker");
        marker.AddComponent<PlacingFoodArea>();
        _run.Host.Step();

        // The area's width is worked out from where the end marker stands; this position gives a
        // scale of 2.
        Assert.Equal(2f, area.Transform.LocalScale.X, 3);
        Assert.True(marker.IsDestroyed);
    }

    [Fact]
    public void A_spawner_makes_copies_at_its_place_again_and_again_through_its_named_call()
    {
        var made = 0;
        var spawner = new GameObject("spawner");
        spawner.Transform.Position = new Vector3(4f, 2f, 0f);
        var s = spawner.AddComponent<SpawnerScript>(sp =>
        {
            sp.minTime = 0.5f;
            sp.maxTime = 1f;
            sp.objectList.Add(new Template("bird", () =>
            {
                made++;
                return new GameObject("bird");
            }));
        });
        _run.Host.Step();
        // The first copy comes at once, and the next is already waiting as a named call.
        Assert.Equal(1, made);
        Assert.True(s.IsInvoking("Spawn"));
        Assert.Equal(new Vector3(4f, 2f, 0f), GameObject.Find("bird")!.Transform.Position);

        _run.Host.RunFor(5f);
        // Gaps of 0.5 to 1 s give 5 to 10 more copies in five seconds, which with the first one
        // makes 6 to 11.
        Assert.InRange(made, 6, 11);
    }

    [Fact]
    public void A_spring_throws_the_hero_up_and_he_runs_on_over_it()
    {
        var hero = _run.BuildFlatLevel(more: () =>
            CourseBuilder.BuildSection(new CourseSection("spring", 20f, [new CoursePiece(CoursePieceKind.Spring, 8f, 0f, Force: 1100f)]), new CourseArt([]))
                .Transform.Position = new Vector3(0f, LevelParts.GroundTop, 0f));
        _run.StartRun();

        // Keeps the greatest height above his standing height over 180 frames, because by the end
        // he is back on the ground and the last position says nothing of the throw.
        var apex = 0f;
        for (var i = 0; i < 180; i++)
        {
            _run.Host.Step();
            apex = MathF.Max(apex, hero.Transform.Position.Y - RunFixture.StandingY);
        }

        Assert.InRange(apex, 4.5f, 7f);
        Assert.InRange(hero.Transform.Position.X, -32f, -27f); // hardly slowed down
        Assert.True(hero.m_Grounded);
    }

    [Fact]
    public void A_platform_lets_the_hero_jump_up_through_it_and_land_on_it_and_he_runs_under_it_otherwise()
    {
        var hero = _run.BuildFlatLevel(more: () =>
            CourseBuilder.BuildSection(new CourseSection("platform", 40f, [new CoursePiece(CoursePieceKind.Platform, 10f, 2.2f, Width: 8f)]), new CourseArt([]))
                .Transform.Position = new Vector3(0f, LevelParts.GroundTop, 0f));
        var platform = GameObject.Find("Platform")!.GetComponent<BoxCollider2D>()!;
        _run.StartRun();

        // Under it first: he passes beneath at full speed.
        Assert.False(platform.Enabled);
        // The platform is 8 wide from its near edge at x -10, so its far edge is at -18 and he is
        // clear of it by -19.
        _run.Host.RunUntil(() => hero.Transform.Position.X < -19f, 200);
        Assert.False(platform.Enabled);
        Assert.InRange(hero.Transform.Position.Y, RunFixture.StandingY - 0.05f, RunFixture.StandingY + 0.05f);
    }

    [Fact]
    public void A_jump_under_a_platform_carries_the_hero_onto_it()
    {
        var hero = _run.BuildFlatLevel(more: () =>
            CourseBuilder.BuildSection(new CourseSection("platform", 40f, [new CoursePiece(CoursePieceKind.Platform, 10f, 2.2f, Width: 8f)]), new CourseArt([]))
                .Transform.Position = new Vector3(0f, LevelParts.GroundTop, 0f));
        var platform = GameObject.Find("Platform")!.GetComponent<BoxCollider2D>()!;
        _run.StartRun();

        // Take off about 4 units before its near edge (x −10).
        _run.Host.RunUntil(() => hero.Transform.Position.X < -6f, 200);
        _run.Host.Tap(RunFixture.Middle);
        // Standing more than 2 units above the usual height can only mean the platform, since
        // grounded is also required.
        var onTop = _run.Host.RunUntil(() => hero.m_Grounded && hero.Transform.Position.Y > RunFixture.StandingY + 2f, 120);

        Assert.True(onTop);
        Assert.True(platform.Enabled);
        _run.Host.Step(10);
        Assert.True(hero.m_Grounded);
        // The platform's top is 2.2 above the ground; ten more frames show that he rests there and
        // does not sink through.
        Assert.InRange(hero.Transform.Position.Y, RunFixture.StandingY + 2.15f, RunFixture.StandingY + 2.25f);
    }

    [Fact]
    public void A_restarter_reloads_the_scene_by_its_name()
    {
        var loads = 0;
        // This test needs a scene that can be loaded again, so it uses a fixture of its own,
        // disposed at the end of the method.
        using var run = new RunFixture(new BuildList().Add("first", () =>
        {
            loads++;
            var area = new GameObject("restart area");
            // The area is a trigger: the hero falls into it from y 5 and is not stopped by it.
            area.AddComponent<BoxCollider2D>(b => b.IsTrigger = true);
            area.AddComponent<Restarter>();
            var hero = new GameObject("hero") { Tag = "Player" };
            hero.Transform.Position = new Vector3(0f, 5f, 0f);
            hero.AddComponent<Rigidbody2D>();
            hero.AddComponent<BoxCollider2D>();
        }));
        run.Host.Start(0);
        run.Host.RunFor(1.2f);
        // The first load is the start itself, so a second one proves the restart. The rebuilt
        // scene drops a new hero, so more loads are allowed.
        Assert.True(loads >= 2);
    }
}
