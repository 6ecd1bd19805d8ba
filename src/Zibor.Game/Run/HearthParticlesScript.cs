using Zibor.Engine.Core;
using Zibor.Game.Widgets;

namespace Zibor.Game.Run;

/// <summary>The bursts of one heart slot, found by the bar at or above the slot's pictures.</summary>
public class HearthParticlesScript : Component
{
    /// <summary>Played when the slot's heart is lost.</summary>
    public IParticleEffect? psHearthLost;

    /// <summary>Played when the slot's heart appears after a fill.</summary>
    public IParticleEffect? psHearthFill;
}
