using System.Collections.Concurrent;
using System.Reflection;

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

            if (method.IsGenericMethodDefinition || method.DeclaringType is not { IsValueType: false } declaring)
            {
                // Nothing a name alone could call: treated as no such operation.
                return null;
            }

            // An operation that is a routine starts as one, as a button bound to it would expect.
            var helper = method.ReturnType == typeof(System.Collections.IEnumerator)
                ? BindRoutineMethod.MakeGenericMethod(declaring)
                : method.ReturnType == typeof(void)
                    ? BindActionMethod.MakeGenericMethod(declaring)
                    : BindFunctionMethod.MakeGenericMethod(declaring, method.ReturnType);
            return (Action<Component>)helper.Invoke(null, [method])!;
        }

        return null;
    }

    private static readonly MethodInfo BindActionMethod = typeof(ComponentTypeInfo).GetMethod(nameof(BindAction), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo BindFunctionMethod = typeof(ComponentTypeInfo).GetMethod(nameof(BindFunction), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo BindRoutineMethod = typeof(ComponentTypeInfo).GetMethod(nameof(BindRoutine), BindingFlags.Static | BindingFlags.NonPublic)!;

    // Open-instance delegates: a call by name (animation events, delayed calls, every frame) is a plain
    // virtual call through a cast, with nothing compiled at run time and nothing allocated per call.
    private static Action<Component> BindAction<T>(MethodInfo method)
        where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)(object)c);
    }

    private static Action<Component> BindFunction<T, TResult>(MethodInfo method)
        where T : class
    {
        var call = method.CreateDelegate<Func<T, TResult>>();
        return c => call((T)(object)c);
    }

    private static Action<Component> BindRoutine<T>(MethodInfo method)
        where T : class
    {
        var call = method.CreateDelegate<Func<T, System.Collections.IEnumerator>>();
        return c =>
        {
            if (call((T)(object)c) is { } routine)
            {
                c.StartCoroutine(routine);
            }
        };
    }
}
