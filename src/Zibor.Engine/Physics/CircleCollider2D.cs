/*
 * Builds and reshapes a circle from the inherited frame values, which must be current before
 * either shape method runs; a new radius only reaches the shape through ShapeChanged.
 */
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Zibor.Engine.Physics;

/// <summary>A circle of <see cref="Radius"/>, scaled by the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private const float MinRadius = 0.0005f;

    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (value == _radius)
            {
                return;
            }

            _radius = value;
            ShapeChanged();
        }
    }

    internal override Shape CreateShape(float density) => new CircleShape(WorldRadius, density) { Position = FrameCenter.ToAether() };

    internal override void UpdateShape(Shape shape)
    {
        // The cast holds only for a shape that CreateShape made.
        var circle = (CircleShape)shape;
        circle.Radius = WorldRadius;
        circle.Position = FrameCenter.ToAether();
    }

    /// <summary>
    /// Radius 0.5 at scale (2, 3) gives 1.5; at scale (0, 0) the floor gives 0.0005.
    /// </summary>
    private float WorldRadius => MathF.Max(MathF.Abs(_radius) * MathF.Max(FrameScale.X, FrameScale.Y), MinRadius);
}
