using System.Diagnostics;
using System.Numerics;
using Zibor.Engine.Hosting;
using Zibor.Engine.Physics;
using Zibor.Engine.Scenes;
using Zibor.Game.Run;
using Zibor.Game.Scenes;
using Zibor.Game.Sound;

namespace Zibor.Bench.Run;

/// <summary>
/// Whole levels played by the demo player: what every frame allocates from the first tap to the
/// finish line (pickups, reveals, hits and their texts and sounds included), and what a frame costs
/// when the course holds 1, 4 and 16 times its objects, all but the first stretch out of sight.
/// </summary>
internal static class LevelBench
{
    private static readonly int[] Days = [1, 5, 10];
    private static readonly int[] Scales = [1, 4, 16];

    public static void Run(BenchTable table, string courses)
    {
        foreach (var day in Days)
        {
            // A first play warms the code up; then in one game, as a player plays: the level once, then
            // again (the scene loaded afresh, as a restart does), measured frame by frame.
            Play(day, new CourseLibrary(courses), measure: false);
            var (frames, total, allocating, worst) = PlayTwice(day, new CourseLibrary(courses));
            table.Add($"level: day {day} played through by the demo player ({frames} frames), allocated per frame", (double)total / frames, "bytes", "0");
            table.Add($"level: day {day}, frames that allocated / the largest", allocating, "frames", $"largest {worst} B");
        }
    }

    /// <summary>What a running frame costs with 1, 4 and 16 times the course's objects, the added ones out of sight.</summary>
    public static void FrameCosts(BenchTable table, string courses)
    {

        // A first round warms the code up, so the 1× figure pays no more compiling than the others.
        _ = FrameCost(courses, Scales[^1]);
        var costs = new (double Milliseconds, int Bodies)[Scales.Length];
        for (var i = 0; i < Scales.Length; i++)
        {
            costs[i] = FrameCost(courses, Scales[i]);
        }

        for (var i = 0; i < Scales.Length; i++)
        {
            var ratio = costs[i].Milliseconds / costs[0].Milliseconds;
            table.Add($"level: a running frame with {Scales[i]}× the course's objects ({costs[i].Bodies} bodies, the added ones off screen), headless", costs[i].Milliseconds, "ms", i == 0 ? "" : $"≤ 1.3 × the 1× figure ({ratio:0.00}×)");
        }
    }

    private static (int Frames, long Bytes, int Allocating, long Worst) PlayTwice(int day, CourseLibrary courses)
    {
        using var host = NewHost(day, courses);
        Play(host, measure: false);
        GameController.startedPlaying = false;
        GameController.finishedPlaying = false;
        host.Runtime.Scenes.Load(GameScenes.DayIndex(day));
        host.Step();
        return Play(host, measure: true);
    }

    private static (int Frames, long Bytes, int Allocating, long Worst) Play(int day, CourseLibrary courses, bool measure)
    {
        using var host = NewHost(day, courses);
        return Play(host, measure);
    }

    private static (int Frames, long Bytes, int Allocating, long Worst) Play(HeadlessHost host, bool measure)
    {
        var finish = Zibor.Engine.Core.GameObject.Find("FinishLine")!.Transform.Position.X;
        host.Step(30);
        var hero = PlatformerCharacter2D.instance!;
        var frames = 0;
        long total = 0;
        long worst = 0;
        var allocating = 0;
        var tapped = false;
        while (hero.Transform.Position.X > finish && frames < 60 * 400)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (!tapped)
            {
                // The tap that starts the run is a frame of the level like any other.
                host.Tap(new Vector2(960, 540));
                tapped = true;
                frames++;
            }
            else
            {
                host.Step();
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (measure)
            {
                total += bytes;
                worst = Math.Max(worst, bytes);
                allocating += bytes > 0 ? 1 : 0;
            }
        }

        return (frames, total, allocating, worst);
    }

    /// <summary>A running frame of day 1 with <paramref name="scale"/> times its course sections, the added ones far ahead of the hero.</summary>
    private static (double Milliseconds, int Bodies) FrameCost(string courses, int scale)
    {
        using var host = NewHost(1, new CourseLibrary(courses));
        var generator = Zibor.Engine.Core.GameObject.FindObjectOfType<LevelGenerator>() ?? throw new InvalidOperationException("the level was not built");
        var placed = Zibor.Engine.Core.GameObject.FindObjectsOfType<FoodPartSections>().Count;
        var far = Zibor.Engine.Core.GameObject.Find("FinishLine")!.Transform.Position.X - 200f;
        for (var i = 0; i < (scale - 1) * placed; i++)
        {
            var template = generator.fdSectionList[i % generator.fdSectionList.Count];
            Zibor.Engine.Core.GameObject.Instantiate(template, new Vector3(far - (i * 60f), generator.Transform.Position.Y, 0f));
        }

        host.Tap(new Vector2(960, 540));
        host.Step(240);
        // The median of several stretches, so one slow stretch (another process, a collection) does not
        // count; 600 frames in all, well before the hero reaches the finish line.
        var bodies = PhysicsWorld2D.Current.BodyCount;
        const int frames = 120;
        var stretches = new double[5];
        for (var i = 0; i < stretches.Length; i++)
        {
            var watch = Stopwatch.StartNew();
            host.Step(frames);
            stretches[i] = watch.Elapsed.TotalMilliseconds / frames;
        }

        Array.Sort(stretches);
        return (stretches[stretches.Length / 2], bodies);
    }

    private static HeadlessHost NewHost(int day, CourseLibrary courses)
    {
        GameController.instance = null;
        GameController.startedPlaying = false;
        GameController.finishedPlaying = false;
        PlatformerCharacter2D.instance = null;
        Destroyer.instance = null;
        SoundManager.instance = null;
        SoundManager.insideLevel = false;
        var list = GameScenes.CreateBuildList();
        var scenes = new BuildList();
        for (var i = 0; i < list.Count; i++)
        {
            var index = i;
            scenes.Add(list.NameOf(i), index == GameScenes.DayIndex(day) ? () => LevelScene.Build(day, courses) : () => { });
        }

        var host = new HeadlessHost(scenes, logging: BenchSettings.Logging);
        host.Runtime.Input.Source = new DemoPilot(host.Input);
        host.Start(GameScenes.DayIndex(day));
        host.Step();
        return host;
    }
}
