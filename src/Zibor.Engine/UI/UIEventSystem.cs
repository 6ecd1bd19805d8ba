using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.UI;

/// <summary>
/// Routes the pointer to the UI, one per runtime (made by the first canvas, or by <see cref="For"/>).
/// </summary>
/// <remarks>
/// It is a frame pump rather than a component, so it survives scene loads without an object of its
/// own and runs at one known point: after every Update, before tweens and LateUpdate. Clicks are
/// therefore handled in the frame they happen, after game code has read that frame's input; game
/// code asks <see cref="IsPointerOverUI"/>, which looks at the UI when asked, so its answer does not
/// depend on who updates first. A lifted pointer counts as lifted where it was last seen down, as
/// touches do, so a tap releases on what it pressed.
/// </remarks>
public sealed partial class UIEventSystem : IFramePump
{
    private static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);

    private readonly GameWorld _runtime;
    private readonly UIRuntime _ui;
    private readonly PointerEventData _data = new();
    private Vector2 _lastDown;
    private GameObject? _hover;
    private GameObject? _press;

    private UIEventSystem(GameWorld runtime, UIRuntime ui)
    {
        _runtime = runtime;
        _ui = ui;
    }

    /// <summary>The event system of the current runtime.</summary>
    public static UIEventSystem Current => For(GameWorld.Current);

    /// <summary>When off, the UI takes no pointer events (a scene transition in progress, say).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True while the pointer is over a raycast target, so game code can ignore a tap that is meant for the UI.</summary>
    public bool IsPointerOverUI => Raycast(PointerPosition()) is not null;

    /// <summary>The event system of <paramref name="runtime"/>, made and added to its pumps the first time.</summary>
    public static UIEventSystem For(GameWorld runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var ui = UIRuntime.For(runtime);
        if (ui.Events is null)
        {
            ui.Events = new UIEventSystem(runtime, ui);
            runtime.AddPump(ui.Events);
        }

        return ui.Events;
    }

    public bool IsOverUI(Vector2 canvasPoint) => Raycast(canvasPoint) is not null;

    /// <summary>The object of the topmost raycast target at a canvas point: the one drawn last there.</summary>
    public GameObject? Raycast(Vector2 canvasPoint)
    {
        var canvases = _ui.SortedRootCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.Enabled)
            {
                continue;
            }

            var raycast = new RaycastVisitor(canvasPoint);
            UITreeWalk.Walk(ref raycast, canvas.GameObject, true);
            if (raycast.Hit is not null)
            {
                return raycast.Hit;
            }
        }

        return null;
    }

    public void Pump()
    {
        if (!Enabled)
        {
            return;
        }

        PumpPointer();
        Navigate();
    }

    private void PumpPointer()
    {

        var input = _runtime.Input;
        var position = PointerPosition();
        if (input.PointerDown)
        {
            _lastDown = position;
        }

        var hit = HitUnder(position, input.PointerPressedThisFrame || input.PointerReleasedThisFrame);
        _data.Position = position;
        _data.Hit = hit;

        var hover = FindHandler(hit, static c => c is IPointerEnterHandler or IPointerExitHandler);
        if (hover != _hover)
        {
            if (IsAlive(_hover))
            {
                Send(_hover!, Exit);
            }

            _hover = hover;
            if (hover is not null)
            {
                Send(hover, Enter);
            }
        }

        if (input.PointerPressedThisFrame)
        {
            _data.PressPosition = position;
            var down = FindHandler(hit, static c => c is IPointerDownHandler);
            _press = down ?? FindHandler(hit, static c => c is IPointerClickHandler);
            _data.PressTarget = _press;
            if (down is not null)
            {
                Send(down, Down);
            }
        }

        if (input.PointerReleasedThisFrame && _press is not null)
        {
            var press = _press;
            _press = null;
            if (IsAlive(press))
            {
                Send(press, Up);
                if (IsAlive(press) && FindHandler(hit, static c => c is IPointerClickHandler) == press)
                {
                    Send(press, Click);
                }
            }

            _data.PressTarget = null;
        }
    }

    // A pointer that rests where it was, with no press or release, is looked up again only every few
    // frames (for hovers over widgets that moved or appeared under it); a press, a release, a move or
    // the widget it was over going away looks at once.
    private const int StillPointerRecheckFrames = 10;
    private Vector2 _lastLookedAt = new(float.NaN, float.NaN);
    private GameObject? _lastHit;
    private int _framesSinceLook;

    private GameObject? HitUnder(Vector2 position, bool pressOrRelease)
    {
        if (!pressOrRelease && position == _lastLookedAt && ++_framesSinceLook < StillPointerRecheckFrames && (_lastHit is null || IsAlive(_lastHit)))
        {
            return _lastHit;
        }

        _lastLookedAt = position;
        _framesSinceLook = 0;
        _lastHit = Raycast(position);
        return _lastHit;
    }

    private static bool IsAlive(GameObject? go) => go is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>The hit object or its nearest parent with a live component that passes <paramref name="handles"/>.</summary>
    private static GameObject? FindHandler(GameObject? hit, Func<Component, bool> handles)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsActiveAndEnabled && handles(c))
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    private void Send<THandler>(GameObject target, Action<THandler, PointerEventData> call)
        where THandler : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is THandler handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    call(handler, _data);
                }
                catch (Exception e)
                {
                    Log.Exception($"'{target.Name}' ({components[i].GetType().Name} pointer event)", e);
                }
            }
        }
    }

    private Vector2 PointerPosition()
    {
        var input = _runtime.Input;
        return !input.PointerDown && input.PointerReleasedThisFrame ? _lastDown : input.PointerPosition;
    }

    /// <summary>
    /// Finds the raycast target drawn last under a point: graphics hit where their canvas groups
    /// block raycasts and their masks let the point through.
    /// </summary>
    private struct RaycastVisitor(Vector2 point) : IUITreeVisitor<bool>
    {
        public GameObject? Hit { get; private set; }

        public readonly bool Group(CanvasGroup group, bool blocks) => (group.IgnoreParentGroups || blocks) && group.BlocksRaycasts;

        public readonly bool Takes(bool blocks) => true;

        public readonly void Fit(ContentSizeFitter fitter, UIRect rect, Vector2 parentSize)
        {
            // Drawing fits the rects; a raycast reads them as they were last drawn.
        }

        public void Enter(GameObject go, in UIFrame frame, Clip clip, bool blocks)
        {
            if (!blocks || !clip.Allows(point))
            {
                return;
            }

            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UIGraphic { Enabled: true, RaycastTarget: true } && frame.Contains(point))
                {
                    Hit = go;
                    break;
                }
            }
        }

        public readonly bool BeginMask(Clip clip) => clip.Allows(point);

        public readonly void Leave(GameObject go, in UIFrame frame, bool blocks, bool masked)
        {
        }
    }
}
