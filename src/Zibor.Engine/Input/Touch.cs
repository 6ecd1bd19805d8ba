using System.Numerics;

namespace Zibor.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger this frame. Positions are canvas pixels (1920 × 1080) with y growing upwards.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

public enum Key
{
    Space,
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    Enter,
    Escape,
    Backspace,
    F11,
    F12,
    LeftAlt,
    RightAlt,
    LeftShift,
    LeftControl,
    P,
    Tab,
}

public enum GamepadButton
{
    A,
    B,
    DPadDown,
    DPadUp,
    Start,
    DPadLeft,
    DPadRight,
}

/// <summary>Which kind of device a press came from: the game words its prompts by it.</summary>
public enum InputDevice
{
    None,
    Keyboard,
    Gamepad,
    Mouse,
    Touchscreen,
}

/// <summary>
/// One press or release, in the order the devices reported it. A backend that sees events (not only
/// the state at the end of a frame) reports them here, so a press and release inside one frame is
/// kept. <see cref="Code"/> is the <see cref="Key"/> or <see cref="GamepadButton"/>; for the mouse it
/// is unused and <see cref="Position"/> is the canvas point.
/// </summary>
public readonly record struct InputEvent(InputDevice Device, int Code, bool Down, Vector2 Position = default)
{
    public static InputEvent OfKey(Key key, bool down) => new(InputDevice.Keyboard, (int)key, down);

    public static InputEvent OfButton(GamepadButton button, bool down) => new(InputDevice.Gamepad, (int)button, down);

    public static InputEvent OfMouse(bool down, Vector2 position) => new(InputDevice.Mouse, 0, down, position);
}

/// <summary>What the backend read from the devices for one frame; the input system turns it into touches and actions.</summary>
public sealed class RawInput
{
    public const int FirstScreenFinger = 10;

    public bool MouseDown { get; set; }

    public Vector2 MousePosition { get; set; }

    /// <summary>Touchscreen points (their id and canvas position), held now.</summary>
    public Dictionary<int, Vector2> ScreenTouches { get; } = new(12);

    /// <summary>Keys held at the end of the frame.</summary>
    // Sized up front: the first key of a game would otherwise allocate in the middle of a level.
    public HashSet<Key> KeysHeld { get; } = new(16);

    public HashSet<GamepadButton> GamepadHeld { get; } = new(16);

    /// <summary>Left stick y (down is negative); past −0.5 it counts as down.</summary>
    public float GamepadStickY { get; set; }

    /// <summary>
    /// Presses and releases of keys, buttons and the mouse since the last frame, oldest first. Where a
    /// device's events disagree with its held state at the end of the frame, the held state wins.
    /// </summary>
    public List<InputEvent> Events { get; } = new(16);
}

/// <summary>Fills the raw input of a frame: the raylib backend, or a test's manual input.</summary>
public interface IInputSource
{
    void Poll(RawInput raw);
}
