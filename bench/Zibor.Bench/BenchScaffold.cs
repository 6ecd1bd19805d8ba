using Zibor.Engine.Diagnostics;
using Zibor.Engine.Hosting;
using Zibor.Game;
using Zibor.Game.Lifetime;
using Zibor.Game.Scenes;

namespace Zibor.Bench;

/// <summary>What the game's benchmarks set up alike: the debug log as the command line asks, and a new game.</summary>
internal static class BenchScaffold
{
    /// <summary>Runs <paramref name="measure"/> with the log's info lines as <c>--log</c> asks (off by default), then puts the log back.</summary>
    public static void WithBenchLog(Action measure)
    {
        var logging = Log.Enabled;
        Log.Enabled = BenchSettings.Logging;
        try
        {
            measure();
        }
        finally
        {
            Log.Enabled = logging;
        }
    }

    /// <summary>The game's statics back to what a new process holds; the log stays as it is.</summary>
    public static void NewGame()
    {
        var logging = Log.Enabled;
        GameStatics.Reset();
        Log.Enabled = logging;
    }

    /// <summary>A headless host of the game's scenes, for a new game.</summary>
    public static HeadlessHost NewGameHost()
    {
        NewGame();
        return new HeadlessHost(GameScenes.CreateBuildList(), settings: BuildSettings.Defaults());
    }
}
