namespace Zibor.Bench;

/// <summary>
/// What the bench's command line asks for: <c>--log</c> keeps the debug log's info lines on (off by
/// default, as in the game); <c>--only NAME</c> runs one group (core, store, draw, run, level,
/// startup, physics).
/// </summary>
internal static class BenchSettings
{
    public static bool Logging { get; private set; }

    public static string? Only { get; private set; }

    public static void Parse(string[] args)
    {
        Logging = args.Contains("--log", StringComparer.Ordinal);
        var only = Array.IndexOf(args, "--only");
        Only = only >= 0 && only + 1 < args.Length ? args[only + 1] : null;
    }

    public static bool Runs(string group) => Only is null || string.Equals(Only, group, StringComparison.OrdinalIgnoreCase);
}
