using Zibor.Engine.Core;
using Zibor.Engine.Rendering;

namespace Zibor.Engine.UI;

/// <summary>
/// Turns the UI into draw commands. The backend calls <see cref="Build"/> after the world's
/// commands, once per frame.
/// </summary>
public static class UIRenderer
{
    /// <summary>
    /// Appends the UI of every active root canvas: canvases by sorting order, each tree depth first
    /// (a parent before its children, children in order), so what is drawn later is on top and is
    /// what touches hit first. Nothing is allocated once every text has been laid out.
    /// </summary>
    public static void Build(GameWorld runtime, DrawList list, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(measurer);
        var ui = UIRuntime.For(runtime);
        var canvases = ui.SortedRootCanvases();
        var focus = ui.Events is { FocusVisible: true, Selected: { } selected } ? selected.GameObject : null;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.Enabled)
            {
                Visit(canvas.GameObject, UIFrame.Canvas, 1f, default, true, list, measurer, focus, (float)runtime.Clock.UnscaledTime);
            }
        }
    }

    private static void Visit(GameObject go, in UIFrame parent, float alpha, Clip clip, bool isRoot, DrawList list, ITextMeasurer measurer, GameObject? focus, float time)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        UIRect? rect = null;
        ContentSizeFitter? fitter = null;
        var masked = false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UIRect r when rect is null:
                    rect = r;
                    break;
                case CanvasGroup { Enabled: true } g:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case ContentSizeFitter { Enabled: true } f:
                    fitter = f;
                    break;
                case UIMask { Enabled: true }:
                    masked = true;
                    break;
            }
        }

        if (alpha <= 0)
        {
            return;
        }

        UIFrame frame;
        if (isRoot)
        {
            frame = Canvas.RootFrame(rect);
        }
        else if (rect is not null)
        {
            if (fitter is not null)
            {
                fitter.Fit(rect, parent.Size, measurer);
            }

            frame = parent.Child(rect);
        }
        else
        {
            frame = parent;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIGraphic { Enabled: true } graphic)
            {
                graphic.Emit(list, frame, alpha, measurer);
            }
        }

        if (masked)
        {
            clip = clip.Narrow(frame.Bounds());
            UIDraw.BeginClip(list, clip.Rect);
        }

        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i).GameObject, frame, alpha, clip, false, list, measurer, focus, time);
        }

        if (go == focus)
        {
            FocusRing.Emit(list, frame, alpha, time);
        }

        if (masked)
        {
            UIDraw.EndClip(list);
        }
    }
}

/// <summary>The clip in force while walking a tree; masks inside masks narrow it.</summary>
internal readonly record struct Clip(bool Active, CanvasRect Rect)
{
    public Clip Narrow(CanvasRect rect) => new(true, Active ? Rect.Intersect(rect) : rect);

    public bool Allows(System.Numerics.Vector2 point) => !Active || Rect.Contains(point);
}
