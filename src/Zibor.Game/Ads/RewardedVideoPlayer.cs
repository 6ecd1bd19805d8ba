using System.Globalization;
using System.Numerics;
using Zibor.Engine.Audio;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Content.Sounds;
using Zibor.Game.Language;
using Zibor.Game.Sound;
using Zibor.Game.UI;

namespace Zibor.Game.Ads;

/// <summary>
/// Plays our feature video full screen over everything: the picture, its score, a bar of the time
/// left and a close button. It ends once, either watched to the end or closed early (the close
/// button, the back key, or the video's object going away with its scene), and says which.
/// </summary>
public sealed class RewardedVideoPlayer : Component
{
    /// <summary>Above every window of the game.</summary>
    public const int SortingOrder = 1000;

    public const float Duration = FeatureVideo.Duration;

    private Action<bool>? _onEnd;
    private FeatureVideo? _feature;
    private UIImage? _progress;
    private UIText? _countdown;
    private UIText? _seconds;
    private AudioSource? _score;
    private bool _resumeMusic;
    private int _shownSeconds = -1;

    /// <summary>Seconds of the video played.</summary>
    public float time { get; private set; }

    public bool testMode { get; private set; }

    public bool ended { get; private set; }

    public UIButton? closeButton { get; private set; }

    /// <summary>The player now showing, if any.</summary>
    public static RewardedVideoPlayer? Current => FindObjectOfType<RewardedVideoPlayer>();

    /// <summary>Builds the video in the active scene and starts it; null when it cannot be built.</summary>
    public static RewardedVideoPlayer? TryPlay(bool testMode, Action<bool> onEnd)
    {
        ArgumentNullException.ThrowIfNull(onEnd);
        try
        {
            var root = new GameObject("RewardedVideo");
            root.AddComponent<Canvas>(c => c.SortingOrder = SortingOrder);
            UIRect.Of(root).Stretch();
            var player = root.AddComponent<RewardedVideoPlayer>();
            player.testMode = testMode;
            player._onEnd = onEnd;
            player.Build();
            return player;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception("the rewarded video cannot be shown", e);
            return null;
        }
    }

    /// <summary>The close button's operation: leaving early is a skip.</summary>
    public void Close() => End(watched: false);

    protected override void Start()
    {
        _score?.Play();
        if (SoundManager.instance?.AS_BGMUSIC is { IsPlaying: true } music)
        {
            music.Pause();
            _resumeMusic = true;
        }
    }

    protected override void Update()
    {
        if (ended)
        {
            return;
        }

        if (GameRuntime.Current.Input.BackPressed)
        {
            Close();
            return;
        }

        time = MathF.Min(Duration, time + Time.DeltaTime);
        Show(time);
        if (time >= Duration)
        {
            End(watched: true);
        }
    }

    protected override void OnDestroy()
    {
        // Torn down with its scene before it ended: that is no finished video.
        if (!ended)
        {
            End(watched: false);
        }
    }

    private void End(bool watched)
    {
        if (ended)
        {
            return;
        }

        ended = true;
        _score?.Stop();
        if (_resumeMusic)
        {
            SoundManager.instance?.AS_BGMUSIC?.UnPause();
        }

        Log.Info(watched ? "rewarded video watched to the end" : $"rewarded video closed at {time:0.0} s");
        if (!GameObject.IsDestroyed)
        {
            Destroy(GameObject);
        }

        var onEnd = _onEnd;
        _onEnd = null;
        onEnd?.Invoke(watched);
    }

    private void Show(float t)
    {
        _feature?.Apply(t);
        if (_progress is not null)
        {
            _progress.FillAmount = t / Duration;
        }

        var left = (int)MathF.Ceiling(Duration - t);
        if (_countdown is not null && _seconds is not null && left != _shownSeconds)
        {
            // The number has a text of its own, so it falls where the language reads it last.
            _shownSeconds = left;
            _countdown.Text = DATADDOL.Text(left > 0 ? "VideoRewardIn" : "VideoRewardEarned");
            _seconds.Text = left > 0 ? left.ToString(CultureInfo.InvariantCulture) : "";
        }
    }

    private void Build()
    {
        // The black of the screen behind the picture; it also takes every tap meant for the game.
        WindowKit.Shade(GameObject, Color.Black, "Screen");

        _feature = FeatureVideo.Build(GameObject);

        // The bar of time along the bottom edge.
        var track = WindowKit.Placed(GameObject, "ProgressTrack", new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(1840f, 14f));
        track.AddComponent<UIImage>(i =>
        {
            i.Color = new Color(0f, 0f, 0f, 0.55f);
            i.RaycastTarget = false;
        });
        _progress = WindowKit.Stretched(track, "Progress").AddComponent<UIImage>(i =>
        {
            i.Color = Color.FromHex("#FFC23A");
            i.FillMethod = FillMethod.Horizontal;
            i.FillOrigin = FillOrigin.Left;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });

        // The badge that says what this is and how long until the reward.
        var badge = WindowKit.Placed(GameObject, "Badge", new Vector2(0f, 1f), new Vector2(36f, -30f), new Vector2(520f, 84f));
        WindowKit.Backing(badge, HudArt.Plate(520, 84, 30), "Plate");
        var rightToLeft = DATADDOL.instance?.i18n.isArabic ?? false;
        _countdown = WindowKit.Fit(FeatureVideo.Label(badge, "Countdown", "", 38f, new Vector2(0.5f, 0.5f), new Vector2(rightToLeft ? 40f : -40f, 0f), new Vector2(400f, 70f)), 22f);
        _seconds = FeatureVideo.Label(badge, "Seconds", "", 44f, new Vector2(rightToLeft ? 0f : 1f, 0.5f), new Vector2(rightToLeft ? 30f : -30f, 0f), new Vector2(80f, 70f));
        _seconds.Color = Color.FromHex("#FFD56B");
        if (testMode)
        {
            var test = FeatureVideo.Label(GameObject, "TestMode", DATADDOL.Text("VideoTestMode"), 30f, new Vector2(0f, 1f), new Vector2(40f, -124f), new Vector2(400f, 40f));
            test.Alignment = TextAnchor.MiddleLeft;
            test.Color = Color.FromHex("#FFD56B");
        }

        var close = WindowKit.Placed(GameObject, "Close", new Vector2(1f, 1f), new Vector2(-28f, -20f), new Vector2(112f, 112f));
        var face = close.AddComponent<UIImage>(i => i.Sprite = AdArt.CloseButton());
        closeButton = close.AddComponent<UIButton>(b => b.TargetGraphic = face);
        closeButton.OnClick.AddListener(Close);

        _score = GameObject.AddComponent<AudioSource>(a =>
        {
            a.Clip = SoundBank.FeatureScore;
            a.Loop = false;
        });
        Show(0f);
    }
}
