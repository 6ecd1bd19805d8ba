/*
 * Plays the gallery scene on a headless host and checks its physics, its button with sound, and
 * its drawing. The constructor starts the host with that one scene, each test advances time itself
 * through Step, RunFor or Tap, and Dispose shuts the host down.
 */
using System.Numerics;
using Zibor.Desktop.Gallery;
using Zibor.Engine.Audio;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Rendering;
using Zibor.Engine.Scenes;
using Zibor.Engine.UI;

namespace Zibor.Desktop.Tests;

/// <summary>The gallery runs every part of the engine together; these checks play it as a player would.</summary>
public sealed class GallerySceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(new BuildList().Add(GalleryScene.Name, GalleryScene.Build));

    public GallerySceneTests() => _host.Start();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_crate_falls_onto_the_floor_and_rests_there()
    {
        var crate = GameObject.Find("Crate")!;
        // Three seconds of simulated time give the crate time to land; the range below then allows
        // for small differences in its resting height.
        _host.RunFor(3f);
        Assert.InRange(crate.Transform.Position.Y, -2.75f, -2.5f);
    }

    [Fact]
    public void The_button_plays_the_chime_and_says_so()
    {
        _host.Step();
        var label = GameObject.Find("Label")!.GetComponent<UIText>()!;
        _host.Tap(new Vector2(960, 115));
        Assert.Equal("Chimed once", label.Text);
        Assert.Contains(AudioSystem.Current.History, e => e.Kind == AudioEventKind.OneShot && e.Clip == "gallery chime");
    }

    [Fact]
    public void A_frame_draws_the_world_then_the_interface_with_both_lines_of_text()
    {
        _host.Step(10);
        var list = new DrawList();
        WorldRenderer.Build(_host.Runtime, list);
        // Both renderers append to the same list, so the count taken here is the border: lower
        // indices are world commands, the rest belong to the interface.
        var worldCount = list.Count;
        UIRenderer.Build(_host.Runtime, list, new ApproximateTextMeasurer());

        var commands = list.Commands.ToArray();
        Assert.True(worldCount > 10, "sky, floor, crate, lanterns, star and sparkles");
        var crate = Array.FindIndex(commands, c => c.Texture?.Name == "gallery crate");
        var firstText = Array.FindIndex(commands, c => c.Kind == DrawKind.Text);
        // FindIndex gives -1 when nothing matches, which fails this range and the comparison
        // below, so a missing command cannot pass.
        Assert.InRange(crate, 0, worldCount - 1);
        Assert.True(firstText >= worldCount, "the interface is drawn over the world");
        var texts = commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToList();
        Assert.Contains(texts, t => t!.StartsWith("Zibor Adventures", StringComparison.Ordinal));
        // This range is Unicode's Arabic Presentation Forms-B, so a match shows that the Arabic
        // line reaches the draw list as shaped, joined letters.
        Assert.Contains(texts, t => t!.Any(ch => ch is >= '\uFE70' and <= '\uFEFF'));
    }
}
