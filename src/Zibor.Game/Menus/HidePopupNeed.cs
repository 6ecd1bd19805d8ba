using Zibor.Engine.Core;
using Zibor.Engine.UI;

namespace Zibor.Game.Menus;

/// <summary>The main menu's voluntary-fasting popup: its button closes it.</summary>
public class HidePopupNeed : Component
{
    /// <summary>The popup's own close button.</summary>
    public UIButton? btn;

    /// <summary>Hides every direct child, then the popup itself.</summary>
    public void ClosePopup()
    {
        foreach (var child in Transform.Children)
        {
            child.GameObject.SetActive(false);
        }

        GameObject.SetActive(false);
    }

    protected override void Start() => (btn ?? GetComponent<UIButton>())?.OnClick.AddListener(ClosePopup);
}
