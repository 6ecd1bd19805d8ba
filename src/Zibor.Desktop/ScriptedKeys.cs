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

        if (!Enum.TryParse<Key>(text[..at], ignoreCase: true, out var key) || !Enum.IsDefined(key))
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
/// Adds scripted key presses, at game times, to what the devices report: play-testing and
/// screenshots that show a jump or a slide come out the same on every run.
/// </summary>
public sealed class ScriptedKeys(IInputSource devices, IReadOnlyList<ScriptedPress> presses, GameClock clock) : IInputSource
{
    public void Poll(RawInput raw)
    {
        devices.Poll(raw);
        var now = clock.Time;
        foreach (var press in presses)
        {
            if (now >= press.At && now < press.At + press.Hold)
            {
                raw.KeysHeld.Add(press.Key);
            }
        }
    }
}
