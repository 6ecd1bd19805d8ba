using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Zibor.Engine.Core;

/// <summary>
/// What a component type overrides (so only components with an Update sit in the update list) and
/// its operations callable by name (delayed calls, animation events, button bindings).
/// </summary>
internal sealed class ComponentTypeInfo
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();
    private readonly ConcurrentDictionary<string, Action<Component>?> _operations = new(StringComparer.Ordinal);
    private readonly Type _type;

    // Kept as one delegate: a method group passed to GetOrAdd would make a new one on every call.
    private readonly Func<string, Action<Component>?> _resolve;

    private ComponentTypeInfo(Type type)
    {
        _type = type;
        _resolve = Resolve;
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
    }

    public bool HasFixedUpdate { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    public Action<Component>? FindOperation(string name) =>
        _operations.TryGetValue(name, out var found) ? found : _operations.GetOrAdd(name, _resolve);

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, InstanceMembers, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }

    private Action<Component>? Resolve(string name)
    {
        for (var t = _type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(name, InstanceMembers | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is null)
            {
                continue;
            }

            if (method.ReturnType == typeof(System.Collections.IEnumerator))
            {
                // An operation that is a routine starts as one, as a button bound to it would expect.
                return c =>
                {
                    if (Call(method, c) is System.Collections.IEnumerator routine)
                    {
                        c.StartCoroutine(routine);
                    }
                };
            }

            return Compile(method);
        }

        return null;
    }

    /// <summary>A compiled call: animation events and delayed calls by name run every frame, reflection would allocate each time.</summary>
    private static Action<Component> Compile(MethodInfo method)
    {
        var target = Expression.Parameter(typeof(Component), "target");
        var call = Expression.Call(Expression.Convert(target, method.DeclaringType!), method);
        return Expression.Lambda<Action<Component>>(call, target).Compile();
    }

    private static object? Call(MethodInfo method, Component target)
    {
        try
        {
            return method.Invoke(target, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
