using System.Numerics;

namespace Zibor.Engine.Rendering;

/// <summary>A colour (with its alpha) at a time from 0 to 1 along a gradient.</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>
/// Colours blended linearly between keys; before the first key it holds the first colour, after the
/// last the last. Immutable, so particle systems and painters may share one.
/// </summary>
public sealed class Gradient
{
    private readonly GradientKey[] _keys;
    private Vector4[]? _premultipliedTable;

    public Gradient(params GradientKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        }

        _keys = (GradientKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public Gradient(Color start, Color end)
        : this(new GradientKey(0, start), new GradientKey(1, end))
    {
    }

    public IReadOnlyList<GradientKey> Keys => _keys;

    public Color Evaluate(float t)
    {
        var keys = _keys;
        if (t <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                return span <= 0 ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
            }
        }

        return keys[^1].Color;
    }

    /// <summary>256 steps, blended with premultiplied alpha so a fade to clear does not darken; the painter's lookup.</summary>
    internal Vector4[] PremultipliedTable => _premultipliedTable ??= BuildTable();

    private Vector4[] BuildTable()
    {
        var table = new Vector4[256];
        var keys = _keys;
        for (var i = 0; i < table.Length; i++)
        {
            var t = i / 255f;
            Vector4 v;
            if (t <= keys[0].Time)
            {
                v = Premultiply(keys[0].Color);
            }
            else if (t >= keys[^1].Time)
            {
                v = Premultiply(keys[^1].Color);
            }
            else
            {
                var k = 1;
                while (t > keys[k].Time)
                {
                    k++;
                }

                var a = keys[k - 1];
                var b = keys[k];
                var span = b.Time - a.Time;
                v = span <= 0 ? Premultiply(b.Color) : Vector4.Lerp(Premultiply(a.Color), Premultiply(b.Color), (t - a.Time) / span);
            }

            table[i] = v;
        }

        return table;
    }

    internal static Vector4 Premultiply(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
}

/// <summary>A value at a time from 0 to 1 along a curve.</summary>
public readonly record struct CurveKey(float Time, float Value);

/// <summary>Values blended linearly between keys, held flat outside them.</summary>
public sealed class FloatCurve
{
    private readonly CurveKey[] _keys;

    public FloatCurve(params CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("a curve needs at least one key", nameof(keys));
        }

        _keys = (CurveKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static FloatCurve Linear(float start, float end) => new(new CurveKey(0, start), new CurveKey(1, end));

    public static FloatCurve Constant(float value) => new(new CurveKey(0, value));

    public float Evaluate(float t)
    {
        var keys = _keys;
        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                return span <= 0 ? b.Value : a.Value + ((b.Value - a.Value) * ((t - a.Time) / span));
            }
        }

        return keys[^1].Value;
    }
}

/// <summary>A random pick between two bounds (both included); equal bounds give a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float value) => new(value, value);

    public float Lerp(float t) => Min + ((Max - Min) * t);
}
