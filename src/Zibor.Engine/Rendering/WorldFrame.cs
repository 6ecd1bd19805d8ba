/*
 * Samples a transform at its local origin and at the tips of its X and Y axes, so Apply maps
 * points without it and later moves go unseen.
 */
using System.Numerics;
using Zibor.Engine.Core;

namespace Zibor.Engine.Rendering;

/// <summary>An object's exact local-to-world mapping in the plane, read once instead of walking the parents per point.</summary>
internal readonly struct WorldFrame
{
    private readonly Vector2 _origin;
    private readonly Vector2 _x;
    private readonly Vector2 _y;

    private WorldFrame(Vector2 origin, Vector2 x, Vector2 y, float rotation)
    {
        _origin = origin;
        _x = x;
        _y = y;
        Rotation = rotation;
    }

    public float Rotation { get; }

    public static WorldFrame Of(Transform t)
    {
        var o = t.TransformPoint(Vector3.Zero);
        // Taking off the origin leaves only the axis offset, which Apply scales by the point's
        // coordinate.
        var x = t.TransformPoint(Vector3.UnitX) - o;
        var y = t.TransformPoint(Vector3.UnitY) - o;
        return new WorldFrame(new Vector2(o.X, o.Y), new Vector2(x.X, x.Y), new Vector2(y.X, y.Y), t.Rotation);
    }

    public Vector2 Apply(Vector2 p) => _origin + (_x * p.X) + (_y * p.Y);
}
