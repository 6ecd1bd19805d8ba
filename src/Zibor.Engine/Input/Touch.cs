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

/// <summary>What the backend read from the devices for one frame; the input system turns it into touches.</summary>
public sealed class RawInput
{
    public const int FirstScreenFinger = 10;

    public bool MouseDown { get; set; }

    public Vector2 MousePosition { get; set; }

    /// <summary>Touchscreen points (their id and canvas position), held now.</summary>
    public Dictionary<int, Vector2> ScreenTouches { get; } = [];

    public HashSet<Key> KeysHeld { get; } = [];

    public HashSet<GamepadButton> GamepadHeld { get; } = [];

    /// <summary>Left stick y (down is negative); past −0.5 it counts as down.</summary>
    public float GamepadStickY { get; set; }
}

/// <summary>Fills the raw input of a frame: the raylib backend, or a test's manual input.</summary>
public interface IInputSource
{
    void Poll(RawInput raw);
}
