using System.Numerics;

namespace Zibor.Engine.Input;

/// <summary>
/// The input of one frame. The mouse's left button is finger 0 and touchscreen points follow; keys
/// and the gamepad make touches too, so the game's touch logic is the one source of truth: a tap key
/// (Space, Up, W, gamepad A) is a finger held while the key is, and a slide key (Down, S, gamepad
/// down) is a finger that swipes down and stays until the key is released. The back key is Escape
/// or gamepad B.
/// </summary>
public sealed class InputSystem
{
    public const int MouseFinger = 0;
    public const int TapKeyFinger = 100;
    public const int SwipeKeyFinger = 101;

    /// <summary>Where key touches happen: the middle of the canvas, away from the buttons at its edges.</summary>
    public static readonly Vector2 KeyTouchPosition = new(960, 620);

    /// <summary>How far down a slide key swipes, in canvas pixels.</summary>
    public const float KeySwipeDistance = 240f;

    private readonly RawInput _raw = new();
    private readonly Dictionary<int, Vector2> _previous = [];
    private readonly Dictionary<int, Vector2> _current = [];
    private readonly List<Touch> _touches = [];
    private readonly HashSet<Key> _keysPrevious = [];
    private readonly HashSet<Key> _keysNow = [];
    private readonly HashSet<GamepadButton> _padPrevious = [];
    private readonly HashSet<GamepadButton> _padNow = [];
    private int _swipeFrames;
    private bool _pointerIsScreen;

    public IInputSource? Source { get; set; }

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public bool BackPressed { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    public Touch GetTouch(int index) => _touches[index];

    public bool GetKey(Key key) => _keysNow.Contains(key);

    public bool GetKeyDown(Key key) => _keysNow.Contains(key) && !_keysPrevious.Contains(key);

    public bool GetKeyUp(Key key) => !_keysNow.Contains(key) && _keysPrevious.Contains(key);

    public bool GetButtonDown(GamepadButton button) => _padNow.Contains(button) && !_padPrevious.Contains(button);

    public bool GetButton(GamepadButton button) => _padNow.Contains(button);

    public bool GetButtonUp(GamepadButton button) => !_padNow.Contains(button) && _padPrevious.Contains(button);

    internal void BeginFrame()
    {
        _raw.ScreenTouches.Clear();
        _raw.KeysHeld.Clear();
        _raw.GamepadHeld.Clear();
        _raw.GamepadStickY = 0;
        Source?.Poll(_raw);

        _keysPrevious.Clear();
        _keysPrevious.UnionWith(_keysNow);
        _keysNow.Clear();
        _keysNow.UnionWith(_raw.KeysHeld);
        _padPrevious.Clear();
        _padPrevious.UnionWith(_padNow);
        _padNow.Clear();
        _padNow.UnionWith(_raw.GamepadHeld);

        BackPressed = GetKeyDown(Key.Escape) || GetButtonDown(GamepadButton.B);

        _previous.Clear();
        foreach (var (id, pos) in _current)
        {
            _previous[id] = pos;
        }

        _current.Clear();
        if (_raw.MouseDown)
        {
            _current[MouseFinger] = _raw.MousePosition;
        }

        foreach (var (id, pos) in _raw.ScreenTouches)
        {
            _current[RawInput.FirstScreenFinger + id] = pos;
        }

        if (GetKey(Key.Space) || GetKey(Key.Up) || GetKey(Key.W) || _padNow.Contains(GamepadButton.A))
        {
            _current[TapKeyFinger] = KeyTouchPosition;
        }

        var slideHeld = GetKey(Key.Down) || GetKey(Key.S) || _padNow.Contains(GamepadButton.DPadDown) || _raw.GamepadStickY < -0.5f;
        if (slideHeld)
        {
            // The finger lands, then moves down one frame later, so the swipe has a beginning to measure from.
            _current[SwipeKeyFinger] = _swipeFrames == 0 ? KeyTouchPosition : KeyTouchPosition - new Vector2(0, KeySwipeDistance);
            _swipeFrames++;
        }
        else
        {
            _swipeFrames = 0;
        }

        _touches.Clear();
        foreach (var (id, pos) in _current)
        {
            if (_previous.TryGetValue(id, out var before))
            {
                var delta = pos - before;
                _touches.Add(new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            }
        }

        foreach (var (id, pos) in _previous)
        {
            if (!_current.ContainsKey(id))
            {
                _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
            }
        }

        var wasDown = PointerDown;
        PointerDown = _raw.MouseDown || _raw.ScreenTouches.Count > 0;
        if (_raw.ScreenTouches.Count > 0 && !_raw.MouseDown)
        {
            PointerPosition = FirstValue(_raw.ScreenTouches);
            _pointerIsScreen = true;
        }
        else if (_raw.MouseDown || !_pointerIsScreen)
        {
            PointerPosition = _raw.MousePosition;
            _pointerIsScreen = false;
        }

        PointerPressedThisFrame = PointerDown && !wasDown;
        PointerReleasedThisFrame = !PointerDown && wasDown;
    }

    private static Vector2 FirstValue(Dictionary<int, Vector2> map)
    {
        foreach (var (_, v) in map)
        {
            return v;
        }

        return Vector2.Zero;
    }
}
