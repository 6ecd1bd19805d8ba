using System.Collections;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Routines;
using Zibor.Engine.Runtime;

namespace Zibor.Game.Ads;

/// <summary>
/// The desktop's placement network: there is no outside network on a desktop, so it serves the
/// game's own feature video. Once started it prepares a video by itself and, after each one shown,
/// prepares the next. Its routines run on <paramref name="host"/> (the manager), on the main loop.
/// </summary>
public sealed class DesktopPlacementNetwork(Component host) : IPlacementNetwork
{
    /// <summary>Seconds a video takes to be ready, at start and after each one shown.</summary>
    public const float PrepareSeconds = 1.5f;

    private bool _ready;
    private bool _showing;

    public bool IsInitialized { get; private set; }

    public bool TestMode { get; private set; }

    public string GameId { get; private set; } = "";

    public void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
        Log.Info($"placement network started for '{gameId}'{(testMode ? " in test mode" : "")}");

        // The pictures and the score are made aside, so the first video starts without a wait.
        _ = Task.Run(() =>
        {
            try
            {
                FeatureVideo.Preload();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Exception("preparing the feature video", e);
            }
        });
        Prepare();
    }

    public bool IsReady(string placementId) => IsInitialized && _ready && !_showing && !string.IsNullOrEmpty(placementId);

    public void Show(string placementId, ShowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!IsReady(placementId))
        {
            options.resultCallback?.Invoke(ShowResult.Failed);
            return;
        }

        _ready = false;
        _showing = true;
        var player = RewardedVideoPlayer.TryPlay(TestMode, watched =>
        {
            _showing = false;
            Prepare();
            options.resultCallback?.Invoke(watched ? ShowResult.Finished : ShowResult.Skipped);
        });
        if (player is null)
        {
            _showing = false;
            Prepare();
            options.resultCallback?.Invoke(ShowResult.Failed);
        }
    }

    private void Prepare()
    {
        if (!host.IsDestroyed)
        {
            host.StartCoroutine(PrepareAfterWait());
        }
    }

    private IEnumerator PrepareAfterWait()
    {
        yield return new WaitForSeconds(PrepareSeconds);
        _ready = true;
    }
}

/// <summary>
/// The desktop's ad-unit network: a video is loaded on request (it takes a moment and, outside test
/// mode, the network may have none to give: <paramref name="fillRate"/> is the share of requests
/// it fills), then shown once. Notifications come back on the main loop.
/// </summary>
public sealed class DesktopAdUnitNetwork(Component host, float fillRate = 1f) : IAdUnitNetwork
{
    private readonly DesktopRewardedVideo _video = new(host, fillRate);

    public IRewardedVideoAd RewardedVideo => _video;

    public void Initialize(string appId, bool testMode)
    {
        _video.TestMode = testMode;
        Log.Info($"ad-unit network started for '{appId}'{(testMode ? " in test mode" : "")}");
    }

    private sealed class DesktopRewardedVideo(Component host, float fillRate) : IRewardedVideoAd
    {
        /// <summary>Seconds a load takes.</summary>
        public const float LoadSeconds = 1f;

        private enum State
        {
            Empty,
            Loading,
            Loaded,
            Showing,
        }

        private State _state;

        public bool TestMode { get; set; }

        public event Action? OnAdLoaded;

        public event Action<string>? OnAdFailedToLoad;

        public event Action? OnAdOpening;

        public event Action? OnAdStarted;

        public event Action? OnAdRewarded;

        public event Action? OnAdClosed;

        // Nothing on the desktop leads out of the game from a video.
        public event Action? OnAdLeavingApplication
        {
            add { }
            remove { }
        }

        public bool IsLoaded() => _state == State.Loaded;

        public void LoadAd(AdRequest request, string adUnitId)
        {
            // One load at a time; a video already waiting stays the one to show.
            if (_state != State.Empty || host.IsDestroyed)
            {
                return;
            }

            if (string.IsNullOrEmpty(adUnitId))
            {
                OnAdFailedToLoad?.Invoke("no ad unit identifier is set");
                return;
            }

            _state = State.Loading;
            host.StartCoroutine(Load());
        }

        public void Show()
        {
            if (_state != State.Loaded)
            {
                return;
            }

            _state = State.Showing;
            OnAdOpening?.Invoke();
            var player = RewardedVideoPlayer.TryPlay(TestMode, watched =>
            {
                _state = State.Empty;
                if (watched)
                {
                    OnAdRewarded?.Invoke();
                }

                OnAdClosed?.Invoke();
            });
            if (player is null)
            {
                _state = State.Empty;
                OnAdClosed?.Invoke();
                return;
            }

            OnAdStarted?.Invoke();
        }

        private IEnumerator Load()
        {
            yield return new WaitForSeconds(LoadSeconds);
            if (_state != State.Loading)
            {
                yield break;
            }

            var filled = TestMode || fillRate >= 1f || GameRuntime.Current.Random.Value < fillRate;
            if (filled)
            {
                _state = State.Loaded;
                OnAdLoaded?.Invoke();
            }
            else
            {
                _state = State.Empty;
                OnAdFailedToLoad?.Invoke("no video to give this time");
            }
        }
    }
}
