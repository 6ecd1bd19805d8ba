/*
 * Collects timings from the engine's and game's separate measurements into one table and prints
 * it. The arguments are parsed first, and each group then runs only if its name is selected,
 * adding its rows to the shared table. The table is printed once those groups are done, followed
 * by the start-up notes and the physics report, which writes to the console itself.
 */
using Zibor.Bench.Core;
using Zibor.Bench.Storage;

namespace Zibor.Bench;

/// <summary>Prints the engine's benchmark table. Run with: dotnet run -c Release --project bench/Zibor.Bench</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        BenchSettings.Parse(args);
        var table = new BenchTable();
        if (BenchSettings.Runs("core"))
        {
            CoreBench.Run(table);
        }

        if (BenchSettings.Runs("store"))
        {
            StoreBench.Run(table);
        }

        if (BenchSettings.Runs("draw"))
        {
            Rendering.DrawBench.Run(table);
        }

        if (BenchSettings.Runs("run"))
        {
            Run.RunBench.Run(table);
        }

        if (BenchSettings.Runs("level"))
        {
            Run.LevelBench.Run(table, Run.RunBench.FindCourses());
        }

        // Either name brings in the frame costs, and a single test keeps them from being measured
        // twice when both are selected.
        if (BenchSettings.Runs("level") || BenchSettings.Runs("physics"))
        {
            Run.LevelBench.FrameCosts(table, Run.RunBench.FindCourses());
        }

        if (BenchSettings.Runs("startup"))
        {
            Desktop.StartupBench.Run(table);
        }

        if (BenchSettings.Runs("map"))
        {
            Menus.MapBench.Run(table);
        }

        if (BenchSettings.Runs("language"))
        {
            Language.LanguageBench.Run(table);
        }

        if (BenchSettings.Runs("ads"))
        {
            Ads.VideoBench.Run(table);
        }

        if (BenchSettings.Runs("share"))
        {
            Sharing.ShareBench.Run(table);
        }

        table.Print(Console.Out);
        foreach (var note in Desktop.StartupBench.Notes)
        {
            Console.WriteLine(note);
        }

        if (BenchSettings.Runs("physics"))
        {
            // Runs after the table is printed, because this report goes straight to the console
            // and would otherwise land above it.
            Console.WriteLine();
            Physics.PhysicsBench.Run(Console.Out);
        }
        return 0;
    }
}
