using System.Diagnostics;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Hosting;
using Zibor.Game.Levels;
using Zibor.Game.Scenes;

namespace Zibor.Bench.Menus;

/// <summary>The level map: its first build (the map's art painted then), its later builds, and a frame of it.</summary>
internal static class MapBench
{
    public static void Run(BenchTable table) => BenchScaffold.WithBenchLog(() => Measure(table));

    private static void Measure(BenchTable table)
    {
        var watch = Stopwatch.StartNew();
        using (var first = BenchScaffold.NewGameHost())
        {
            first.Start(GameScenes.LevelSelectionIndex);
            first.Step();
        }

        table.Add("map: first build of the level map, painting its own art (the run's art made already)", watch.Elapsed.TotalMilliseconds, "ms", "≤ 1500");

        var builds = new List<double>();
        using (var host = BenchScaffold.NewGameHost())
        {
            host.Start(GameScenes.LevelSelectionIndex);
            host.Step();
            for (var round = 0; round < 15; round++)
            {
                // The way back from a level: a load of the map that already painted its art.
                watch.Restart();
                host.Runtime.Scenes.Load(GameScenes.LevelSelectionIndex);
                host.Step(2);
                watch.Stop();
                builds.Add(watch.Elapsed.TotalMilliseconds);
            }

            builds.Sort();
            table.Add("map: load the level map again (median of 15)", builds[builds.Count / 2], "ms", "≤ 20");

            const int frames = 600;
            watch.Restart();
            host.Step(frames);
            watch.Stop();
            table.Add("map: a frame of the level map, headless", watch.Elapsed.TotalMilliseconds / frames, "ms", "≤ 0.5");
        }
    }
}
