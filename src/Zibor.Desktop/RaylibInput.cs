using Raylib_cs;
using Zibor.Engine.Input;
using EngineGamepadButton = Zibor.Engine.Input.GamepadButton;
using RlGamepadButton = Raylib_cs.GamepadButton;

namespace Zibor.Desktop;

/// <summary>
/// Reads the mouse, touchscreen, keyboard and first gamepad through raylib, in canvas pixels (y up).
/// A press that begins in the black bars is ignored; one that began on the canvas is followed
/// wherever it goes until it is released. Presses are reported as events, in order, so a key tapped
/// or a button clicked inside one frame still counts: keys from raylib's queue of presses, the mouse
/// from its pressed and released flags plus the clicks it lost (see <see cref="LostClickWatch"/>).
/// </summary>
public sealed class RaylibInput(Func<Letterbox> letterbox) : IInputSource, IDisposable
{
    private const int Gamepad = 0;

    private static readonly (KeyboardKey From, Key To)[] KeyMap =
    [
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12),
        (KeyboardKey.LeftAlt, Key.LeftAlt),
        (KeyboardKey.RightAlt, Key.RightAlt),
        (KeyboardKey.LeftShift, Key.LeftShift),
        (KeyboardKey.LeftControl, Key.LeftControl),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.Tab, Key.Tab),
    ];

    private static readonly (RlGamepadButton From, EngineGamepadButton To)[] PadMap =
    [
        (RlGamepadButton.RightFaceDown, EngineGamepadButton.A),
        (RlGamepadButton.RightFaceRight, EngineGamepadButton.B),
        (RlGamepadButton.LeftFaceDown, EngineGamepadButton.DPadDown),
        (RlGamepadButton.LeftFaceUp, EngineGamepadButton.DPadUp),
        (RlGamepadButton.MiddleRight, EngineGamepadButton.Start),
        (RlGamepadButton.LeftFaceLeft, EngineGamepadButton.DPadLeft),
        (RlGamepadButton.LeftFaceRight, EngineGamepadButton.DPadRight),
    ];

    private static readonly Dictionary<int, Key> KeyByCode = KeyMap.ToDictionary(m => (int)m.From, m => m.To);

    private readonly HashSet<int> _followedTouches = [];
    private readonly HashSet<int> _touchesNow = [];
    private readonly HashSet<Key> _keysBefore = [];
    private readonly HashSet<Key> _pressedNow = [];
    private readonly LostClickWatch? _lostClicks = LostClickWatch.TryOpen();
    private readonly RawInput _scratch = new();
    private readonly List<InputEvent> _pending = [];
    private bool _mouseFollowed;
    private bool _frameRead;

    /// <summary>Clicks raylib lost and this input gave back, since the start.</summary>
    public int ClicksRecovered { get; private set; }

    public void Dispose() => _lostClicks?.Dispose();

    /// <summary>
    /// raylib keeps a frame's presses (its key queue, the mouse's pressed and released flags) for
    /// that window frame only, while a level in whole steps may poll none, one or several times in
    /// it. The first poll of a window frame takes its presses; later ones only the held state; a
    /// frame that no poll read keeps its presses for the next poll (see <see cref="EndWindowFrame"/>).
    /// </summary>
    public void Poll(RawInput raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        if (_frameRead)
        {
            ClearRaw(_scratch);
            PollDevices(_scratch);
            raw.MouseDown = _scratch.MouseDown;
            raw.MousePosition = _scratch.MousePosition;
            foreach (var (id, point) in _scratch.ScreenTouches)
            {
                raw.ScreenTouches[id] = point;
            }

            // Plain loops: the sets' own enumerators, no boxed one per poll.
            foreach (var key in _scratch.KeysHeld)
            {
                raw.KeysHeld.Add(key);
            }

            foreach (var button in _scratch.GamepadHeld)
            {
                raw.GamepadHeld.Add(button);
            }

            raw.GamepadStickY = _scratch.GamepadStickY;
            return;
        }

        _frameRead = true;
        raw.Events.AddRange(_pending);
        _pending.Clear();
        PollDevices(raw);
    }

    /// <summary>Called once per window frame before its end: presses no poll took this frame wait for the next one.</summary>
    public void EndWindowFrame()
    {
        if (!_frameRead)
        {
            ClearRaw(_scratch);
            PollDevices(_scratch);
            _pending.AddRange(_scratch.Events);
        }

        _frameRead = false;
    }

    private static void ClearRaw(RawInput raw)
    {
        raw.ScreenTouches.Clear();
        raw.KeysHeld.Clear();
        raw.GamepadHeld.Clear();
        raw.Events.Clear();
        raw.GamepadStickY = 0;
        raw.MouseDown = false;
    }

    private void PollDevices(RawInput raw)
    {
        var box = letterbox();

        var mouseInside = box.ToCanvas(Raylib.GetMousePosition(), out var mouse);
        raw.MousePosition = mouse;
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var lost = _lostClicks?.LostClicks(pressed, released, down, mouseInside && Raylib.IsWindowFocused()) ?? 0;
        for (var i = 0; i < lost; i++)
        {
            raw.Events.Add(InputEvent.OfMouse(down: true, mouse));
            raw.Events.Add(InputEvent.OfMouse(down: false, mouse));
        }

        ClicksRecovered += lost;
        if (_mouseFollowed && released)
        {
            // Released and (maybe) pressed again inside this frame: the release comes first.
            raw.Events.Add(InputEvent.OfMouse(down: false, mouse));
            _mouseFollowed = false;
        }

        if (pressed)
        {
            // Only a press that began on the canvas counts; a drag out to the bars keeps going.
            _mouseFollowed = mouseInside;
            if (_mouseFollowed)
            {
                raw.Events.Add(InputEvent.OfMouse(down: true, mouse));
            }
        }

        if (!down)
        {
            if (_mouseFollowed)
            {
                // Pressed and released inside this frame.
                raw.Events.Add(InputEvent.OfMouse(down: false, mouse));
            }

            _mouseFollowed = false;
        }

        raw.MouseDown = _mouseFollowed;

        _touchesNow.Clear();
        var touches = Raylib.GetTouchPointCount();
        for (var i = 0; i < touches; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            _touchesNow.Add(id);
            var inside = box.ToCanvas(Raylib.GetTouchPosition(i), out var point);
            if (_followedTouches.Contains(id) || (inside && _followedTouches.Add(id)))
            {
                raw.ScreenTouches[id] = point;
            }
        }

        _followedTouches.IntersectWith(_touchesNow);

        foreach (var (from, to) in KeyMap)
        {
            if (Raylib.IsKeyDown(from))
            {
                raw.KeysHeld.Add(to);
            }
        }

        // raylib queues every key press of the frame, even one already let go again.
        _pressedNow.Clear();
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (!KeyByCode.TryGetValue(code, out var key))
            {
                continue;
            }

            if (_keysBefore.Contains(key) || _pressedNow.Contains(key))
            {
                // Held before (or pressed already this frame): it went up first.
                raw.Events.Add(InputEvent.OfKey(key, down: false));
            }

            raw.Events.Add(InputEvent.OfKey(key, down: true));
            _pressedNow.Add(key);
        }

        foreach (var key in _pressedNow)
        {
            if (!raw.KeysHeld.Contains(key))
            {
                raw.Events.Add(InputEvent.OfKey(key, down: false));
            }
        }

        _keysBefore.Clear();
        foreach (var key in raw.KeysHeld)
        {
            _keysBefore.Add(key);
        }

        if (Raylib.IsGamepadAvailable(Gamepad))
        {
            foreach (var (from, to) in PadMap)
            {
                if (Raylib.IsGamepadButtonDown(Gamepad, from))
                {
                    raw.GamepadHeld.Add(to);
                }
            }

            // raylib's stick y grows downwards; ours grows upwards.
            raw.GamepadStickY = -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY);
        }
    }
}
