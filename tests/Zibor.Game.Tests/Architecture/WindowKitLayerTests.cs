using Zibor.Game.UI;
using Zibor.Tests.Shared;

namespace Zibor.Game.Tests.Architecture;

/// <summary>The window kit sits low: every builder, whatever its folder, may use it, so it may use none of them.</summary>
public sealed class WindowKitLayerTests
{
    private static readonly string[] Allowed = ["Zibor.Game.Language", "Zibor.Game.Content.Art"];

    [Fact]
    public void TheKitUsesOnlyTheTranslationsAndTheArt()
    {
        var graph = NamespaceGraph.Of(typeof(WindowKit).Assembly);
        var kit = typeof(WindowKit).Namespace!;

        var beyond = graph.Uses(kit).Except(Allowed).ToList();

        Assert.True(beyond.Count == 0, "the window kit uses " + string.Join(", ", beyond.Select(n => graph.Edges[kit][n])));
    }
}
