namespace Zibor.Game.Widgets;

/// <summary>Whether an in-game menu popup is open; the first tap of a level starts the run only when none is.</summary>
public static class EnumContainerScript
{
    public enum InGameMenuState
    {
        active = 0,
        inActive = 1,
    }

    public static InGameMenuState menuState = InGameMenuState.inActive;
}
