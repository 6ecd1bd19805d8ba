using Zibor.Engine.Runtime;
using Zibor.Tests.Shared;

namespace Zibor.Engine.Tests.Architecture;

/// <summary>The engine's namespaces depend on each other one way only.</summary>
public sealed class NamespaceCycleTests
{
    private const string Root = "Zibor.Engine.";

    private static readonly NamespaceGraph Graph = NamespaceGraph.Of(typeof(GameRuntime).Assembly);

    [Fact]
    public void NoNamespaceReachesBackToItself()
    {
        var cycles = Graph.Cycles();

        Assert.True(cycles.Count == 0, "namespaces that depend on each other:\n" + string.Join("\n\n", cycles.Select(c => string.Join("\n", Graph.Describe(c)))));
    }

    [Fact]
    public void TheGraphSeesUsesInsideMethodBodies()
    {
        // Routines use the web layer only inside the scheduler's body (waiting on a request): a
        // reader of signatures alone would miss it and pass cycles it cannot see.
        Assert.Contains(Root + "Net", Graph.Uses(Root + "Routines"));
        Assert.DoesNotContain(Root + "Routines", Graph.Uses(Root + "Net"));
    }
}
