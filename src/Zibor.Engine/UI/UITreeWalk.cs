using System.Numerics;
using Zibor.Engine.Core;

namespace Zibor.Engine.UI;

/// <summary>
/// What a walk of a UI tree does at each object. <typeparamref name="TInherited"/> is what a parent
/// hands its children (the drawing's opacity, the raycast's blocking), folded through each canvas group.
/// </summary>
internal interface IUITreeVisitor<TInherited>
    where TInherited : struct
{
    /// <summary>Folds an enabled canvas group of the object (in component order) into what it and its children inherit.</summary>
    TInherited Group(CanvasGroup group, TInherited inherited);

    /// <summary>Whether the object and its children take part at all.</summary>
    bool Takes(TInherited inherited);

    /// <summary>Sizes the object's rect to its content before its frame is worked out.</summary>
    void Fit(ContentSizeFitter fitter, UIRect rect, Vector2 parentSize);

    /// <summary>The object itself, before its children; <paramref name="clip"/> is the one around it.</summary>
    void Enter(GameObject go, in UIFrame frame, Clip clip, TInherited inherited);

    /// <summary>The object masks its children to <paramref name="clip"/>; false leaves them out.</summary>
    bool BeginMask(Clip clip);

    /// <summary>The object again, after its children.</summary>
    void Leave(GameObject go, in UIFrame frame, TInherited inherited, bool masked);
}

/// <summary>
/// The one walk of a UI tree that drawing and raycasting share: depth first, a parent before its
/// children and children in order, inactive objects left out, each object's frame worked out from its
/// parent's, masks narrowing the clip. The visitor is a struct taken by reference, so the walk is
/// specialised for each visitor and allocates nothing.
/// </summary>
internal static class UITreeWalk
{
    public static void Walk<TVisitor, TInherited>(ref TVisitor visitor, GameObject root, TInherited inherited)
        where TVisitor : struct, IUITreeVisitor<TInherited>
        where TInherited : struct =>
        Visit(ref visitor, root, UIFrame.Canvas, inherited, default, isRoot: true);

    private static void Visit<TVisitor, TInherited>(ref TVisitor visitor, GameObject go, in UIFrame parent, TInherited inherited, Clip clip, bool isRoot)
        where TVisitor : struct, IUITreeVisitor<TInherited>
        where TInherited : struct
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
                    inherited = visitor.Group(g, inherited);
                    break;
                case ContentSizeFitter { Enabled: true } f:
                    fitter = f;
                    break;
                case UIMask { Enabled: true }:
                    masked = true;
                    break;
            }
        }

        if (!visitor.Takes(inherited))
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
                visitor.Fit(fitter, rect, parent.Size);
            }

            frame = parent.Child(rect);
        }
        else
        {
            frame = parent;
        }

        visitor.Enter(go, frame, clip, inherited);
        if (masked)
        {
            clip = clip.Narrow(frame.Bounds());
            if (!visitor.BeginMask(clip))
            {
                return;
            }
        }

        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(ref visitor, t.GetChild(i).GameObject, frame, inherited, clip, isRoot: false);
        }

        visitor.Leave(go, frame, inherited, masked);
    }
}

/// <summary>The clip in force while walking a tree; masks inside masks narrow it.</summary>
internal readonly record struct Clip(bool Active, CanvasRect Rect)
{
    public Clip Narrow(CanvasRect rect) => new(true, Active ? Rect.Intersect(rect) : rect);

    public bool Allows(Vector2 point) => !Active || Rect.Contains(point);
}
