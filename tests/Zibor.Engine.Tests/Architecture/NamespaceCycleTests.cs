using Zibor.Engine.Core;
using Zibor.Tests.Shared;

namespace Zibor.Engine.Tests.Architecture;

/// <summary>The engine's namespaces depend on each other one way only, but for the uses listed here.</summary>
public sealed class NamespaceCycleTests
{
    private const string Root = "Zibor.Engine.";

    // The runtime in Core owns the scenes, the routines, the tweens, the physics layers and the
    // platform's canvas capture, while those build on Core's objects and components. Each entry is a
    // use still to undo; drop it when it goes (the test says so). Never add one: break the cycle instead.
    private static readonly (string From, string To)[] Allowed =
    [
        ("Core", "Physics"), // the collision and trigger callbacks on Component, GameRuntime.Layers
        ("Core", "Rendering"), // IPlatformServices.CaptureCanvas gives a Texture
        ("Core", "Routines"), // Component.StartCoroutine and Invoke, GameRuntime.Routines
        ("Core", "Scenes"), // GameObject.Scene, GameRuntime.Scenes
        ("Core", "Tweens"), // GameRuntime.Tweens
    ];

    private static readonly NamespaceGraph Graph = NamespaceGraph.Of(typeof(GameRuntime).Assembly);

    [Fact]
    public void NoNamespaceReachesBackToItselfButThroughTheListedUses()
    {
        var cycles = Graph.Cycles(Allowed.Select(a => (Root + a.From, Root + a.To)));

        Assert.True(cycles.Count == 0, "namespaces that depend on each other:\n" + string.Join("\n\n", cycles.Select(c => string.Join("\n", Graph.Describe(c)))));
    }

    [Fact]
    public void EveryListedUseIsStillThere()
    {
        var gone = Allowed.Where(a => !Graph.Uses(Root + a.From).Contains(Root + a.To)).ToList();

        Assert.True(gone.Count == 0, "no longer used, so drop from the list: " + string.Join(", ", gone));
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
