using System.Numerics;

namespace Zibor.Engine.Physics;

/// <summary>Queries and settings of the current runtime's physics world, for game code.</summary>
public static class Physics2D
{
    /// <summary>A layer mask with every layer in it.</summary>
    public const int AllLayers = ~0;

    public static Vector2 Gravity
    {
        get => PhysicsWorld2D.Current.Gravity;
        set => PhysicsWorld2D.Current.Gravity = value;
    }

    /// <summary>A collider on a layer of <paramref name="layerMask"/> that overlaps the circle, or null. Triggers count unless told otherwise; kinematic bodies are found too.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers, bool includeTriggers = true) =>
        PhysicsWorld2D.Current.OverlapCircle(point, radius, layerMask, includeTriggers, null);

    /// <summary>Every collider on a layer of <paramref name="layerMask"/> that overlaps the circle.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var found = new List<Collider2D>();
        PhysicsWorld2D.Current.OverlapCircle(point, radius, layerMask, includeTriggers, found);
        return [.. found];
    }

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> that the ray from
    /// <paramref name="origin"/> along <paramref name="direction"/> meets within <paramref name="distance"/>
    /// (at most <see cref="PhysicsWorld2D.MaxRayDistance"/>); a collider the ray starts inside is not met.
    /// Triggers are passed through unless <paramref name="includeTriggers"/>.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = PhysicsWorld2D.MaxRayDistance, int layerMask = AllLayers, bool includeTriggers = false) =>
        PhysicsWorld2D.Current.Raycast(origin, direction, distance, layerMask, includeTriggers);
}
