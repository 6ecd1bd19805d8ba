using Zibor.Engine.Core;
using Zibor.Engine.Storage;
using Zibor.Game.Ads;
using Zibor.Game.Language;

namespace Zibor.Game.Tests.Ads;

/// <summary>
/// A headless game with the data object (holding the server's two video flags) and the ad manager
/// over stand-in networks, started. Pass <c>standIns: false</c> for the desktop's own networks.
/// </summary>
internal sealed class AdFixture : IDisposable
{
    public AdFixture(bool placementOn = true, bool adUnitOn = true, IPreferences? store = null, bool standIns = true, bool withData = true)
    {
        Game = new TestGame(store);
        // The rewarded video's close key is the game's back action.
        Zibor.Game.GameControls.Declare(Game.Host.Runtime.Input);
        if (withData)
        {
            // Its diagnostic lines are part of what these tests read.
            Data = new GameObject("DATADDOL").AddComponent<DATADDOL>(d => d.keepDebugLog = true);
            GameObject.DontDestroyOnLoad(Data.GameObject);
            Data.jsonResults.placementAdActive = placementOn;
            Data.jsonResults.adunitAdActive = adUnitOn;
            // A record with days is what a server answer leaves; the start's synchronisation keeps it.
            Data.jsonResults.lvlLockInfos = [new LevelLockInfo(true, 1, "day 1")];
        }

        Manager = standIns ? AdParts.CreatePersistent(Placement, AdUnit) : AdParts.CreatePersistent();
        Host.Step();
    }

    public TestGame Game { get; }

    public Zibor.Engine.Hosting.HeadlessHost Host => Game.Host;

    public DATADDOL? Data { get; }

    public AdManager Manager { get; }

    public StandInPlacementNetwork Placement { get; } = new();

    public StandInAdUnitNetwork AdUnit { get; } = new();

    /// <summary>The design events sent so far, by id.</summary>
    public List<string> Designs() =>
        [.. Host.AnalyticsEvents.Where(e => e.Kind == "design").Select(e => (string)e["eventId"]!)];

    public void Dispose() => Game.Dispose();
}

internal static class LogSinkMessages
{
    public static List<string> Messages(this Zibor.Engine.Diagnostics.MemoryLogSink sink) => [.. sink.Entries.Select(e => e.Message)];
}
