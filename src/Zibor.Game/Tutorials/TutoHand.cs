using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;

namespace Zibor.Game.Tutorials;

/// <summary>
/// The tutorials' animated hand, driven by the bool parameters "Tap", "HideTap", "Slide" and
/// "HideSlide": it taps in place or swipes down, and is hidden while neither gesture plays. The
/// picture follows the input the player uses: the hand, a key (Space, Down) or a pad button (A,
/// down), the same gesture in each.
/// </summary>
public class TutoHand : Component
{
    public const string Tap = "Tap";
    public const string HideTap = "HideTap";
    public const string Slide = "Slide";
    public const string HideSlide = "HideSlide";

    /// <summary>Seconds of one tap or one swipe.</summary>
    public const float Period = 1.1f;

    /// <summary>How far a swipe goes down, in canvas pixels.</summary>
    public const float SwipeDistance = 150f;

    public UIImage? picture;

    public Sprite? handSprite;
    public Sprite? spaceKeySprite;
    public Sprite? downKeySprite;
    public Sprite? padTapSprite;
    public Sprite? padDownSprite;

    /// <summary>The hand hangs above its point, finger down (for a button at the screen's bottom edge).</summary>
    public bool pointDown;

    // Every parameter has its entry from the start, so the first gesture of a level adds nothing.
    private readonly Dictionary<string, bool> _bools = new(4)
    {
        [Tap] = false,
        [HideTap] = false,
        [Slide] = false,
        [HideSlide] = false,
    };
    private float _time;
    private Vector2 _rest;
    private bool _restKnown;

    public void SetBool(string parameter, bool value)
    {
        if (value && !GetBool(parameter) && parameter is Tap or Slide)
        {
            _time = 0f;
        }

        _bools[parameter] = value;
    }

    public bool GetBool(string parameter) => _bools.TryGetValue(parameter, out var v) && v;

    /// <summary>The gesture playing now: "Slide", "Tap" or nothing.</summary>
    public string? Gesture => GetBool(Slide) && !GetBool(HideSlide) ? Slide : GetBool(Tap) && !GetBool(HideTap) ? Tap : null;

    /// <summary>The picture for <paramref name="gesture"/> and <paramref name="kind"/>.</summary>
    public Sprite? SpriteFor(string gesture, InputKind kind) => kind switch
    {
        InputKind.Keyboard => gesture == Slide ? downKeySprite : spaceKeySprite,
        InputKind.Gamepad => gesture == Slide ? padDownSprite : padTapSprite,
        _ => handSprite,
    } ?? handSprite;

    protected override void Start() => Animate(0f);

    protected override void Update() => Animate(GameRuntime.Current.Clock.DeltaTime);

    private void Animate(float dt)
    {
        if (picture is null)
        {
            return;
        }

        var rect = UIRect.Of(picture.GameObject);
        if (!_restKnown)
        {
            _rest = rect.AnchoredPosition;
            _restKnown = true;
        }

        var gesture = Gesture;
        if (gesture is null)
        {
            picture.Opacity = 0f;
            rect.AnchoredPosition = _rest;
            return;
        }

        _time += dt;
        var kind = LastInput.CurrentKind;
        picture.Sprite = SpriteFor(gesture, kind);
        var phase = _time % Period / Period;
        if (gesture == Slide)
        {
            // Down and fading near the end, then back at the top.
            var move = Math.Clamp(phase / 0.7f, 0f, 1f);
            var eased = 1f - ((1f - move) * (1f - move));
            var keyLike = kind != InputKind.Touch;
            rect.AnchoredPosition = _rest - new Vector2(0f, keyLike ? 18f * eased : SwipeDistance * eased);
            picture.Opacity = phase < 0.75f ? 1f : 1f - ((phase - 0.75f) / 0.25f);
            picture.Transform.LocalScale = Vector3.One * (keyLike ? 1f - (0.1f * eased) : 1f);
        }
        else
        {
            // A press: in and out once per period.
            var press = phase < 0.3f ? phase / 0.3f : phase < 0.55f ? 1f - ((phase - 0.3f) / 0.25f) : 0f;
            var toward = pointDown && kind == InputKind.Touch ? -1f : 1f;
            rect.AnchoredPosition = _rest - new Vector2(0f, 14f * press * toward);
            picture.Opacity = 1f;
            var scale = 1f - (0.12f * press);
            picture.Transform.LocalScale = new Vector3(scale, scale * toward, 1f);
        }
    }
}
