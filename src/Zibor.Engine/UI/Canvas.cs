using System.Numerics;
using Zibor.Engine.Core;

namespace Zibor.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the world, laid out on the whole 1920 × 1080 canvas.</summary>
    ScreenSpaceOverlay,

    /// <summary>
    /// Laid out on the whole canvas like an overlay, remembering the camera it belongs to. Our world
    /// is flat and drawn first, so it is drawn over the world too.
    /// </summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a UI tree. Its rectangle is the whole canvas; canvases draw after the world, lowest
/// <see cref="SortingOrder"/> first (equal orders in the order they were enabled). A canvas inside
/// another canvas's tree is laid out and drawn as part of that tree.
/// </summary>
public sealed class Canvas : Component
{
    public const float Width = 1920f;
    public const float Height = 1080f;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public int SortingOrder { get; set; }

    /// <summary>
    /// The camera of a <see cref="CanvasRenderMode.ScreenSpaceCamera"/> canvas. Cameras belong to
    /// scenes, so a canvas that survives loads has this re-attached by the game after each load; it
    /// does not change where the UI is drawn.
    /// </summary>
    public Component? WorldCamera { get; set; }

    /// <summary>True for a canvas that starts a UI tree (no canvas above it).</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    internal static bool IsRootCanvasObject(GameObject go) => go.GetComponent<Canvas>() is { IsRootCanvas: true };

    /// <summary>The frame of a root canvas object: the whole canvas, about the pivot of its UIRect if it has one.</summary>
    internal static UIFrame RootFrame(UIRect? rect)
    {
        if (rect is null)
        {
            return UIFrame.Canvas;
        }

        var size = new Vector2(Width, Height);
        var pivot = rect.Pivot * size;
        return new UIFrame(pivot, 0, Vector2.One, -pivot, size);
    }

    protected internal override void Awake() => UIEventSystem.For(GameObject.Runtime);

    protected internal override void OnEnable() => UIRuntime.For(GameObject.Runtime).Canvases.Add(this);

    protected internal override void OnDisable() => UIRuntime.For(GameObject.Runtime).Canvases.Remove(this);
}
