using System.Globalization;
using Zibor.Engine.Core;
using Zibor.Engine.Input;

namespace Zibor.Desktop;

/// <summary>One key held from a game time for a while: <c>space@2.5</c>, <c>down@4+0.8</c>.</summary>
public readonly record struct ScriptedPress(Key Key, double At, double Hold)
{
    public const double DefaultHold = 0.08;

    /// <summary>Reads KEY@SECONDS[+HOLD]; the key is one of our key names (space, up, down, w, s, escape, ...).</summary>
    public static bool TryParse(string text, out ScriptedPress press, out string error)
    {
        press = default;
        error = "";
        var at = text.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0)
        {
            error = $"'{text}' is not KEY@SECONDS[+HOLD]";
            return false;
        }

        // Enum parsing takes numbers too ("3" would be a key); only names are keys here.
        if (!char.IsAsciiLetter(text[0]) || !Enum.TryParse<Key>(text[..at], ignoreCase: true, out var key) || !Enum.IsDefined(key))
        {
            error = $"'{text[..at]}' is not a key ({string.Join(", ", Enum.GetNames<Key>()).ToLowerInvariant()})";
            return false;
        }

        var times = text[(at + 1)..].Split('+');
        var hold = DefaultHold;
        if (times.Length > 2
            || !double.TryParse(times[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var start) || start < 0 || !double.IsFinite(start)
            || (times.Length == 2 && (!double.TryParse(times[1], NumberStyles.Float, CultureInfo.InvariantCulture, out hold) || hold <= 0 || !double.IsFinite(hold))))
        {
            error = $"'{text}' is not KEY@SECONDS[+HOLD] with seconds of 0 or more and a hold above 0";
            return false;
        }

        press = new ScriptedPress(key, start, hold);
        return true;
    }
}

/// <summary>
/// One mouse press at a canvas point for a moment: <c>700,800@18</c>. The point is in canvas
/// pixels from the top-left, as read off a 1920x1080 screenshot.
/// </summary>
public readonly record struct ScriptedClick(float X, float Y, double At)
{
    public const double Hold = 0.08;

    public static bool TryParse(string text, out ScriptedClick click, out string error)
    {
        click = default;
        error = $"'{text}' is not X,Y@SECONDS with X from 0 to {Letterbox.CanvasWidth - 1}, Y from 0 to {Letterbox.CanvasHeight - 1} and seconds of 0 or more";
        var at = text.IndexOf('@', StringComparison.Ordinal);
        var comma = text.IndexOf(',', StringComparison.Ordinal);
        if (at <= 0 || comma <= 0 || comma > at
            || !float.TryParse(text[..comma], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(text[(comma + 1)..at], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || !double.TryParse(text[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var start)
            || !(x >= 0 && x < Letterbox.CanvasWidth) || !(y >= 0 && y < Letterbox.CanvasHeight) || !(start >= 0) || !double.IsFinite(start))
        {
            return false;
        }

        error = "";
        click = new ScriptedClick(x, y, start);
        return true;
    }
}

/// <summary>
/// Adds scripted key presses and clicks, at game times, to what the devices report: play-testing
/// and screenshots that show a jump, a slide or a window's answer come out the same on every run.
/// </summary>
public sealed class ScriptedKeys(IInputSource devices, IReadOnlyList<ScriptedPress> presses, IReadOnlyList<ScriptedClick> clicks, Func<double> gameTime) : IInputSource
{
    public ScriptedKeys(IInputSource devices, IReadOnlyList<ScriptedPress> presses, IReadOnlyList<ScriptedClick> clicks, GameClock clock)
        // Real time: a script keeps playing while the game is paused.
        : this(devices, presses, clicks, () => clock.UnscaledTime)
    {
    }

    public void Poll(RawInput raw)
    {
        devices.Poll(raw);
        var now = gameTime();
        foreach (var press in presses)
        {
            if (now >= press.At && now < press.At + press.Hold)
            {
                raw.KeysHeld.Add(press.Key);
            }
        }

        foreach (var click in clicks)
        {
            if (now >= click.At && now < click.At + ScriptedClick.Hold)
            {
                // The canvas's y runs upwards.
                raw.MousePosition = new System.Numerics.Vector2(click.X, Letterbox.CanvasHeight - click.Y);
                raw.MouseDown = true;
            }
        }
    }
}
