namespace Zibor.Game.Ads;

/// <summary>How a placement video ended, as the placement network reports it.</summary>
public enum ShowResult
{
    Finished,
    Skipped,
    Failed,
}

/// <summary>What the placement network is asked to show with: the receiver of the one result.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback;
}

/// <summary>
/// A network started once with the game's identifier that keeps its videos ready by itself; the
/// game asks whether a placement is ready and shows it, and gets back one result.
/// </summary>
public interface IPlacementNetwork
{
    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode);

    bool IsReady(string placementId);

    void Show(string placementId, ShowOptions options);
}

/// <summary>A load request of the ad-unit network; the game always sends the default one.</summary>
public sealed class AdRequest
{
    public static AdRequest Default { get; } = new();
}

/// <summary>
/// The ad-unit network's shared rewarded-video object: videos are loaded one at a time for an ad
/// unit, then shown; every step comes back as a notification.
/// </summary>
public interface IRewardedVideoAd
{
    event Action? OnAdLoaded;

    event Action<string>? OnAdFailedToLoad;

    event Action? OnAdOpening;

    event Action? OnAdStarted;

    event Action? OnAdRewarded;

    event Action? OnAdClosed;

    event Action? OnAdLeavingApplication;

    bool IsLoaded();

    void LoadAd(AdRequest request, string adUnitId);

    void Show();
}

/// <summary>The ad-unit network: started with the application's identifier, one rewarded-video object.</summary>
public interface IAdUnitNetwork
{
    void Initialize(string appId, bool testMode);

    IRewardedVideoAd RewardedVideo { get; }
}

/// <summary>The identifiers the two networks are started and asked with (build settings).</summary>
public sealed record AdIdentifiers(string PlacementGameId, string PlacementId, string AdUnitAppId, string AdUnitRewardedId)
{
    public static AdIdentifiers Default { get; } = new("zibor-desktop", "rewardedVideo", "zibor-desktop-app", "zibor-rewarded");
}
