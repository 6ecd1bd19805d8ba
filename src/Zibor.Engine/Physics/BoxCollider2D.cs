using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Zibor.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> (before the object's scale), turned with the object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    // A box scaled to nothing (a pop-in tween starts at 0) still needs an area for the solver.
    private const float MinHalfExtent = 0.0005f;

    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (value == _size)
            {
                return;
            }

            _size = value;
            ShapeChanged();
        }
    }

    internal override Shape CreateShape(float density) => new PolygonShape(BuildVertices(), density);

    internal override void UpdateShape(Shape shape)
    {
        // The library builds new vertex lists for every new polygon: a shape that already has these
        // corners (a dish shown again at its size, a pooled box of the same size) is left as it is.
        var polygon = (PolygonShape)shape;
        if (!HasCorners(polygon.Vertices))
        {
            polygon.Vertices = BuildVertices();
        }
    }

    private float HalfWidth => MathF.Max(MathF.Abs(_size.X * FrameScale.X) * 0.5f, MinHalfExtent);

    private float HalfHeight => MathF.Max(MathF.Abs(_size.Y * FrameScale.Y) * 0.5f, MinHalfExtent);

    private Vertices BuildVertices() =>
        PolygonTools.CreateRectangle(HalfWidth, HalfHeight, FrameCenter.ToAether(), FrameAngle * AetherConvert.DegToRad);

    private bool HasCorners(Vertices vertices)
    {
        const float Near = 1e-5f;
        if (vertices.Count != 4)
        {
            return false;
        }

        var hx = HalfWidth;
        var hy = HalfHeight;
        var (sin, cos) = MathF.SinCos(FrameAngle * AetherConvert.DegToRad);
        for (var corner = 0; corner < 4; corner++)
        {
            var sx = corner is 0 or 3 ? -hx : hx;
            var sy = corner < 2 ? -hy : hy;
            var x = FrameCenter.X + (cos * sx) - (sin * sy);
            var y = FrameCenter.Y + (sin * sx) + (cos * sy);
            var found = false;
            for (var i = 0; i < 4 && !found; i++)
            {
                found = MathF.Abs(vertices[i].X - x) <= Near && MathF.Abs(vertices[i].Y - y) <= Near;
            }

            if (!found)
            {
                return false;
            }
        }

        return true;
    }
}
