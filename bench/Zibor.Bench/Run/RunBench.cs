using System.Diagnostics;
using System.Numerics;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Hosting;
using Zibor.Engine.Physics;
using Zibor.Game;
using Zibor.Game.Core;
using Zibor.Game.Lifetime;
using Zibor.Game.Run;
using Zibor.Game.Scenes;
using Zibor.Game.Sound;

namespace Zibor.Bench.Run;

/// <summary>The run: building day 1's level, a frame of it running, and the whole level played through headless.</summary>
internal static class RunBench
{
    private const float Frame = 1f / 60f;

    public static void Run(BenchTable table)
    {
        CourseLibrary.Shipped = new CourseLibrary(FindCourses());
        var logging = Log.Enabled;
        Log.Enabled = BenchSettings.Logging;
        try
        {
            Measure(table);
        }
        finally
        {
            Log.Enabled = logging;
        }
    }

    private static void Measure(BenchTable table)
    {
        // The first level of the process is timed as it comes (art painted and sounds made at its
        // build, code at its first tier); then levels are played for five seconds, so the run's code
        // reaches its final tier (the runtime promotes a method only once compiling has paused for a
        // moment, hence the rest), and what follows is a game that has been running a while.
        double coldSpeed;
        using (var first = Start())
        {
            var watch = Stopwatch.StartNew();
            var gameSeconds = PlayThrough(first);
            coldSpeed = gameSeconds / watch.Elapsed.TotalSeconds;
        }

        var warmUp = Stopwatch.StartNew();
        while (warmUp.Elapsed.TotalSeconds < 5)
        {
            using var warm = Start();
            PlayThrough(warm);
        }

        Thread.Sleep(500);

        var builds = new List<double>();
        for (var round = 0; round < 15; round++)
        {
            using var host = NewHost();
            var watch = Stopwatch.StartNew();
            host.Start(GameScenes.DayIndex(1));
            host.Step(); // the course is placed when the scene starts
            watch.Stop();
            builds.Add(watch.Elapsed.TotalMilliseconds);
        }

        builds.Sort();
        table.Add("run: build day 1's level scene with its course (median of 15)", builds[builds.Count / 2], "ms", "≤ 30");

        using (var host = Start())
        {
            Tap(host);
            host.Step(300); // lists at their size, the contacts of the first dishes met
            const int frames = 600;
            var watch = Stopwatch.StartNew();
            host.Step(frames);
            watch.Stop();
            table.Add("run: a frame of day 1 running, headless", watch.Elapsed.TotalMilliseconds / frames, "ms", "≤ 1");

            // Frame by frame: most frames allocate nothing; the rest are events of the game (a pickup's
            // burst and texts, a tap's hold check, a contact's first touch).
            var perFrame = new long[frames];
            for (var f = 0; f < frames; f++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                perFrame[f] = GC.GetAllocatedBytesForCurrentThread() - before;
            }

            table.Add("run: allocated per running frame (after warm-up), mean", perFrame.Average(), "bytes", "0");
            table.Add($"run: frames that allocated anything, of {frames}", perFrame.Count(b => b > 0), "frames", "");
            table.Add("run: allocated in the median running frame", perFrame.Order().ElementAt(frames / 2), "bytes", "0");

            // The hero's ground test, alone: what the physics query costs in allocations when it finds the ground.
            var feet = PlatformerCharacter2D.instance!.m_GroundCheck!.Position;
            var queryBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                Physics2D.OverlapCircle(new Vector2(feet.X, feet.Y), PlatformerCharacter2D.k_GroundedRadius, RunLayers.GroundMask, includeTriggers: false);
            }

            table.Add("run: of which one ground overlap test (engine query)", (GC.GetAllocatedBytesForCurrentThread() - queryBefore) / 100.0, "bytes", "0");
        }

        var best = 0.0;
        var seconds = 0.0;
        for (var round = 0; round < 3; round++)
        {
            using var host = Start();
            var watch = Stopwatch.StartNew();
            var gameSeconds = PlayThrough(host);
            watch.Stop();
            var speed = gameSeconds / watch.Elapsed.TotalSeconds;
            if (speed > best)
            {
                best = speed;
                seconds = gameSeconds;
            }
        }

        table.Add($"run: day 1's level played through ({seconds:0} s of game), times real time (best of 3)", best, "x", "≥ 300");
        table.Add("run: the same, first level of a fresh process (code not yet optimized)", coldSpeed, "x", "");
    }

    /// <summary>Taps to start and runs until the hero is past the finish line; returns the game time that took.</summary>
    private static double PlayThrough(HeadlessHost host)
    {
        var finish = Zibor.Engine.Core.GameObject.Find("FinishLine")!.Transform.Position.X;
        Tap(host);
        var hero = PlatformerCharacter2D.instance!;
        var frames = 0;
        while (hero.Transform.Position.X > finish && frames < 60 * 300)
        {
            host.Step();
            frames++;
        }

        return frames * Frame;
    }

    private static HeadlessHost Start()
    {
        var host = NewHost();
        host.Start(GameScenes.DayIndex(1));
        host.Step();
        return host;
    }

    private static HeadlessHost NewHost()
    {
        // A new process for each: the run's singletons and flags start empty.
        GameStatics.Reset();
        // The demo player steers (hops the food, slides under it), so the level is played, not lost.
        var host = new HeadlessHost(GameScenes.CreateBuildList(), settings: BuildSettings.Defaults(), logging: BenchSettings.Logging);
        host.Runtime.Input.Source = new DemoPilot(host.Input);
        return host;
    }

    private static void Tap(HeadlessHost host) => host.Tap(new Vector2(960, 540));

    /// <summary>The course files: beside the program when copied there, else in the repository this runs from.</summary>
    internal static string FindCourses()
    {
        if (Directory.Exists(CourseLibrary.DefaultFolder))
        {
            return CourseLibrary.DefaultFolder;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "courses");
            if (File.Exists(Path.Combine(candidate, CourseLibrary.DaysFileName)))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("assets/courses not found beside the bench or above it");
    }
}
