using System.Collections.Concurrent;

namespace Zibor.Engine.Physics;

/// <summary>Which contact callbacks a component type implements, so a touching pair costs nothing when nobody listens.</summary>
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
    // Shared by every runtime of the process, which may run on different threads.
    private static readonly ConcurrentDictionary<Type, ContactCallbacks> Known = new();

    public static ContactCallbacks Of(Type type) => Known.GetOrAdd(type, static t => Inspect(t));

    private static ContactCallbacks Inspect(Type type) =>
        Implemented(type, typeof(ICollisionListener2D), ContactCallbacks.CollisionEnter, ContactCallbacks.CollisionStay, ContactCallbacks.CollisionExit)
        | Implemented(type, typeof(ITriggerListener2D), ContactCallbacks.TriggerEnter, ContactCallbacks.TriggerStay, ContactCallbacks.TriggerExit);

    /// <summary>The callbacks of <paramref name="listener"/> the type has a body for; the interface's own empty ones do not count.</summary>
    private static ContactCallbacks Implemented(Type type, Type listener, ContactCallbacks enter, ContactCallbacks stay, ContactCallbacks exit)
    {
        if (!listener.IsAssignableFrom(type))
        {
            return ContactCallbacks.None;
        }

        var flags = ContactCallbacks.None;
        var map = type.GetInterfaceMap(listener);
        for (var i = 0; i < map.InterfaceMethods.Length; i++)
        {
            if (map.TargetMethods[i].DeclaringType == listener)
            {
                continue;
            }

            var name = map.InterfaceMethods[i].Name;
            flags |= name.EndsWith("Enter2D", StringComparison.Ordinal) ? enter : name.EndsWith("Stay2D", StringComparison.Ordinal) ? stay : exit;
        }

        return flags;
    }
}
