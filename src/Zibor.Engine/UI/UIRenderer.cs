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
        ui.LayOutPrepared(measurer);
        var canvases = ui.SortedRootCanvases();
        var draw = new DrawVisitor(
            list,
            measurer,
            ui.Events is { FocusVisible: true, Selected: { } selected } ? selected.GameObject : null,
            (float)runtime.Clock.UnscaledTime);
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.Enabled)
            {
                UITreeWalk.Walk(ref draw, canvas.GameObject, 1f);
            }
        }
    }

    /// <summary>Draws each object's graphics at the opacity its canvas groups leave it, clips to masks and rings the focus.</summary>
    private readonly struct DrawVisitor(DrawList list, ITextMeasurer measurer, GameObject? focus, float time) : IUITreeVisitor<float>
    {
        public float Group(CanvasGroup group, float alpha) => group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;

        public bool Takes(float alpha) => alpha > 0;

        public void Fit(ContentSizeFitter fitter, UIRect rect, System.Numerics.Vector2 parentSize) => fitter.Fit(rect, parentSize, measurer);

        public void Enter(GameObject go, in UIFrame frame, Clip clip, float alpha)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UIGraphic { Enabled: true } graphic)
                {
                    graphic.Emit(list, frame, alpha, measurer);
                }
            }
        }

        public bool BeginMask(Clip clip)
        {
            UIDraw.BeginClip(list, clip.Rect);
            return true;
        }

        public void Leave(GameObject go, in UIFrame frame, float alpha, bool masked)
        {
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
}
