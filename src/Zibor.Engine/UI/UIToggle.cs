using Zibor.Engine.Core;

namespace Zibor.Engine.UI;

/// <summary>
/// An on/off switch (sound, music, a language choice): a click flips it, <see cref="Graphic"/> is
/// shown only while it is on, and <see cref="OnValueChanged"/> hears every change. In a
/// <see cref="UIToggleGroup"/> at most one is on.
/// </summary>
public sealed class UIToggle : UISelectable
{
    private UIToggleGroup? _group;
    private bool _isOn;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark: enabled while on, disabled while off.</summary>
    public UIGraphic? Graphic
    {
        get;
        set
        {
            field = value;
            ShowGraphic();
        }
    }

    public UIToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }

            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without telling the listeners (when loading settings, say).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void Awake()
    {
        base.Awake();
        OnValueChanged.Context = $"'{Name}' toggle listener";
        ShowGraphic();
    }

    protected internal override void OnDestroy() => Group = null;

    protected override void OnClicked()
    {
        if (IsOn && _group is { AllowSwitchOff: false })
        {
            return;
        }

        IsOn = !IsOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        ShowGraphic();
        if (value)
        {
            _group?.TurnOthersOff(this, notify);
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowGraphic()
    {
        if (Graphic is { IsDestroyed: false } g)
        {
            g.Enabled = IsOn;
        }
    }
}

/// <summary>Toggles of one choice: turning one on turns the others off.</summary>
public sealed class UIToggleGroup : Component
{
    private readonly List<UIToggle> _toggles = [];

    /// <summary>Whether clicking the toggle that is on turns it off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<UIToggle> Toggles => _toggles;

    public UIToggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles)
            {
                if (t.IsOn)
                {
                    return t;
                }
            }

            return null;
        }
    }

    public void SetAllTogglesOff()
    {
        foreach (var t in _toggles.ToArray())
        {
            t.IsOn = false;
        }
    }

    internal void Register(UIToggle toggle)
    {
        _toggles.Add(toggle);
        if (toggle.IsOn)
        {
            TurnOthersOff(toggle, notify: true);
        }
    }

    internal void Unregister(UIToggle toggle) => _toggles.Remove(toggle);

    internal void TurnOthersOff(UIToggle keep, bool notify)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t != keep && t.IsOn)
            {
                if (notify)
                {
                    t.IsOn = false;
                }
                else
                {
                    t.SetIsOnWithoutNotify(false);
                }
            }
        }
    }
}
