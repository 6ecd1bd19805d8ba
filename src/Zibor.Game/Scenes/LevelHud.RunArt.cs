using Zibor.Engine.Core;
using Zibor.Game.Content.Art;

namespace Zibor.Game.Scenes;

public static partial class LevelHud
{
    /// <summary>Builds the HUD canvas with the run's pictures in the scene being built; its root carries a <see cref="LevelHudParts"/>.</summary>
    public static GameObject Build() => Build(HudPictures.Run);
}

public sealed partial record HudPictures
{
    /// <summary>The run's own pictures.</summary>
    public static HudPictures Run => new(RunArt.Heart, RunArt.HeartEmpty, RunArt.HeartLocked, RunArt.StarPickup, RunArt.MoneyBag);
}
