using Zibor.Game.Lifetime;
using Zibor.Game.Run;
using Zibor.Tests.Shared;

namespace Zibor.Game.Tests.Architecture;

/// <summary>The game's namespaces may not grow their cycle: no namespace joins it, and one that leaves it is dropped from the list.</summary>
public sealed class NamespaceCycleTests
{
    private const string Root = "Zibor.Game.";

    // Namespaces that still reach each other (through GameStatics.Reset, the singletons and the
    // scene builders). Shrink it as they are pulled apart; never add to it.
    private static readonly string[] KnownCycle = ["Menus", "Results", "Run", "Sharing"];

    [Fact]
    public void OnlyTheKnownNamespacesReachEachOther()
    {
        var graph = NamespaceGraph.Of(typeof(GameController).Assembly);
        var known = KnownCycle.Select(n => Root + n).ToHashSet(StringComparer.Ordinal);

        var cycles = graph.Cycles();

        var grown = cycles.Where(c => !c.All(known.Contains)).ToList();
        Assert.True(grown.Count == 0, "namespaces that depend on each other:\n" + string.Join("\n\n", grown.Select(c => string.Join("\n", graph.Describe(c)))));
        var left = known.Where(n => !cycles.Any(c => c.Contains(n))).ToList();
        Assert.True(left.Count == 0, "no longer in a cycle, so drop from the list: " + string.Join(", ", left));
    }
}
