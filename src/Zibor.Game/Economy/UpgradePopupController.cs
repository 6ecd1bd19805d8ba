using Zibor.Engine.Core;

namespace Zibor.Game.Economy;

/// <summary>
/// The upgrade popup: four upgrades bought with coins. The recap opens it after collecting and is
/// called back once when the player continues from it.
/// </summary>
public class UpgradePopupController : Component
{
    private Action? _callback;

    /// <summary>Shows the popup; <paramref name="callback"/> (replacing any earlier one) runs once when the player continues.</summary>
    public void SubscribeCloseBtnAndShowPopup(Action callback)
    {
        _callback = callback;
        GameObject.SetActive(true);
    }

    /// <summary>The player continues from the popup: it hides and the kept callback runs once.</summary>
    public void OnCloseBtn()
    {
        GameObject.SetActive(false);
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
    }
}
