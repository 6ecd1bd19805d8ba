/*
 * Gives UI tests a headless host to hold their objects, static builders for the canvases, boxes
 * and buttons in it, and input helpers that drive it. Build draws the host's current UI into one
 * shared list and hands back the commands.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;

namespace Zibor.Engine.Tests.UI;

/// <summary>A headless host with helpers to put UI on it and read what it draws.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    public ApproximateTextMeasurer Measurer { get; } = new();

    public DrawList List { get; } = new();

    public static Canvas Canvas(string name = "canvas", int order = 0) =>
        new GameObject(name).AddComponent<Canvas>(c => c.SortingOrder = order);

    /// <summary>A UI object under <paramref name="parent"/>, anchored and pivoted at one point.</summary>
    public static GameObject Box(Component parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var go = new GameObject(name);
        // Parenting comes before the rect is placed, and local values are kept, so the position is
        // read within the parent.
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.AddComponent<UIRect>(r => r.Place(anchor ?? Vector2.Zero, position, size));
        return go;
    }

    public static UIButton Button(Component parent, string name, Vector2 position, Vector2 size, List<string>? journal = null)
    {
        var go = Box(parent, name, position, size);
        go.AddComponent<UIImage>();
        var button = go.AddComponent<UIButton>();
        if (journal is not null)
        {
            // Buttons given the same journal record their clicks in order, by name.
            button.OnClick.AddPersistentListener(() => journal.Add(name));
        }

        return button;
    }

    public ReadOnlySpan<DrawCommand> Build()
    {
        // Emptied first, so the result holds the commands of this build alone.
        List.Clear();
        UIRenderer.Build(Host.Runtime, List, Measurer);
        return List.Commands;
    }

    public void Tap(Vector2 at) => Host.Tap(at);

    /// <summary>Down at one place, moved to another, lifted there.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        // Each phase of touch 0 gets its own step, so the host handles press, move and lift in
        // separate frames.
        Host.Input.BeginTouch(0, from);
        Host.Step();
        Host.Input.MoveTouch(0, to);
        Host.Step();
        Host.Input.EndTouch(0);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
