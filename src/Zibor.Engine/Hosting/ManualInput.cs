using System.Numerics;
using Zibor.Engine.Input;

namespace Zibor.Engine.Hosting;

/// <summary>
/// Input a test drives: fingers that begin, move and end, keys held down, and presses that begin and
/// end before the next frame (a quick click or key tap, as a touchpad or a fast finger sends them).
/// </summary>
public sealed class ManualInput : IInputSource
{
    // Room made now: a scripted level's first tap or key (its frames measured for what they make) grows nothing.
    private readonly List<InputEvent> _events = new(8);
    private readonly Dictionary<int, Vector2> _fingers = new(4);
    private readonly HashSet<Key> _keys = new(8);
    private readonly HashSet<GamepadButton> _buttons = new(4);

    /// <summary>Left stick y (down is negative).</summary>
    public float StickY { get; set; }

    /// <summary>Where the mouse pointer is when no finger is down.</summary>
    public Vector2 MousePosition { get; set; }

    public void BeginTouch(int finger, Vector2 position) => _fingers[finger] = position;

    public void MoveTouch(int finger, Vector2 position)
    {
        if (!_fingers.ContainsKey(finger))
        {
            throw new InvalidOperationException($"finger {finger} is not down");
        }

        _fingers[finger] = position;
    }

    public void EndTouch(int finger) => _fingers.Remove(finger);

    public void HoldKey(Key key) => _keys.Add(key);

    public void ReleaseKey(Key key) => _keys.Remove(key);

    public void HoldButton(GamepadButton button) => _buttons.Add(button);

    public void ReleaseButton(GamepadButton button) => _buttons.Remove(button);

    /// <summary>A key pressed and released again before the next frame.</summary>
    public void TapKey(Key key)
    {
        _events.Add(InputEvent.OfKey(key, down: true));
        _events.Add(InputEvent.OfKey(key, down: false));
    }

    /// <summary>A gamepad button pressed and released again before the next frame.</summary>
    public void TapButton(GamepadButton button)
    {
        _events.Add(InputEvent.OfButton(button, down: true));
        _events.Add(InputEvent.OfButton(button, down: false));
    }

    /// <summary>A mouse click pressed and released before the next frame, at a canvas point.</summary>
    public void QuickClick(Vector2 position)
    {
        _events.Add(InputEvent.OfMouse(down: true, position));
        _events.Add(InputEvent.OfMouse(down: false, position));
    }

    public void Poll(RawInput raw)
    {
        foreach (var e in _events)
        {
            raw.Events.Add(e);
        }

        _events.Clear();
        // Finger 0 is the mouse; the others are touchscreen points, as on a device.
        raw.MouseDown = _fingers.TryGetValue(0, out var mouse);
        raw.MousePosition = raw.MouseDown ? mouse : MousePosition;
        foreach (var (id, pos) in _fingers)
        {
            if (id != 0)
            {
                raw.ScreenTouches[id] = pos;
            }
        }

        // Copied key by key: a set's UnionWith goes through a boxed enumerator every frame.
        foreach (var key in _keys)
        {
            raw.KeysHeld.Add(key);
        }

        foreach (var button in _buttons)
        {
            raw.GamepadHeld.Add(button);
        }
        raw.GamepadStickY = StickY;
    }
}
