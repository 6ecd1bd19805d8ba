/*
 * Hand-driven doubles for the two ad interfaces, which let a test decide when a video is ready,
 * loads, pays out or closes. The code under test calls the interface members, which record the
 * call and, for an ad unit's Show, raise the two start events. The test then plays the network's
 * answer through methods such as Report or Loaded, and the handlers run synchronously inside that
 * call.
 */
using Zibor.Game.Ads;

namespace Zibor.Game.Tests.Ads;

/// <summary>A placement network that is ready when told and reports the shown video's result on command.</summary>
internal sealed class StandInPlacementNetwork : IPlacementNetwork
{
    private ShowOptions? _showing;

    public bool Ready { get; set; }

    public int Shows { get; private set; }

    public bool TestMode { get; private set; }

    public bool IsInitialized { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        TestMode = testMode;
    }

    public bool IsReady(string placementId) => Ready;

    public void Show(string placementId, ShowOptions options)
    {
        Shows++;
        _showing = options;
    }

    public void Report(ShowResult result)
    {
        // Taken and cleared before the callback runs, so a callback that shows another video keeps
        // its new options. A second Report for the same show throws.
        var options = _showing ?? throw new InvalidOperationException("no placement video is showing");
        _showing = null;
        options.resultCallback?.Invoke(result);
    }
}

/// <summary>An ad-unit network whose loads, rewards and closes happen on command.</summary>
internal sealed class StandInAdUnitNetwork : IAdUnitNetwork, IRewardedVideoAd
{
    private bool _loaded;

    public int Loads { get; private set; }

    public int Shows { get; private set; }

    public IRewardedVideoAd RewardedVideo => this;

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdStarted;

    public event Action? OnAdRewarded;

    public event Action? OnAdClosed;

    public event Action? OnAdLeavingApplication;

    public void Initialize(string appId, bool testMode)
    {
    }

    public bool IsLoaded() => _loaded;

    /// <summary>
    /// Only counts the request; IsLoaded changes when the test calls Loaded or FailedToLoad.
    /// </summary>
    public void LoadAd(AdRequest request, string adUnitId) => Loads++;

    public void Show()
    {
        Shows++;
        // Dropped before the events, so a handler that asks IsLoaded already sees the ad as used
        // up.
        _loaded = false;
        OnAdOpening?.Invoke();
        OnAdStarted?.Invoke();
    }

    public void Loaded()
    {
        _loaded = true;
        OnAdLoaded?.Invoke();
    }

    public void FailedToLoad()
    {
        _loaded = false;
        OnAdFailedToLoad?.Invoke("stand-in: no fill");
    }

    public void Rewarded() => OnAdRewarded?.Invoke();

    public void Closed() => OnAdClosed?.Invoke();

    public void LeftTheGame() => OnAdLeavingApplication?.Invoke();
}
