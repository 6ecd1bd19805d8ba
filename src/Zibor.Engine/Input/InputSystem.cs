using System.Numerics;

namespace Zibor.Engine.Input;

/// <summary>
/// The input of one frame. The mouse's left button is finger 0 and touchscreen points follow. Keys,
/// gamepad buttons and gestures reach the game through the actions it declares in
/// <see cref="Actions"/>; the engine binds nothing itself.
/// Every press and release is kept, in order: a key tapped inside one frame counts as a press (and a
/// release) of that frame, and a mouse click inside one frame becomes a touch that begins this frame
/// and ends the next, so the touch logic sees both phases.
/// </summary>
public sealed class InputSystem
{
    public const int MouseFinger = 0;

    /// <summary>How far the left stick must be pushed to count as held.</summary>
    public const float StickThreshold = 0.5f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly RawInput _raw = new();
    // Sized for a hand of fingers from the start, so the first touch of a game allocates nothing.
    private readonly Dictionary<int, Vector2> _previous = new(FingerRoom);
    private readonly Dictionary<int, Vector2> _current = new(FingerRoom);
    private readonly List<Touch> _touches = new(FingerRoom);
    private readonly bool[] _keysHeld = new bool[KeyCount];
    private readonly int[] _keyPresses = new int[KeyCount];
    private readonly int[] _keyReleases = new int[KeyCount];
    private readonly bool[] _buttonsHeld = new bool[ButtonCount];
    private readonly int[] _buttonPresses = new int[ButtonCount];
    private readonly int[] _buttonReleases = new int[ButtonCount];
    private readonly List<InputEvent> _mouseQueue = new(8);
    private readonly Dictionary<int, GestureTrack> _gestureTracks = new(FingerRoom);

    private const int FingerRoom = 12;
    private readonly List<int> _scratchIds = new(8);
    private readonly int[] _gesturePresses = new int[3];
    private readonly int[] _gestureReleases = new int[3];
    private readonly bool[] _gestureHeld = new bool[3];
    private readonly InputDevice[] _gestureDevice = new InputDevice[3];
    private bool _mouseDown;
    private Vector2 _mousePosition;
    private bool _pointerIsScreen;

    public IInputSource? Source { get; set; }

    /// <summary>The actions the game declared and their state this frame.</summary>
    public InputBindings Actions { get; } = new();

    /// <summary>The game's "go back" action; <see cref="BackPressed"/> reads it.</summary>
    public InputAction? BackAction { get; set; }

    /// <summary>A tap ends no farther than this from where it began, canvas pixels.</summary>
    public float TapSlop { get; set; } = 40f;

    /// <summary>How far a finger travels for a swipe gesture, canvas pixels.</summary>
    public float SwipeDistance { get; set; } = 60f;

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public bool BackPressed => BackAction is { Pressed: true };

