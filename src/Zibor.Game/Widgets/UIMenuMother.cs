using Zibor.Engine.Core;
using Zibor.Engine.Runtime;
using Zibor.Engine.Tweens;

namespace Zibor.Game.Widgets;

/// <summary>
/// The base of menu popups: while one is shown the run knows a menu is open
/// (<see cref="EnumContainerScript.menuState"/> active); one second after the last one is hidden it
/// is inactive again.
/// </summary>
public class UIMenuMother : Component
{
    /// <summary>Seconds between a popup hiding and the check whether any is still shown.</summary>
    public const float CheckDelay = 1f;

    /// <summary>Whether any shown popup of this family exists in the loaded scenes.</summary>
    public static bool IsAnyUIElementsActive() => FindObjectOfType<UIMenuMother>() is not null;

    /// <summary>Sets the state inactive when no popup is shown any more.</summary>
    public static void CheckIfUIDisabled()
    {
        if (!GameRuntime.HasCurrent || !IsAnyUIElementsActive())
        {
            EnumContainerScript.menuState = EnumContainerScript.InGameMenuState.inActive;
        }
    }

    /// <summary>The popup is shown; derived popups may do more.</summary>
    protected virtual void OnShown() => EnumContainerScript.menuState = EnumContainerScript.InGameMenuState.active;

    protected override void OnEnable() => OnShown();

    // Not tied to this object: a popup hidden by a scene load must still let the state go.
    protected override void OnDisable() => Tween.DelayedCall(null, CheckDelay, CheckIfUIDisabled);
}
