using Zibor.Game.Levels;
using Zibor.Tests.Shared;

namespace Zibor.Game.Tests.Architecture;

/// <summary>The game's namespaces depend on each other one way only (the layers in docs/architecture.md).</summary>
public sealed class NamespaceCycleTests
{
    [Fact]
    public void NoNamespaceReachesBackToItself()
    {
        var graph = NamespaceGraph.Of(typeof(GameController).Assembly);

        var cycles = graph.Cycles();

        Assert.True(cycles.Count == 0, "namespaces that depend on each other:\n" + string.Join("\n\n", cycles.Select(c => string.Join("\n", graph.Describe(c)))));
    }
}
