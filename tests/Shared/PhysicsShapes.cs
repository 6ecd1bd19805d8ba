using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Physics;

namespace Zibor.Tests.Shared;

/// <summary>The shapes the physics tests and the physics bench build their scenes from.</summary>
internal static class PhysicsShapes
{
    /// <summary>A box; with a body type it gets an upright Rigidbody2D, without one it is static.</summary>
    public static GameObject Box(string name, float x, float y, float width = 1f, float height = 1f, RigidbodyType2D? body = null, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(x, y, 0f);
        if (body is { } type)
        {
            go.AddComponent<Rigidbody2D>(rb =>
            {
                rb.BodyType = type;
                rb.FreezeRotation = true;
            });
        }

        go.AddComponent<BoxCollider2D>(b =>
        {
            b.Size = new Vector2(width, height);
            b.IsTrigger = trigger;
        });
        return go;
    }
}
