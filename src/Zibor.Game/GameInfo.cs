/*
 * Holds the game's title as a constant.
 */
namespace Zibor.Game;

public static class GameInfo
{
    /// <summary>
    /// Compiled into its users; rebuild dependent assemblies after changing it.
    /// </summary>
    public const string Title = "Zibor Adventures";
}
