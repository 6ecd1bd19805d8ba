using Raylib_cs;
using Zibor.Engine.Input;
using EngineGamepadButton = Zibor.Engine.Input.GamepadButton;
using RlGamepadButton = Raylib_cs.GamepadButton;

namespace Zibor.Desktop;

/// <summary>
/// Reads the mouse, touchscreen, keyboard and first gamepad through raylib, in canvas pixels (y up).
/// A press that begins in the black bars is ignored; one that began on the canvas is followed
/// wherever it goes until it is released.
/// </summary>
public sealed class RaylibInput(Func<Letterbox> letterbox) : IInputSource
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
    ];

    private static readonly (RlGamepadButton From, EngineGamepadButton To)[] PadMap =
    [
        (RlGamepadButton.RightFaceDown, EngineGamepadButton.A),
        (RlGamepadButton.RightFaceRight, EngineGamepadButton.B),
        (RlGamepadButton.LeftFaceDown, EngineGamepadButton.DPadDown),
        (RlGamepadButton.LeftFaceUp, EngineGamepadButton.DPadUp),
        (RlGamepadButton.MiddleRight, EngineGamepadButton.Start),
    ];

    private readonly HashSet<int> _followedTouches = [];
    private readonly HashSet<int> _touchesNow = [];
    private bool _mouseFollowed;
    private bool _mouseDownBefore;

    public void Poll(RawInput raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        var box = letterbox();

        var mouseInside = box.ToCanvas(Raylib.GetMousePosition(), out var mouse);
        raw.MousePosition = mouse;
        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (mouseDown)
        {
            // Only a press that began on the canvas counts; a drag out to the bars keeps going. The
            // press is the first poll that finds the button down: in whole-step frames a poll may
            // come a frame or two after the press, when raylib no longer reports it as pressed.
            if (!_mouseDownBefore)
            {
                _mouseFollowed = mouseInside;
            }
        }
        else
        {
            _mouseFollowed = false;
        }

        _mouseDownBefore = mouseDown;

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
