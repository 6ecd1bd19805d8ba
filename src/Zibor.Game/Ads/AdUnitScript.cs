/*
 * Connects the game's rewarded-video calls to an ad-unit network's notifications. The constructor
 * starts the network, subscribes and asks for the first video; a load notification then sets the
 * flag AdManager checks before showing. Showing clears that flag, and the reward and close
 * notifications run or drop the waiting handlers and ask for the next video. Detach ends the
 * subscriptions.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Runtime;

namespace Zibor.Game.Ads;

/// <summary>
/// The ad-unit network's provider: videos are requested one at a time; the network's notifications
/// keep <see cref="AdBaseClass.rewardedVideoLoaded"/> true only while a loaded video waits.
/// </summary>
public class AdUnitScript : AdBaseClass
{
    public const string ProviderName = "AdUnitNetwork";

    public readonly IRewardedVideoAd rw;

    private readonly string _adUnitId;

    private string? _loadedLine;
    private string? _loadedLineName;

    public AdUnitScript(IAdUnitNetwork network, AdIdentifiers ids)
    {
        ArgumentNullException.ThrowIfNull(network);
        ArgumentNullException.ThrowIfNull(ids);
        adProviderName = ProviderName;
        _loadedLineName = adProviderName;
        _loadedLine = $"{adProviderName}: rewarded video loaded";
        _adUnitId = ids.AdUnitRewardedId;
        network.Initialize(ids.AdUnitAppId, UseTestDevice);
        rw = network.RewardedVideo;
        rw.OnAdLoaded += HandleLoaded;
        rw.OnAdFailedToLoad += HandleFailedToLoad;
        rw.OnAdOpening += OnRewardedVideoOpened;
        rw.OnAdStarted += OnRewardedVideoStartedPlaying;
        rw.OnAdRewarded += HandleRewarded;
        rw.OnAdClosed += HandleClosed;
        rw.OnAdLeavingApplication += OnRewardedVideoClicked;
        // Comes after the subscriptions because a load can fail inside the call: the desktop
        // network reports an empty ad unit identifier at once.
        RequestRewardedVideo();
    }

    public override void RequestRewardedVideo() => rw.LoadAd(AdRequest.Default, _adUnitId);

    public override void ShowRewardedVideo()
    {
        if (!rw.IsLoaded())
        {
            RequestRewardedVideo();
            return;
        }

        rw.Show();
        rewardedVideoLoaded = false;
    }

    // A video loads in the middle of a level: its log line is made once per provider name, not at each load.
    public override void OnRewardedVideoLoaded()
    {
        // Compares references, not text, so the usual load costs no string work; an equal name in
        // another string object merely rebuilds the line.
        if (!ReferenceEquals(_loadedLineName, adProviderName) || _loadedLine is null)
        {
            _loadedLineName = adProviderName;
            _loadedLine = $"{adProviderName}: rewarded video loaded";
        }

        Log.Info(_loadedLine);
    }

    public override void OnRewardedVideoFailedToLoad() => Log.Info($"{adProviderName}: rewarded video failed to load");

    /// <summary>The unsubscription, for a provider that is being thrown away.</summary>
    public void Detach()
    {
        // Each removal matches a subscription in the constructor; one left out would let the
        // network keep calling this provider.
        rw.OnAdLoaded -= HandleLoaded;
        rw.OnAdFailedToLoad -= HandleFailedToLoad;
        rw.OnAdOpening -= OnRewardedVideoOpened;
        rw.OnAdStarted -= OnRewardedVideoStartedPlaying;
        rw.OnAdRewarded -= HandleRewarded;
        rw.OnAdClosed -= HandleClosed;
        rw.OnAdLeavingApplication -= OnRewardedVideoClicked;
    }

    private void HandleLoaded()
    {
        rewardedVideoLoaded = true;
        OnRewardedVideoLoaded();
    }

    /// <summary>
    /// Does not retry: the flag stays false, and AdManager's next attempt to show requests again.
    /// </summary>
    private void HandleFailedToLoad(string reason)
    {
        rewardedVideoLoaded = false;
        Log.Info($"{adProviderName}: {reason}");
        OnRewardedVideoFailedToLoad();
    }

    private void HandleRewarded()
    {
        OnRewardedVideoFinished();
        rewardedVideoLoaded = false;
        if (GameRuntime.HasCurrent)
        {
            GameRuntime.Current.Analytics.Design("RewardedVideo Completed " + adProviderName);
        }

        RequestRewardedVideo();
    }

    private void HandleClosed()
    {
        // After a watched video HandleRewarded has already requested one; the desktop network
        // ignores this second request because it is loading.
        RequestRewardedVideo();
        OnRewardedVideoClosed();
    }
}
