using System.Diagnostics;
using System.Numerics;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Hosting;
using Zibor.Engine.Physics;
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
        Log.Enabled = false;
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
        // The first build paints the art and synthesizes the sounds; they are kept for the rest.
        using (var warm = Start())
        {
            warm.Step(3);
        }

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
            host.Step(300); // warm up: JIT, tiering, lists at their size, the contacts of the first dishes
            const int frames = 600;
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            host.Step(frames);
            watch.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            table.Add("run: a frame of day 1 running, headless", watch.Elapsed.TotalMilliseconds / frames, "ms", "≤ 1");
            table.Add("run: allocated per running frame (after warm-up)", bytes / (double)frames, "bytes", "0");
        }

        using (var host = Start())
        {
            var finish = Zibor.Engine.Core.GameObject.Find("FinishLine")!.Transform.Position.X;
            Tap(host);
            var hero = PlatformerCharacter2D.instance!;
            var frames = 0;
            var watch = Stopwatch.StartNew();
            while (hero.Transform.Position.X > finish && frames < 60 * 300)
            {
                host.Step();
                frames++;
            }

            watch.Stop();
            var gameSeconds = frames * Frame;
            table.Add($"run: day 1's level played through ({gameSeconds:0} s of game), times real time", gameSeconds / watch.Elapsed.TotalSeconds, "x", "≥ 300");
        }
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
        GameController.instance = null;
        GameController.startedPlaying = false;
        GameController.finishedPlaying = false;
        PlatformerCharacter2D.instance = null;
        Destroyer.instance = null;
        SoundManager.instance = null;
        SoundManager.insideLevel = false;
        PhysicsLayers.Reset();
        return new HeadlessHost(GameScenes.CreateBuildList());
    }

    private static void Tap(HeadlessHost host) => host.Tap(new Vector2(960, 540));

    /// <summary>The course files: beside the program when copied there, else in the repository this runs from.</summary>
    private static string FindCourses()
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
