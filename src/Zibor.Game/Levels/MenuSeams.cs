namespace Zibor.Game.Levels;

/// <summary>The level detail menu of a day as the map's back action sees it.</summary>
public interface IDayDetailMenu
{
    /// <summary>Whether the menu is shown now.</summary>
    bool IsShown { get; }

    /// <summary>Hides the menu and shows the day buttons again.</summary>
    void HideMenuDay();
}

/// <summary>The recap window as the back key sees it: shown or not, and its collect step.</summary>
public interface IRecapBack
{
    bool IsShown { get; }

    /// <summary>Collects exactly as the collect button does.</summary>
    void CloseRecap();
}
