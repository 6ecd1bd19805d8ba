/*
 * Answers overlap and ray questions by walking the library's broad phase and filtering what it
 * reports. Both entry points first sync transforms, so objects moved since the last step are found
 * where they are now. They then load the arguments into shared query fields and call the library,
 * whose callbacks write the answer into those fields. A callback's return value steers the search:
 * go on, stop, or shorten the ray. As the fields hold one query's state, a query must finish
 * before the next starts.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Zibor.Engine.Core;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Zibor.Engine.Physics;

/// <summary>The world's queries: a circle's overlaps and a ray's closest hit, against layer masks.</summary>
public sealed partial class PhysicsWorld2D
{
    /// <summary>
    /// Without a list the search stops at the first match; with one, matches are appended to what
    /// it already holds. The collider returned is the first reported, not the nearest.
    /// </summary>
    internal Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask, bool includeTriggers, List<Collider2D>? all)
    {
        SyncTransforms();
        radius = MathF.Max(radius, 0f);
        _queryCircle.Radius = radius;
        _queryTransform = new ATransform(point.ToAether(), 0f);
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _queryFirst = null;
        _queryAll = all;
        // The square around the circle only gathers candidates; its corners lie outside the
        // circle, so the callback tests each shape exactly.
        var aabb = new AABB(new AVector2(point.X - radius, point.Y - radius), new AVector2(point.X + radius, point.Y + radius));
        _world.QueryAABB(_overlapCallback, ref aabb);
        _queryAll = null;
        var found = _queryFirst;
        _queryFirst = null;
        return found;
    }

    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, bool includeTriggers)
    {
        // Written as a negation so a NaN distance is refused too. A direction shorter than about
        // 1e-6 has no reliable heading to normalize.
        if (!(distance > 0f) || direction.LengthSquared() < 1e-12f)
        {
            return default;
        }

        SyncTransforms();
        // Hit distances are the fraction of this capped length, not of the distance asked for: a
        // 20 unit ray hit at fraction 0.25 gives 5.
        var length = MathF.Min(distance, MaxRayDistance);
        var end = origin + (Vector2.Normalize(direction) * length);
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _rayCollider = null;
        _rayFraction = 1f;
        _world.RayCast(_rayCallback, origin.ToAether(), end.ToAether());
        var hit = _rayCollider;
        _rayCollider = null;
        if (hit is null)
        {
            return default;
        }

        return new RaycastHit2D(hit, _rayPoint.ToNumerics(), _rayNormal.ToNumerics(), _rayFraction * length, _rayFraction);
    }


    private bool OnOverlapFixture(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D c
            || !PhysicsLayers.InMask(c.GameObject.Layer, _queryMask)
            || (c.IsTrigger && !_queryTriggers))
        {
            return true;
        }

        fixture.Body.GetTransform(out var xf);
        if (!CircleOverlaps(fixture.Shape, ref xf))
        {
            return true;
        }

        _queryFirst ??= c;
        if (_queryAll is null)
        {
            return false;
        }

        _queryAll.Add(c);
        return true;
    }

    /// <summary>
    /// The query circle against a box or circle, worked out here: the library's general overlap test
    /// allocates on every call, and the hero's ground check runs one each physics step.
    /// </summary>
    private bool CircleOverlaps(Shape shape, ref ATransform xf)
    {
        var center = _queryTransform.p;
        switch (shape)
        {
            case CircleShape circle:
                {
                    var c = ATransform.Multiply(circle.Position, ref xf);
                    var r = _queryCircle.Radius + circle.Radius;
                    var dx = c.X - center.X;
                    var dy = c.Y - center.Y;
                    return (dx * dx) + (dy * dy) <= r * r;
                }

            case PolygonShape polygon:
                {
                    // Moving the centre into the polygon's frame once saves transforming each
                    // vertex and normal.
                    var local = ATransform.Divide(center, ref xf);
                    var vertices = polygon.Vertices;
                    var normals = polygon.Normals;
                    var r = _queryCircle.Radius + polygon.Radius;
                    var separation = float.MinValue;
                    var edge = 0;
                    for (var i = 0; i < vertices.Count; i++)
                    {
                        // Signed distance from the edge's line, positive outside. The polygon is
                        // convex, so one edge farther than r rules out overlap.
                        var s = Dot(normals[i], local - vertices[i]);
                        if (s > r)
                        {
                            return false;
                        }

                        if (s > separation)
                        {
                            separation = s;
                            edge = i;
                        }
                    }

                    if (separation <= 0f)
                    {
                        return true;
                    }

                    // Outside the nearest face: the distance to that edge (or its end points) decides.
                    var a = vertices[edge];
                    var b = vertices[(edge + 1) % vertices.Count];
                    var ab = b - a;
                    // Clamping picks a corner when the centre lies past the edge's end. For a box
                    // with corner (1, 1), centre (1.3, 1.4) and r 0.45, both faces are within
                    // reach (0.3 and 0.4), yet the corner is 0.5 away: no overlap.
                    var t = Math.Clamp(Dot(local - a, ab) / MathF.Max(Dot(ab, ab), 1e-12f), 0f, 1f);
                    var closest = a + (ab * t);
                    var d = local - closest;
                    return Dot(d, d) <= r * r;
                }

            default:
                return AetherCollision.TestOverlap(_queryCircle, 0, shape, 0, ref _queryTransform, ref xf);
        }
    }

    private static float Dot(AVector2 a, AVector2 b) => (a.X * b.X) + (a.Y * b.Y);

    private float OnRayFixture(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider2D c
            || !PhysicsLayers.InMask(c.GameObject.Layer, _queryMask)
            || (c.IsTrigger && !_queryTriggers))
        {
            // Minus one has the library ignore this fixture and carry on with the ray unshortened.
            return -1f;
        }

        // Hits come in no particular order: keep the nearest and clip the ray to it.
        if (fraction < _rayFraction || _rayCollider is null)
        {
            _rayCollider = c;
            _rayPoint = point;
            _rayNormal = normal;
            _rayFraction = fraction;
        }

        return fraction;
    }
}
