using Zibor.Engine.Core;
using Zibor.Engine.Rendering;

namespace Zibor.Engine.UI;

/// <summary>
/// Something the player presses: it tints its target graphic for its state (normal, highlighted
/// while the pointer is over it or it has the keyboard focus, pressed while the pointer or the
/// submit key is down on it, disabled while it or a canvas group above is not interactable) and
/// reacts to a click only while interactable. The event system moves the keyboard and gamepad
/// focus among the selectables the pointer could reach.
/// </summary>
public abstract class UISelectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private bool _pressed;
    private bool _inside;
    private bool _keyPressed;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted for the state; the first graphic on this object unless set.</summary>
    public UIGraphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The tint while hovered or focused; white (no change) unless set.</summary>
    public Color HighlightedColor { get; set; } = Color.White;

    /// <summary>Whether the keyboard and gamepad focus may land here.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Where the focus goes first when a screen opens; the top-left selectable when none says so.</summary>
    public bool SelectFirst { get; set; }

    /// <summary>True while the pointer that went down on it is still down and over it, or the submit key is down on it.</summary>
    public bool IsPressed => (_pressed && _inside) || _keyPressed;

    /// <summary>True while the pointer is over it.</summary>
    public bool IsHovered => _inside;

    /// <summary>True while it holds the visible keyboard focus.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Hovered or focused, and interactable: the state a button lights up for.</summary>
    public bool IsHighlighted => (_inside || IsFocused) && IsInteractable();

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
        _inside = false;
        _keyPressed = false;
        RefreshTint();
    }

    // Interactable and the groups above can change at any time; a look each frame keeps the tint honest.
    protected internal override void Update() => RefreshTint();

    /// <summary>A click while interactable.</summary>
    protected abstract void OnClicked();

    internal void SetFocused(bool focused)
    {
        IsFocused = focused;
        if (!focused)
        {
            _keyPressed = false;
        }

        RefreshTint();
    }

    internal void SetKeyPressed(bool pressed)
    {
        _keyPressed = pressed;
        RefreshTint();
    }

    /// <summary>The submit key released on it: a click, as the pointer's.</summary>
    internal void Submit()
    {
        if (IsInteractable())
        {
            OnClicked();
        }
    }

    private void RefreshTint()
    {
        if (TargetGraphic is not { IsDestroyed: false } g)
        {
            return;
        }

        g.StateTint = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : IsHighlighted ? HighlightedColor : NormalColor;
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
