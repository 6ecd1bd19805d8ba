using System.Numerics;

namespace Zibor.Engine.Rendering;

public enum PaintKind
{
    Solid,
    LinearGradient,
    RadialGradient,
}

/// <summary>
/// What a <see cref="Painter"/> fills or strokes with: a colour, or a gradient laid out in the
/// painter's user space at the time of drawing (so it turns and scales with the shape). Past its ends
/// a gradient holds its end colours.
/// </summary>
public readonly struct Paint : IEquatable<Paint>
{
    private Paint(PaintKind kind, Color color, Gradient? gradient, Vector2 a, Vector2 b, float radius)
    {
        Kind = kind;
        Color = color;
        Gradient = gradient;
        Start = a;
        End = b;
        Radius = radius;
    }

    public PaintKind Kind { get; }

    public Color Color { get; }

    public Gradient? Gradient { get; }

    /// <summary>Linear: where the gradient's time 0 lies. Radial: the centre.</summary>
    public Vector2 Start { get; }

    /// <summary>Linear: where the gradient's time 1 lies.</summary>
    public Vector2 End { get; }

    /// <summary>Radial: the distance of time 1 from the centre.</summary>
    public float Radius { get; }

    public static implicit operator Paint(Color color) => FromColor(color);

    public static bool operator ==(Paint left, Paint right) => left.Equals(right);

    public static bool operator !=(Paint left, Paint right) => !left.Equals(right);

    public static Paint FromColor(Color color) => new(PaintKind.Solid, color, null, default, default, 0);

    public static Paint Linear(Vector2 start, Vector2 end, Gradient gradient)
    {
        ArgumentNullException.ThrowIfNull(gradient);
        return new Paint(PaintKind.LinearGradient, Color.White, gradient, start, end, 0);
    }

    public static Paint Linear(Vector2 start, Vector2 end, Color startColor, Color endColor) =>
        Linear(start, end, new Gradient(startColor, endColor));

    public static Paint Radial(Vector2 center, float radius, Gradient gradient)
    {
        ArgumentNullException.ThrowIfNull(gradient);
        return new Paint(PaintKind.RadialGradient, Color.White, gradient, center, default, radius);
    }

    public static Paint Radial(Vector2 center, float radius, Color innerColor, Color outerColor) =>
        Radial(center, radius, new Gradient(innerColor, outerColor));

    public bool Equals(Paint other) =>
        Kind == other.Kind && Color == other.Color && ReferenceEquals(Gradient, other.Gradient) && Start == other.Start && End == other.End && Radius == other.Radius;

    public override bool Equals(object? obj) => obj is Paint p && Equals(p);

    public override int GetHashCode() => HashCode.Combine(Kind, Color, Gradient, Start, End, Radius);
}
