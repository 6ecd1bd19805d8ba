using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;

namespace Zibor.Game.Widgets;

/// <summary>
/// A button that answers only some seconds after its window is shown, so a tap meant for what was
/// under it does not press it. Disabled without a later enabling, it stays disabled.
/// </summary>
public class ButtonSetAfterTime : Component
{
    /// <summary>The button; the one on this object when not set.</summary>
    public UIButton? btn;

    /// <summary>Its text, dimmed while it waits; the first text below the button when not set.</summary>
    public UIText? txtBtn;

    /// <summary>Seconds the button waits.</summary>
    public float sec = 1f;

    /// <summary>Wait when shown; when false the button answers at once.</summary>
    public bool disable = true;

    private bool _disabledForGood;

    public UIButton? Button => btn ??= GetComponent<UIButton>();

    private UIText? Text => txtBtn ??= GetComponentInChildren<UIText>(includeInactive: true);

    /// <summary>Disables the button and dims its text; with <paramref name="enableAfterTime"/> it answers again after <see cref="sec"/>, otherwise it stays so.</summary>
    public void DisableBtn(bool enableAfterTime)
    {
        _disabledForGood = !enableAfterTime;
        if (Button is { } button)
        {
            button.Interactable = false;
        }

        SetText(0.6f);
        CancelInvoke();
        if (enableAfterTime)
        {
            Invoke(nameof(EnableBtn), sec);
        }
    }

    public void EnableBtn()
    {
        if (_disabledForGood)
        {
            return;
        }

        if (Button is { } button)
        {
            button.Interactable = true;
        }

        SetText(1f);
    }

    protected override void OnEnable()
    {
        if (_disabledForGood)
        {
            return;
        }

        if (disable)
        {
            DisableBtn(true);
        }
        else
        {
            EnableBtn();
        }
    }

    private void SetText(float alpha)
    {
        if (Text is { } text)
        {
            text.Color = Color.White.WithAlpha(alpha);
        }
    }
}
