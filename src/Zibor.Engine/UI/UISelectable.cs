using Zibor.Engine.Core;
using Zibor.Engine.Rendering;

namespace Zibor.Engine.UI;

/// <summary>
/// Something the player presses: it tints its target graphic for its state (normal, pressed while
/// the pointer is down on it, disabled while it or a canvas group above is not interactable) and
/// reacts to a click only while interactable.
/// </summary>
public abstract class UISelectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private bool _pressed;
    private bool _inside;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted for the state; the first graphic on this object unless set.</summary>
    public UIGraphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while the pointer that went down on it is still down and over it.</summary>
    public bool IsPressed => _pressed && _inside;

    /// <summary>Interactable itself and under no canvas group that says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true } group)
                {
                    if (!group.Interactable)
                    {
                        return false;
                    }

                    if (group.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        _pressed = IsInteractable();
        _inside = true;
        RefreshTint();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        RefreshTint();
    }

    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData)
    {
        _inside = true;
        RefreshTint();
    }

    void IPointerExitHandler.OnPointerExit(PointerEventData eventData)
    {
        _inside = false;
        RefreshTint();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            OnClicked();
        }
    }

    protected internal override void Awake() => TargetGraphic ??= GameObject.GetComponent<UIGraphic>();

    protected internal override void OnEnable() => RefreshTint();

    protected internal override void OnDisable()
    {
        _pressed = false;
        RefreshTint();
    }

    // Interactable and the groups above can change at any time; a look each frame keeps the tint honest.
    protected internal override void Update() => RefreshTint();

    /// <summary>A click while interactable.</summary>
    protected abstract void OnClicked();

    private void RefreshTint()
    {
        if (TargetGraphic is not { IsDestroyed: false } g)
        {
            return;
        }

        g.StateTint = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }
}

/// <summary>A push button: <see cref="OnClick"/> runs when it is clicked while interactable.</summary>
public sealed class UIButton : UISelectable
{
    public UIEvent OnClick { get; } = new();

    protected internal override void Awake()
    {
        base.Awake();
        OnClick.Context = $"'{Name}' button click listener";
    }

    protected override void OnClicked() => OnClick.Invoke();
}
