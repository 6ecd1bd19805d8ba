/*
 * Times the rewarded video in stages whose order matters: the preload, then nine builds, then 600
 * played frames. The preload runs first, so its cost stays out of the build times. Builds and
 * playing share one headless host, and each figure becomes a row of the table.
 */
using System.Diagnostics;
using Zibor.Engine.Hosting;
using Zibor.Game.Ads;

namespace Zibor.Bench.Ads;

/// <summary>Our rewarded video: making its pictures and score, building it, and a frame of it playing headless.</summary>
internal static class VideoBench
{
    public static void Run(BenchTable table) => BenchScaffold.WithBenchLog(() => Measure(table));

    private static void Measure(BenchTable table)
    {
        var watch = Stopwatch.StartNew();
        FeatureVideo.Preload();
        table.Add("video: paint its pictures and make its score, once per process", watch.Elapsed.TotalMilliseconds, "ms", "≤ 3000, off the main thread");

        using var host = new HeadlessHost();
        var builds = new List<double>();
        for (var i = 0; i < 9; i++)
        {
            watch.Restart();
            var player = RewardedVideoPlayer.TryPlay(testMode: false, _ => { })!;
            watch.Stop();
            builds.Add(watch.Elapsed.TotalMilliseconds);
            // Closing and the step after it fall outside the timed span, so a round counts
            // building alone.
            player.Close();
            host.Step();
        }

        builds.Sort();
        table.Add("video: build the playing video (median of 9)", builds[builds.Count / 2], "ms", "≤ 5");

        RewardedVideoPlayer.TryPlay(testMode: false, _ => { });
        // These 60 frames go untimed, so the video's opening is not averaged into the playing
        // frames.
        host.Step(60);
        const int frames = 600;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        host.Step(frames);
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        table.Add("video: a frame of it playing, headless", watch.Elapsed.TotalMilliseconds / frames, "ms", "≤ 0.5");
        table.Add("video: allocated per playing frame, mean", allocated / (double)frames, "bytes", "≤ 16 (a countdown text a second)");
    }
}
