using System.Numerics;

namespace Zibor.Engine.Animation;

/// <summary>How a curve goes from one key to the next.</summary>
public enum Interpolation
{
    Linear,

    /// <summary>Eases out of the key and into the next one (no speed at either key): a hand pressing and lifting.</summary>
    Smooth,

    /// <summary>Holds the key's value until the next key: sprite frames.</summary>
    Step,
}

/// <summary>
/// A few keys over time; before the first key it holds the first value, after the last key the
/// last. Meant to be handed to a bone channel (<c>channel.Rotation(curve)</c>) or read with
/// <see cref="Evaluate"/>.
/// </summary>
public sealed class Curve
{
    private readonly KeyList<float> _keys = new(static (a, b, t) => a + ((b - a) * t));

    public int Count => _keys.Count;

    /// <summary>The time of the last key.</summary>
    public float Duration => _keys.Duration;

    /// <summary>Adds a key; <paramref name="toNext"/> is how the curve leaves it. Keys may come in any order.</summary>
    public Curve Key(float time, float value, Interpolation toNext = Interpolation.Linear)
    {
        _keys.Add(time, value, toNext);
        return this;
    }

    public float Evaluate(float time) => _keys.Evaluate(time);
}

/// <summary>A curve of positions or scales; see <see cref="Curve"/>.</summary>
public sealed class Vector3Curve
{
    private readonly KeyList<Vector3> _keys = new(Vector3.Lerp);

    public int Count => _keys.Count;

    public float Duration => _keys.Duration;

    public Vector3Curve Key(float time, Vector3 value, Interpolation toNext = Interpolation.Linear)
    {
        _keys.Add(time, value, toNext);
        return this;
    }

    public Vector3 Evaluate(float time) => _keys.Evaluate(time);
}

internal sealed class KeyList<T>(Func<T, T, float, T> lerp)
    where T : struct
{
    private readonly List<(float Time, T Value, Interpolation ToNext)> _keys = [];

    public int Count => _keys.Count;

    public float Duration => _keys.Count == 0 ? 0f : _keys[^1].Time;

    public void Add(float time, T value, Interpolation toNext)
    {
        if (!float.IsFinite(time))
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "a key needs a finite time");
        }

        // After any keys at the same time, so a key repeated at one time makes a jump.
        var at = _keys.Count;
        while (at > 0 && _keys[at - 1].Time > time)
        {
            at--;
        }

        _keys.Insert(at, (time, value, toNext));
    }

    public T Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Count == 0)
        {
            return default;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        var last = keys.Count - 1;
        if (time >= keys[last].Time)
        {
            return keys[last].Value;
        }

        // Binary search for the last key at or before the time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >>> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var (t0, v0, mode) = keys[lo];
        var (t1, v1, _) = keys[lo + 1];
        var span = t1 - t0;
        if (mode == Interpolation.Step || span <= 0f)
        {
            return v0;
        }

        var u = (time - t0) / span;
        if (mode == Interpolation.Smooth)
        {
            u = u * u * (3f - (2f * u));
        }

        return lerp(v0, v1, u);
    }
}
