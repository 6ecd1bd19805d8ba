/*
 * Builds a directed graph of the namespaces in one assembly by reflection and finds the groups
 * that depend on each other in a circle. Of reads each type through Read, which looks at declared
 * members and hands method bodies to ReadBody for decoding. Both report what they find to Use, the
 * one place that filters a type and writes an edge into _edges. Cycles, Uses and Describe then
 * query those edges, so they give full answers once Of has returned. Ordinal sorting throughout
 * keeps results and failure messages the same from run to run.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Zibor.Tests.Shared;

/// <summary>
/// Which namespaces of an assembly use which: from every type's base, interfaces, fields, signatures,
/// locals and the members its method bodies touch. Only the assembly's own namespaces count.
/// </summary>
internal sealed class NamespaceGraph
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a use is not
    /// charged to a derived type's namespace as well.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit value that OpCode.Value returns. Two-byte instructions are
    /// therefore negative here: ceq, with bytes FE 01, is 0xFE01, which is -511 as a short.
    /// ReadBody has to form its keys the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private readonly Assembly _assembly;
    /// <summary>
    /// User namespace, then used namespace, then one example. A namespace that is used but uses no
    /// other has no outer key and appears only among the inner ones.
    /// </summary>
    private readonly SortedDictionary<string, SortedDictionary<string, string>> _edges = new(StringComparer.Ordinal);

    private NamespaceGraph(Assembly assembly) => _assembly = assembly;

    /// <summary>For each namespace, the namespaces it uses, each with one example of the use ("Type.Member uses Type").</summary>
    public IReadOnlyDictionary<string, SortedDictionary<string, string>> Edges => _edges;

    public static NamespaceGraph Of(Assembly assembly)
    {
        var graph = new NamespaceGraph(assembly);
        // GetTypes also returns nested types, and a nested type reports the namespace of its outer
        // type, so its uses count for that namespace.
        foreach (var type in assembly.GetTypes())
        {
            graph.Read(type);
        }

        return graph;
    }

    /// <summary>The groups of two or more namespaces that reach each other, each sorted, the groups sorted.</summary>
    public List<List<string>> Cycles(IEnumerable<(string From, string To)>? ignoring = null)
    {
        // Ignored pairs are passed over during the search but stay in _edges, so Uses and Describe
        // still report them. A pair has a direction: ignoring (A, B) leaves B to A in force.
        var skip = new HashSet<(string, string)>(ignoring ?? []);
        // The inner keys are added because a namespace that uses nothing is missing from the outer
        // keys. Sorting fixes the order in which the search starts.
        var nodes = _edges.Keys.Union(_edges.Values.SelectMany(v => v.Keys)).Order(StringComparer.Ordinal).ToList();
        var index = new Dictionary<string, int>();
        // For each namespace, the lowest visit number found so far through itself, its descendants
        // and links back to nodes still on the stack.
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();
        var counter = 0;

        // Tarjan's strongly connected components algorithm. Take A using B, and B using A and C. A
        // gets 0, B gets 1 and lowers its low to 0 on seeing A. C gets 2, reaches nothing and is
        // popped alone. B is not a root, since 0 differs from 1, so it stays stacked until A,
        // whose low equals its index, pops both as one group.
        void Connect(string node)
        {
            index[node] = low[node] = counter++;
            stack.Push(node);
            onStack.Add(node);
            foreach (var next in Uses(node).Where(n => !skip.Contains((node, n))))
            {
                // A node that has an index but has left the stack belongs to a finished group. It
                // matches neither branch, as lowering low through it would wrongly join two
                // groups.
                if (!index.ContainsKey(next))
                {
                    Connect(next);
                    low[node] = Math.Min(low[node], low[next]);
                }
                else if (onStack.Contains(next))
                {
                    low[node] = Math.Min(low[node], index[next]);
                }
            }

            // Equality means nothing reachable from here leads back to an earlier node, so this
            // node and those stacked above it form one complete group.
            if (low[node] == index[node])
            {
                var group = new List<string>();
                string member;
                do
                {
                    member = stack.Pop();
                    onStack.Remove(member);
                    group.Add(member);
                }
                while (member != node);
                // A lone namespace is no cycle, and Use records no edge from a namespace to
                // itself.
                if (group.Count > 1)
                {
                    groups.Add([.. group.Order(StringComparer.Ordinal)]);
                }
            }
        }

        // The filter is evaluated lazily, so index is checked again as each node comes up and
        // those reached by an earlier Connect are skipped.
        foreach (var node in nodes.Where(n => !index.ContainsKey(n)))
        {
            Connect(node);
        }

        // A namespace belongs to one group at most, so the first names differ and are enough to
        // order the groups.
        return [.. groups.OrderBy(g => g[0], StringComparer.Ordinal)];
    }

    public IEnumerable<string> Uses(string ns) => _edges.TryGetValue(ns, out var uses) ? uses.Keys : [];

    /// <summary>Every use inside a group, as "From -> To (example)", for a failure message.</summary>
    public IEnumerable<string> Describe(IReadOnlyCollection<string> group) =>
        group.SelectMany(from => Uses(from).Where(group.Contains).Select(to => $"{from} -> {to} ({_edges[from][to]})"));

    private void Read(Type type)
    {
        var where = type.FullName ?? type.Name;
        Use(type, type.BaseType, where);
        foreach (var face in type.GetInterfaces())
        {
            Use(type, face, where);
        }

        foreach (var field in type.GetFields(Declared))
        {
            Use(type, field.FieldType, $"{where}.{field.Name}");
        }

        // GetMethods leaves constructors out, so they are added. Property and event accessors are
        // methods, so properties and events need no pass of their own.
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            var at = $"{where}.{method.Name}";
            if (method is MethodInfo info)
            {
                Use(type, info.ReturnType, at);
            }

            foreach (var parameter in method.GetParameters())
            {
                Use(type, parameter.ParameterType, at);
            }

            ReadBody(type, method, at);
        }
    }

    /// <summary>
    /// Walks the instructions of a method body, recording the types it touches. Each step must
    /// advance i by the exact size of the opcode and its operand; one wrong size would make operand
    /// bytes be read as opcodes from there on.
    /// </summary>
    private void ReadBody(Type owner, MethodBase method, string at)
    {
        MethodBody? body;
        try
        {
            body = method.GetMethodBody();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            return;
        }

        // Abstract methods and others without IL have nothing to walk; their signatures were
        // already recorded by Read.
        if (body?.GetILAsByteArray() is not { } il)
        {
            return;
        }

        foreach (var local in body.LocalVariables)
        {
            Use(owner, local.LocalType, at);
        }

        // Inside generic code a token can refer to a type parameter of the type or method, and
        // resolving it needs these arguments as context.
        var typeArguments = method.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var i = 0; i < il.Length;)
        {
            OpCode code;
            // 0xFE introduces a two-byte opcode. The cast to short wraps to the negative key used
            // in OpCodesByValue.
            if (il[i] == 0xFE)
            {
                code = OpCodesByValue[unchecked((short)(0xFE00 | il[i + 1]))];
                i += 2;
            }
            else
            {
                code = OpCodesByValue[il[i]];
                i++;
            }

            switch (code.OperandType)
            {
                // These operands are four-byte metadata tokens. InlineTok may name a type, a
                // method or a field, so the kind is decided from the resolved member, not from the
                // opcode.
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, i);
                    var member = Resolve(method.Module, token, typeArguments, methodArguments);
                    switch (member)
                    {
                        case Type used:
                            Use(owner, used, at);
                            break;
                        // Records the type that declares the called method and its generic
                        // arguments, so a call to Make<Foo>() counts as a use of Foo. The
                        // parameter and return types of the called method are not followed.
                        case MethodBase called:
                            Use(owner, called.DeclaringType, at);
                            if (called.IsGenericMethod)
                            {
                                foreach (var argument in called.GetGenericArguments())
                                {
                                    Use(owner, argument, at);
                                }
                            }

                            break;
                        case FieldInfo field:
                            Use(owner, field.DeclaringType, at);
                            break;
                    }

                    // Runs for an unresolved token too: null matches no case above, but its four
                    // bytes must still be passed.
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count followed by that many four-byte targets:
                    // three targets take 4 + 12 = 16 bytes.
                    i += 4 + (4 * BitConverter.ToInt32(il, i));
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                // The remaining operand kinds, such as long branches, 32-bit integers, strings,
                // signatures and single-precision floats, take four bytes.
                default:
                    i += 4;
                    break;
            }
        }
    }

    /// <summary>
    /// Returns null when a token cannot be resolved, so one such token costs one possible edge and
    /// does not stop the whole scan.
    /// </summary>
    private static MemberInfo? Resolve(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
    {
        try
        {
            return module.ResolveMember(token, typeArguments, methodArguments);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reduces a type to its named parts and records an edge for those that count. For
    /// List&lt;Foo[]&gt;, the argument Foo[] is unwrapped to Foo and recorded, while List itself is
    /// dropped because it lives in another assembly.
    /// </summary>
    private void Use(Type owner, Type? used, string at)
    {
        if (used is null)
        {
            return;
        }

        // Arrays, by-reference types and pointers stand for the type they wrap.
        if (used.HasElementType)
        {
            Use(owner, used.GetElementType(), at);
            return;
        }

        if (used.IsGenericType && !used.IsGenericTypeDefinition)
        {
            foreach (var argument in used.GetGenericArguments())
            {
                Use(owner, argument, at);
            }

            used = used.GetGenericTypeDefinition();
        }

        // Drops generic parameters, types of other assemblies, types without a namespace and uses
        // within one namespace. Names are compared whole, so a parent and its child namespace
        // count as two.
        if (used.IsGenericParameter || used.Assembly != _assembly || used.Namespace is not { } to || owner.Namespace is not { } from || from == to)
        {
            return;
        }

        if (!_edges.TryGetValue(from, out var uses))
        {
            _edges[from] = uses = new SortedDictionary<string, string>(StringComparer.Ordinal);
        }

        // TryAdd keeps the first example found; later uses of the same pair change nothing.
        uses.TryAdd(to, $"{at} uses {used.Name}");
    }
}
