using System.Diagnostics;
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Physics;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.Scenes;
using Zibor.Engine.UI;
using Zibor.Game;
using Zibor.Game.Levels;
using Zibor.Game.Lifetime;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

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

    /// <summary>Rounds of the three frame costs; each scale's best round counts.</summary>
    private const int FrameCostRounds = 5;

    /// <summary>A level the demo player has not finished by then is stuck (a window waiting, say).</summary>
    private const int MaxFrames = 60 * 400;

    public static void Run(BenchTable table, string courses)
    {
        // What the process makes once, on other threads, at its first level is start-up, not a level's frames.
        Play(Days[0], new CourseLibrary(courses), measure: false);
        Thread.Sleep(1000);
        foreach (var day in Days)
        {
            // A first play warms the code up; then a new game plays the level from its first frame to the
            // finish, measured. (A second play in one game meets no tutorial, and the demo player does
            // not get through the course without their help.)
            Play(day, new CourseLibrary(courses), measure: false);
            var (frames, total, allocating, worst, step, contacts, path) = Play(day, new CourseLibrary(courses), measure: true);
            var through = frames < MaxFrames ? "played through" : "NOT FINISHED";
            table.Add($"level: day {day}, the hero's path (a hash of his place on every frame; changes only when the game plays differently)", path, "hash", "");
            table.Add($"level: day {day} {through} by the demo player ({frames} frames, drawn), allocated per frame, every thread", (double)total / frames, "bytes", "0");
            table.Add($"level: day {day}, of that in the physics step", (double)step / frames, "bytes", "");
            table.Add($"level: day {day}, of that delivering contacts (contact records and the game's trigger and collision handlers)", (double)contacts / frames, "bytes", "");
            table.Add($"level: day {day}, of that anywhere else (updates, routines, tweens, drawing, physics queries, other threads)", (double)(total - step - contacts) / frames, "bytes", "");
            table.Add($"level: day {day}, frames that allocated on the game's thread / the largest", allocating, "frames", $"largest {worst} B");
        }
    }

    /// <summary>What a running frame costs with 1, 4 and 16 times the course's objects, the added ones out of sight.</summary>
    public static void FrameCosts(BenchTable table, string courses)
    {

        // A first round warms the code up, so the 1× figure pays no more compiling than the others. Then
        // the scales take turns, several rounds, each keeping its best: the other processes of a busy
        // machine only ever make a stretch slower, and taking turns spreads them over all three.
        _ = FrameCost(courses, Scales[^1]);
        var costs = new (double Milliseconds, int Bodies, int Stepped)[Scales.Length];
        for (var round = 0; round < FrameCostRounds; round++)
        {
            for (var i = 0; i < Scales.Length; i++)
            {
                var cost = FrameCost(courses, Scales[i]);
                if (round == 0 || cost.Milliseconds < costs[i].Milliseconds)
                {
                    costs[i] = cost;
                }
            }
        }

        for (var i = 0; i < Scales.Length; i++)
        {
            var ratio = costs[i].Milliseconds / costs[0].Milliseconds;
            table.Add($"level: a running frame with {Scales[i]}× the course's objects ({costs[i].Bodies} bodies, {costs[i].Stepped} stepped, the added ones off screen), headless", costs[i].Milliseconds, "ms", i == 0 ? "" : $"≤ 1.1 × the 1× figure ({ratio:0.00}×)");
        }
    }

    private static (int Frames, long Bytes, int Allocating, long Worst, long Step, long Contacts, uint Path) Play(int day, CourseLibrary courses, bool measure)
    {
        using var host = NewHost(day, courses);
        return Play(host, measure);
    }

    /// <summary>
    /// From the tap that starts the run to the hero past the finish line, every frame drawn into a
    /// draw list as the desktop does. The total counts every thread's allocations over the whole
    /// level; the frame-by-frame figures are the game thread's, to show which frames allocate.
    /// </summary>
    private static (int Frames, long Bytes, int Allocating, long Worst, long Step, long Contacts, uint Path) Play(HeadlessHost host, bool measure, float part = 1f)
    {
        host.Step(30);
        var hero = PlatformerCharacter2D.instance!;
        var startX = hero.Transform.Position.X;
        var finish = startX + ((Zibor.Engine.Core.GameObject.Find("FinishLine")!.Transform.Position.X - startX) * part);
        var frames = 0;
        long worst = 0;
        var allocating = 0;
        var tapped = false;
        var path = 2166136261u;
        var runtime = host.Runtime;
        var (stepStart, contactsStart) = (runtime.PhysicsStepBytes, runtime.ContactDeliveryBytes);
        var start = GC.GetTotalAllocatedBytes(precise: true);
        while (hero.Transform.Position.X > finish && frames < MaxFrames)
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
            var at = hero.Transform.Position;
            path = (path ^ (uint)BitConverter.SingleToInt32Bits(at.X)) * 16777619u;
            path = (path ^ (uint)BitConverter.SingleToInt32Bits(at.Y)) * 16777619u;
            if (measure)
            {
                worst = Math.Max(worst, bytes);
                allocating += bytes > 0 ? 1 : 0;
            }
        }

        var total = GC.GetTotalAllocatedBytes(precise: true) - start;
        return (frames, total, allocating, worst, runtime.PhysicsStepBytes - stepStart, runtime.ContactDeliveryBytes - contactsStart, path);
    }

    /// <summary>A running frame of day 1 with <paramref name="scale"/> times its course sections, the added ones far ahead of the hero.</summary>
    private static (double Milliseconds, int Bodies, int Stepped) FrameCost(string courses, int scale)
    {
        using var host = NewHost(1, new CourseLibrary(courses));

        // The demo player reads the course on its second frame: the copies come after, out of its
        // reach anyway, so its look at every dish each frame does not count as the game's cost.
        host.Step();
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
        var stepped = PhysicsWorld2D.Current.SteppedBodyCount;
        const int frames = 120;
        var stretches = new double[5];
        for (var i = 0; i < stretches.Length; i++)
        {
            var watch = Stopwatch.StartNew();
            host.Step(frames);
            stretches[i] = watch.Elapsed.TotalMilliseconds / frames;
        }

        Array.Sort(stretches);
        return (stretches[stretches.Length / 2], bodies, stepped);
    }

    /// <summary>The game's own build list (the level with its input actions, pause window and persistent objects), drawn every frame.</summary>
    private static HeadlessHost NewHost(int day, CourseLibrary courses)
    {
        GameStatics.Reset();
        CourseLibrary.Shipped = courses;
        var host = new HeadlessHost(GameScenes.CreateBuildList(), settings: BuildSettings.Defaults(), logging: BenchSettings.Logging);
        host.Runtime.Input.Source = new DemoPilot(host.Input);
        host.Runtime.Renderer = new ListRenderer();
        host.Start(GameScenes.DayIndex(day));
        host.Step();
        return host;
    }

    /// <summary>The desktop's two producers, world then UI, into a draw list that nothing shows.</summary>
    private sealed class ListRenderer : IFrameRenderer
    {
        private readonly DrawList _list = new();
        private readonly ApproximateTextMeasurer _measurer = new();

        public void DrawFrame(GameRuntime runtime)
        {
            WorldRenderer.Build(runtime, _list);
            UIRenderer.Build(runtime, _list, _measurer);
        }
    }
}
