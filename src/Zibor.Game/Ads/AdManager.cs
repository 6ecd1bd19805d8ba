using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Runtime;
using Zibor.Game.Language;

namespace Zibor.Game.Ads;

/// <summary>
/// The rewarded-video service: owns the two network providers, alternates between them from one
/// shown video to the next, falls back to the other when the preferred one cannot show, and hands
/// the callers' completion handlers to the provider that shows. Survives scene loads; one of it.
/// </summary>
public class AdManager : Component, IRewardedVideoService
{
    public static AdManager? instance;

    public PlacementAdScript? placementAd;

    public AdUnitScript? adUnitScript;

    /// <summary>The handlers the next <see cref="ShowRewardedVideo()"/> hands to a network; every call empties it.</summary>
    public delRewardedvideoComplete? del;

    /// <summary>Test mode of the networks (scene data).</summary>
    public bool isTestDevice;

    /// <summary>The provider whose video was shown last; never reset.</summary>
    public AdBaseClass? lastSeenRWV;

    /// <summary>The networks' clients (scene data); the desktop's own networks when none is given.</summary>
    public IPlacementNetwork? placementNetwork;

    public IAdUnitNetwork? adUnitNetwork;

    public AdIdentifiers identifiers = AdIdentifiers.Default;

    private static bool PlacementFlag => DATADDOL.instance?.jsonResults?.placementAdActive ?? false;

    private static bool AdUnitFlag => DATADDOL.instance?.jsonResults?.adunitAdActive ?? false;

    public bool IsAtleastOneAdNetworkVideoLoaded() =>
        (placementAd?.rewardedVideoLoaded ?? false) || (adUnitScript?.rewardedVideoLoaded ?? false);

    /// <inheritdoc/>
    public bool CanShowRewardedVideo() =>
        ((placementAd?.rewardedVideoLoaded ?? false) && PlacementFlag) || ((adUnitScript?.rewardedVideoLoaded ?? false) && AdUnitFlag);

    /// <summary>Shows a video from whichever network can; the handlers in <see cref="del"/> run once if it is watched to the end.</summary>
    public void ShowRewardedVideo()
    {
        try
        {
            var preferredDone = false;
            if (lastSeenRWV is not null && lastSeenRWV == placementAd)
            {
                preferredDone = ShowAdUnitRewardedAd();
            }
            else if (lastSeenRWV is not null && lastSeenRWV == adUnitScript)
            {
                preferredDone = ShowPlacementRewardedAd();
            }

            if (!preferredDone && !ShowPlacementRewardedAd())
            {
                ShowAdUnitRewardedAd();
            }
        }
        finally
        {
            del = null;
        }
    }

    /// <inheritdoc/>
    public void ShowRewardedVideo(Action onWatched)
    {
        ArgumentNullException.ThrowIfNull(onWatched);
        del += () => onWatched();
        ShowRewardedVideo();
    }

    public bool ShowPlacementRewardedAd() => Attempt(placementAd, PlacementFlag);

    public bool ShowAdUnitRewardedAd() => Attempt(adUnitScript, AdUnitFlag);

    protected override void Awake()
    {
        if (instance is not null && instance != this && !instance.IsDestroyed)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }

        AdBaseClass.UseTestDevice = isTestDevice;
        placementNetwork ??= new DesktopPlacementNetwork(this);
        adUnitNetwork ??= new DesktopAdUnitNetwork(this);
        placementAd = new PlacementAdScript(placementNetwork, identifiers);
        adUnitScript = new AdUnitScript(adUnitNetwork, identifiers);
        Log.Info("AD INSTANCE DEFINED");
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            adUnitScript?.Detach();
            instance = null;
        }
    }

    private bool Attempt(AdBaseClass? provider, bool serverFlag)
    {
        if (provider is null)
        {
            return false;
        }

        var name = provider.adProviderName;
        if (!provider.rewardedVideoLoaded || !serverFlag)
        {
            provider.RequestRewardedVideo();
            Analytics($"RewardedVideo Not Available {name} {(serverFlag ? "True" : "False")}");
            return false;
        }

        provider.onRewardedVideoCompleted += del;
        provider.ShowRewardedVideo();
        lastSeenRWV = provider;
        Analytics($"RewardedVideo Shown {name}");
        return true;
    }

    private static void Analytics(string eventId)
    {
        if (GameRuntime.HasCurrent)
        {
            GameRuntime.Current.Analytics.Design(eventId);
        }
    }
}
