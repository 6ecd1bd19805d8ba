using Zibor.Engine.Core;
using Zibor.Game.Core;

namespace Zibor.Game.Menus;

/// <summary>The scene chain. For now only the build index of the level map; the level of day n is this plus n.</summary>
public class SceneSwitcher : Component
{
    /// <summary>The build index of the level map (level selection).</summary>
    public static readonly EncryptedValue indexLevelSelection = new(2);
}