    /// <summary>The device of the latest press of any kind: the game words its prompts by it.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>Left stick y this frame (down is negative).</summary>
    public float StickY { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    public Touch GetTouch(int index) => _touches[index];

    public bool GetKey(Key key) => _keysHeld[(int)key];

    /// <summary>The key went down this frame (also when it came up again inside the frame).</summary>
    public bool GetKeyDown(Key key) => _keyPresses[(int)key] > 0;

    public bool GetKeyUp(Key key) => _keyReleases[(int)key] > 0;

    public int KeyPresses(Key key) => _keyPresses[(int)key];

    public int KeyReleases(Key key) => _keyReleases[(int)key];

    public bool GetButton(GamepadButton button) => _buttonsHeld[(int)button];

    public bool GetButtonDown(GamepadButton button) => _buttonPresses[(int)button] > 0;

    public int ButtonPresses(GamepadButton button) => _buttonPresses[(int)button];

    public int ButtonReleases(GamepadButton button) => _buttonReleases[(int)button];

    internal int GesturePresses(TouchGesture gesture, out bool held, out int releases, out InputDevice device)
    {
        var i = (int)gesture;
        held = _gestureHeld[i];
        releases = _gestureReleases[i];
        device = _gestureDevice[i];
        return _gesturePresses[i];
    }

    public bool GetButtonUp(GamepadButton button) => _buttonReleases[(int)button] > 0;

    internal void BeginFrame()
    {
        _raw.ScreenTouches.Clear();
        _raw.KeysHeld.Clear();
        _raw.GamepadHeld.Clear();
        _raw.Events.Clear();
        _raw.GamepadStickY = 0;
        Source?.Poll(_raw);

        ReadKeysAndButtons();
        StickY = _raw.GamepadStickY;
        ReadMouse();
        BuildTouches();
        ReadGestures();
        ReadPointer();
        Actions.Update(this);
    }

    private void ReadKeysAndButtons()
    {
        Array.Clear(_keyPresses);
        Array.Clear(_keyReleases);
        Array.Clear(_buttonPresses);
        Array.Clear(_buttonReleases);
        foreach (var e in _raw.Events)
        {
            if (e.Device == InputDevice.Keyboard && (uint)e.Code < (uint)KeyCount)
            {
                Apply(_keysHeld, _keyPresses, _keyReleases, e.Code, e.Down);
            }
            else if (e.Device == InputDevice.Gamepad && (uint)e.Code < (uint)ButtonCount)
            {
                Apply(_buttonsHeld, _buttonPresses, _buttonReleases, e.Code, e.Down);
            }
        }

        // The held state at the end of the frame has the last word (sources that only poll send no events).
        for (var k = 0; k < KeyCount; k++)
        {
            Apply(_keysHeld, _keyPresses, _keyReleases, k, _raw.KeysHeld.Contains((Key)k));
        }

        for (var b = 0; b < ButtonCount; b++)
        {
            Apply(_buttonsHeld, _buttonPresses, _buttonReleases, b, _raw.GamepadHeld.Contains((GamepadButton)b));
        }

        for (var k = 0; k < KeyCount; k++)
        {
            if (_keyPresses[k] > 0)
            {
                LastDevice = InputDevice.Keyboard;
                break;
            }
        }

        for (var b = 0; b < ButtonCount; b++)
        {
            if (_buttonPresses[b] > 0)
            {
                LastDevice = InputDevice.Gamepad;
                break;
            }
        }
    }

    private static void Apply(bool[] held, int[] presses, int[] releases, int i, bool down)
    {
        if (down && !held[i])
        {
            presses[i]++;
        }
        else if (!down && held[i])
        {
            releases[i]++;
        }

        held[i] = down;
    }

    /// <summary>
    /// Queues the mouse's presses and releases and applies one change of state per frame, so a click
    /// inside one frame still shows as a touch that begins and then ends.
    /// </summary>
    private void ReadMouse()
    {
        var tail = _mouseQueue.Count > 0 ? _mouseQueue[^1].Down : _mouseDown;
        foreach (var e in _raw.Events)
        {
            if (e.Device == InputDevice.Mouse && e.Down != tail)
            {
                _mouseQueue.Add(e);
                tail = e.Down;
            }
        }

        if (_raw.MouseDown != tail)
        {
            _mouseQueue.Add(InputEvent.OfMouse(_raw.MouseDown, _raw.MousePosition));
        }

        if (_mouseQueue.Count > 0)
        {
            var next = _mouseQueue[0];
            _mouseQueue.RemoveAt(0);
            _mouseDown = next.Down;
            _mousePosition = _mouseQueue.Count == 0 && next.Down == _raw.MouseDown ? _raw.MousePosition : next.Position;
            if (next.Down)
            {
                LastDevice = InputDevice.Mouse;
            }
        }
        else
        {
            _mousePosition = _raw.MousePosition;
        }
    }

    private void BuildTouches()
    {
        _previous.Clear();
        foreach (var (id, pos) in _current)
        {
            _previous[id] = pos;
        }

        _current.Clear();
        if (_mouseDown)
        {
            _current[MouseFinger] = _mousePosition;
        }

        foreach (var (id, pos) in _raw.ScreenTouches)
        {
            var finger = RawInput.FirstScreenFinger + id;
            _current[finger] = pos;
            if (!_previous.ContainsKey(finger))
            {
                LastDevice = InputDevice.Touchscreen;
            }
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
    }

    private void ReadGestures()
    {
        Array.Clear(_gesturePresses);
        Array.Clear(_gestureReleases);
        var wasHeld0 = _gestureHeld[(int)TouchGesture.SwipeDown];
        var wasHeld1 = _gestureHeld[(int)TouchGesture.SwipeUp];
        _gestureHeld[(int)TouchGesture.SwipeDown] = false;
        _gestureHeld[(int)TouchGesture.SwipeUp] = false;
        foreach (var touch in _touches)
        {
            var device = touch.FingerId == MouseFinger ? InputDevice.Mouse : InputDevice.Touchscreen;
            if (touch.Phase == TouchPhase.Began)
            {
                _gestureTracks[touch.FingerId] = new GestureTrack(touch.Position, 0, 0);
                continue;
            }

            if (!_gestureTracks.TryGetValue(touch.FingerId, out var track))
            {
                continue;
            }

            var moved = touch.Position - track.Start;
            var far = MathF.Max(track.Farthest, moved.Length());
            var swipe = track.Swipe;
            if (swipe == 0 && -moved.Y >= SwipeDistance)
            {
                swipe = -1;
                Press(TouchGesture.SwipeDown, device);
            }
            else if (swipe == 0 && moved.Y >= SwipeDistance)
            {
                swipe = 1;
                Press(TouchGesture.SwipeUp, device);
            }

            if (touch.Phase == TouchPhase.Ended)
            {
                _gestureTracks.Remove(touch.FingerId);
                if (far <= TapSlop)
                {
                    Press(TouchGesture.Tap, device);
                    _gestureReleases[(int)TouchGesture.Tap]++;
                }
            }
            else
            {
                _gestureTracks[touch.FingerId] = new GestureTrack(track.Start, far, swipe);
                if (swipe != 0)
                {
                    _gestureHeld[swipe < 0 ? (int)TouchGesture.SwipeDown : (int)TouchGesture.SwipeUp] = true;
                }
            }
        }

        // Fingers that vanished without an end (a cancelled touch) stop being tracked.
        _scratchIds.Clear();
        foreach (var (id, _) in _gestureTracks)
        {
            if (!_current.ContainsKey(id))
            {
                _scratchIds.Add(id);
            }
        }

        foreach (var id in _scratchIds)
        {
            _gestureTracks.Remove(id);
        }

        if (wasHeld0 && !_gestureHeld[(int)TouchGesture.SwipeDown])
        {
            _gestureReleases[(int)TouchGesture.SwipeDown]++;
        }

        if (wasHeld1 && !_gestureHeld[(int)TouchGesture.SwipeUp])
        {
            _gestureReleases[(int)TouchGesture.SwipeUp]++;
        }
    }

    private void Press(TouchGesture gesture, InputDevice device)
    {
        _gesturePresses[(int)gesture]++;
        _gestureDevice[(int)gesture] = device;
    }

    private void ReadPointer()
    {
        var wasDown = PointerDown;
        PointerDown = _mouseDown || _raw.ScreenTouches.Count > 0;
        if (_raw.ScreenTouches.Count > 0 && !_mouseDown)
        {
            PointerPosition = FirstValue(_raw.ScreenTouches);
            _pointerIsScreen = true;
        }
        else if (_mouseDown || !_pointerIsScreen)
        {
            PointerPosition = _mousePosition;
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

    private readonly record struct GestureTrack(Vector2 Start, float Farthest, int Swipe);
}
