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

    internal override void UpdateShape(Shape shape) => ((PolygonShape)shape).Vertices = BuildVertices();

    private Vertices BuildVertices()
    {
        var hx = MathF.Max(MathF.Abs(_size.X * FrameScale.X) * 0.5f, MinHalfExtent);
        var hy = MathF.Max(MathF.Abs(_size.Y * FrameScale.Y) * 0.5f, MinHalfExtent);
        return PolygonTools.CreateRectangle(hx, hy, FrameCenter.ToAether(), FrameAngle * AetherConvert.DegToRad);
    }
}
