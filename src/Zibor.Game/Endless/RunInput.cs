using System.Numerics;
using Zibor.Engine.Input;

namespace Zibor.Game.Endless;

/// <summary>
/// The input of a recorded run. Each step the devices' input is brought to its few meanings (the
/// jump key, the slide key, the pointer and where it is, the back key), the changes are recorded,
/// and the game is handed that same reduced input, so a replay of the recording gives the game
/// exactly what the player gave it.
/// </summary>
public sealed class RunInputRecorder : IInputSource
{
    private readonly RawInput _devices = new();
    private RunButtons _held;
    private short _x;
    private short _y;

    public RunInputRecorder(IInputSource? inner, RunRecording recording)
    {
        Inner = inner;
        Recording = recording ?? throw new ArgumentNullException(nameof(recording));
    }

    /// <summary>The devices (or a replay) read each step.</summary>
    public IInputSource? Inner { get; }

    public RunRecording Recording { get; }

    /// <summary>Steps polled so far; the next poll is this step.</summary>
    public int Step { get; private set; }

    public void Poll(RawInput raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        Clear(_devices);
        Inner?.Poll(_devices);
        var (buttons, x, y) = Reduce(_devices, _x, _y);
        var moved = (buttons & RunButtons.Pointer) != 0 && (x != _x || y != _y);
        if (buttons != _held || moved)
        {
            Recording.Events.Add(new RunInputEvent(Step, buttons, x, y));
            _held = buttons;
        }

        if ((buttons & RunButtons.Pointer) != 0)
        {
            _x = x;
            _y = y;
        }

        Expand(raw, _held, _x, _y);
        Step++;
        Recording.Steps = Step;
    }

    /// <summary>What the devices hold, in the recording's terms; the pointer where it was when it is up.</summary>
    public static (RunButtons Buttons, short X, short Y) Reduce(RawInput raw, short lastX, short lastY)
    {
        ArgumentNullException.ThrowIfNull(raw);
        var b = RunButtons.None;
        var keys = raw.KeysHeld;
        var pad = raw.GamepadHeld;
        if (keys.Contains(Key.Space) || keys.Contains(Key.Up) || keys.Contains(Key.W) || pad.Contains(GamepadButton.A))
        {
            b |= RunButtons.Tap;
        }

        if (keys.Contains(Key.Down) || keys.Contains(Key.S) || pad.Contains(GamepadButton.DPadDown) || raw.GamepadStickY < -0.5f)
        {
            b |= RunButtons.Slide;
        }

        if (keys.Contains(Key.Escape) || pad.Contains(GamepadButton.B))
        {
            b |= RunButtons.Back;
        }

        var x = lastX;
        var y = lastY;
        Vector2? pointer = raw.MouseDown ? raw.MousePosition : null;
        if (pointer is null)
        {
            foreach (var (_, p) in raw.ScreenTouches)
            {
                pointer = p;
                break;
            }
        }

        if (pointer is { } at)
        {
            b |= RunButtons.Pointer;
            x = (short)Math.Clamp(MathF.Round(at.X), short.MinValue, short.MaxValue);
            y = (short)Math.Clamp(MathF.Round(at.Y), short.MinValue, short.MaxValue);
        }

        return (b, x, y);
    }

    /// <summary>Fills the game's raw input from the recording's terms.</summary>
    public static void Expand(RawInput raw, RunButtons buttons, short x, short y)
    {
        ArgumentNullException.ThrowIfNull(raw);
        Clear(raw);
        if ((buttons & RunButtons.Tap) != 0)
        {
            raw.KeysHeld.Add(Key.Space);
        }

        if ((buttons & RunButtons.Slide) != 0)
        {
            raw.KeysHeld.Add(Key.Down);
        }

        if ((buttons & RunButtons.Back) != 0)
        {
            raw.KeysHeld.Add(Key.Escape);
        }

        raw.MouseDown = (buttons & RunButtons.Pointer) != 0;
        raw.MousePosition = new Vector2(x, y);
    }

    private static void Clear(RawInput raw)
    {
        raw.MouseDown = false;
        raw.ScreenTouches.Clear();
        raw.KeysHeld.Clear();
        raw.GamepadHeld.Clear();
        raw.GamepadStickY = 0;
    }
}

/// <summary>Plays a recording's input back, one step per poll; after its last step nothing is held.</summary>
public sealed class RunInputReplay(RunRecording recording) : IInputSource
{
    private int _next;
    private RunButtons _held;
    private short _x;
    private short _y;

    public int Step { get; private set; }

    public bool Finished => Step >= recording.Steps;

    public void Poll(RawInput raw)
    {
        var events = recording.Events;
        while (_next < events.Count && events[_next].Step <= Step)
        {
            var e = events[_next++];
            _held = e.Buttons;
            if ((e.Buttons & RunButtons.Pointer) != 0)
            {
                _x = e.X;
                _y = e.Y;
            }
        }

        RunInputRecorder.Expand(raw, Finished ? RunButtons.None : _held, _x, _y);
        Step++;
    }
}
