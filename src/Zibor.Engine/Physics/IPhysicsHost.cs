using Zibor.Engine.Core;

namespace Zibor.Engine.Physics;

/// <summary>A game with 2D physics: its layer settings and the world it steps; the runtime is one.</summary>
public interface IPhysicsHost
{
    /// <summary>The physics layer names and which layers meet, for this game only.</summary>
    LayerSettings Layers { get; }

    /// <summary>The world stepped at the fixed rate; null until physics is first used.</summary>
    IFixedStepWorld? Physics { get; set; }

    /// <summary>The physics side of <paramref name="world"/>.</summary>
    internal static IPhysicsHost Of(GameWorld world) =>
        world as IPhysicsHost ?? throw new InvalidOperationException("the current game has no physics");
}
