using Zibor.Engine.Core;
using Zibor.Engine.Runtime;

namespace Zibor.Game.Ads;

/// <summary>Where the rewarded-video service comes from: one persistent object made beside the game's data object.</summary>
public static class AdParts
{
    /// <summary>
    /// The live manager, or a new persistent one on an object of its own, with the analytics
    /// integration, the networks' identifiers and test mode read from the build settings. When no
    /// network is given, the desktop's own networks serve the videos.
    /// </summary>
    public static AdManager CreatePersistent(IPlacementNetwork? placementNetwork = null, IAdUnitNetwork? adUnitNetwork = null)
    {
        if (AdManager.instance is { IsDestroyed: false } live)
        {
            return live;
        }

        var settings = GameRuntime.Current.Settings;
        var go = new GameObject("AdManager");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<GAIntegration>();
        return go.AddComponent<AdManager>(m =>
        {
            m.isTestDevice = settings.GetBool(BuildSettings.AdTestMode);
            m.identifiers = new AdIdentifiers(
                settings.GetString(BuildSettings.PlacementGameId),
                settings.GetString(BuildSettings.PlacementId),
                settings.GetString(BuildSettings.AdUnitAppId),
                settings.GetString(BuildSettings.AdUnitRewardedId));
            m.placementNetwork = placementNetwork;
            m.adUnitNetwork = adUnitNetwork ?? new DesktopAdUnitNetwork(m, Math.Clamp(settings.GetFloat(BuildSettings.AdUnitFillRate), 0f, 1f));
        });
    }
}
