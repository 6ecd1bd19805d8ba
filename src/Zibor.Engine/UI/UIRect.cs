using System.Numerics;
using Zibor.Engine.Core;

namespace Zibor.Engine.UI;

/// <summary>
/// Anchored layout of a UI object inside its parent's rectangle (or the whole canvas): anchors as
/// fractions of the parent, a pivot as a fraction of this rectangle, the pivot's offset from the
/// anchors and the size beyond the anchors' span. The object's Transform supplies the rest: its
/// local scale and rotation turn and scale the rectangle and everything below it about the pivot,
/// and its local position is the anchored position, so <c>Tween.MoveLocal</c> slides a panel and
/// <c>Tween.Scale</c> pops it. Objects between two UI rectangles that have no UIRect are passed
/// through. Canvas coordinates are pixels with y up from the bottom-left, as touches are.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchor point; kept in the Transform's local position.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }

        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Size added to the anchors' span; with equal anchors it is the size itself.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>This rectangle's own size before any scaling.</summary>
    public Vector2 Size => ComputeFrame().Size;

    /// <summary>The rectangle on the canvas with scales and rotations applied (its bounds when rotated).</summary>
    public CanvasRect Rect => ComputeFrame().Bounds();

    /// <summary>A point given relative to the pivot, before scaling, as a canvas position.</summary>
    public Vector2 TransformPoint(Vector2 local) => ComputeFrame().ToCanvas(local);

    /// <summary>A canvas position as a point relative to the pivot, before scaling; zero when scaled to nothing.</summary>
    public Vector2 InverseTransformPoint(Vector2 canvasPoint)
    {
        ComputeFrame().TryToLocal(canvasPoint, out var local);
        return local;
    }

    /// <summary>True when the canvas point is inside the rectangle as drawn (rotation included).</summary>
    public bool Contains(Vector2 canvasPoint) => ComputeFrame().Contains(canvasPoint);

    /// <summary>Fills the parent: anchors at its corners, edges inset by <paramref name="inset"/> pixels.</summary>
    public UIRect Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (0..1 each way), at an offset from it, with a fixed size.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>The UIRect on this object, added if it has none yet.</summary>
    public static UIRect Of(GameObject go) => go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>();

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<UIRect>() != this)
        {
            Diagnostics.Log.Warning($"'{Name}' has a second UIRect; the first one lays the object out");
        }
    }

    internal UIFrame ComputeFrame()
    {
        if (Canvas.IsRootCanvasObject(GameObject))
        {
            return Canvas.RootFrame(this);
        }

        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            var parentRect = go.GetComponent<UIRect>();
            if (parentRect is not null)
            {
                return parentRect.ComputeFrame().Child(this);
            }

            if (Canvas.IsRootCanvasObject(go))
            {
                return UIFrame.Canvas.Child(this);
            }
        }

        return UIFrame.Canvas.Child(this);
    }
}
