using System.Collections.Concurrent;
using System.Reflection;
using Zibor.Engine.Core;

namespace Zibor.Engine.Physics;

/// <summary>Which contact callbacks a component type overrides, so a touching pair costs nothing when nobody listens.</summary>
[Flags]
internal enum ContactCallbacks
{
    None = 0,
    CollisionEnter = 1,
    CollisionStay = 2,
    CollisionExit = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
}

internal static class ContactCallbackInfo
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Shared by every runtime of the process, which may run on different threads.
    private static readonly ConcurrentDictionary<Type, ContactCallbacks> Known = new();

    public static ContactCallbacks Of(Type type) => Known.GetOrAdd(type, static t => Inspect(t));

    private static ContactCallbacks Inspect(Type type)
    {
        var flags = ContactCallbacks.None;
        Check(nameof(Component.OnCollisionEnter2D), typeof(Collision2D), ContactCallbacks.CollisionEnter);
        Check(nameof(Component.OnCollisionStay2D), typeof(Collision2D), ContactCallbacks.CollisionStay);
        Check(nameof(Component.OnCollisionExit2D), typeof(Collision2D), ContactCallbacks.CollisionExit);
        Check(nameof(Component.OnTriggerEnter2D), typeof(Collider2D), ContactCallbacks.TriggerEnter);
        Check(nameof(Component.OnTriggerStay2D), typeof(Collider2D), ContactCallbacks.TriggerStay);
        Check(nameof(Component.OnTriggerExit2D), typeof(Collider2D), ContactCallbacks.TriggerExit);
        return flags;

        void Check(string name, Type argument, ContactCallbacks flag)
        {
            var method = type.GetMethod(name, InstanceMembers, [argument]);
            if (method is not null && method.DeclaringType != typeof(Component))
            {
                flags |= flag;
            }
        }
    }
}
