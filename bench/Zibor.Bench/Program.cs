using Zibor.Bench.Core;
using Zibor.Bench.Storage;

namespace Zibor.Bench;

/// <summary>Prints the engine's benchmark table. Run with: dotnet run -c Release --project bench/Zibor.Bench</summary>
internal static class Program
{
    private static int Main()
    {
        var table = new BenchTable();
        CoreBench.Run(table);
        StoreBench.Run(table);
        Rendering.DrawBench.Run(table);
        Run.RunBench.Run(table);
        Menus.MapBench.Run(table);
        Sharing.ShareBench.Run(table);
        Language.LanguageBench.Run(table);
        table.Print(Console.Out);
        Console.WriteLine();
        Physics.PhysicsBench.Run(Console.Out);
        return 0;
    }
}
