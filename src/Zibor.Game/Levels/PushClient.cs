using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Runtime;

namespace Zibor.Game.Levels;

/// <summary>
/// The push-notification client. The desktop has no push service, so starting it only records the
/// call and the identifier it was given; nothing is sent or received.
/// </summary>
public static class PushClient
{
    private static readonly List<string> StartCalls = [];

    /// <summary>The identifier each start was given, in order.</summary>
    public static IReadOnlyList<string> Starts => StartCalls;

    /// <summary>The push service's application identifier from the settings (empty when not set up).</summary>
    public static string AppId => GameRuntime.Current.Settings.GetString(BuildSettings.PushAppId);

    public static void StartInit(string appId)
    {
        StartCalls.Add(appId);
        Log.Info(appId.Length == 0
            ? "push notifications: no push identifier is set; nothing to start on this platform"
            : $"push notifications: start recorded for '{appId}'; this platform has no push service");
    }

    /// <summary>Forgets the recorded starts (a fresh process, for tests).</summary>
    internal static void Reset() => StartCalls.Clear();
}
