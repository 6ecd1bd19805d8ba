using System.Numerics;
using Zibor.Engine.Input;

namespace Zibor.Engine.Hosting;

/// <summary>Input a test drives: fingers that begin, move and end, and keys held down.</summary>
public sealed class ManualInput : IInputSource
{
    private readonly Dictionary<int, Vector2> _fingers = [];
    private readonly HashSet<Key> _keys = [];
    private readonly HashSet<GamepadButton> _buttons = [];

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

    public void Poll(RawInput raw)
    {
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

        raw.KeysHeld.UnionWith(_keys);
        raw.GamepadHeld.UnionWith(_buttons);
    }
}
