using System.Globalization;
using Zibor.LoaderFuzz;

// The long fuzzing run of every loader (CI runs a short one with a fixed seed in the tests):
//   dotnet run -c Release --project tools/Zibor.LoaderFuzz -- [--seconds N] [--seed S] [--only NAME]
// Inputs that raise anything but the loader's own error are written to ./fuzz-failures/.
var seconds = 30.0;
var seed = Environment.TickCount;
string? only = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seconds" when i + 1 < args.Length:
            seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--seed" when i + 1 < args.Length:
            seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--only" when i + 1 < args.Length:
            only = args[++i];
            break;
        default:
            Console.Error.WriteLine("usage: Zibor.LoaderFuzz [--seconds N per loader] [--seed S] [--only NAME]");
            return 2;
    }
}

Console.WriteLine($"seed {seed}, {seconds} s per loader");
var assets = Path.Combine(AppContext.BaseDirectory, "assets");
var failed = 0;
foreach (var target in LoaderFuzz.Targets(assets).Where(t => only is null || t.Name == only))
{
    var report = LoaderFuzz.Run(target, seed, int.MaxValue, TimeSpan.FromSeconds(seconds), Path.GetTempPath());
    Console.WriteLine($"{report.Name,-20} {report.Runs,9:N0} inputs  {report.Refused,9:N0} refused with its own error  {report.Failures.Count,5} crashes");
    for (var n = 0; n < report.Failures.Count && n < 5; n++)
    {
        var (error, input) = (report.Failures[n].Error, report.Failures[n].Input);
        Directory.CreateDirectory("fuzz-failures");
        var file = Path.Combine("fuzz-failures", $"{report.Name.Replace(' ', '-')}-{n}.bin");
        File.WriteAllBytes(file, input);
        Console.WriteLine($"  {file}: {error.GetType().Name}: {error.Message}");
    }

    failed += report.Failures.Count;
}

return failed == 0 ? 0 : 1;
