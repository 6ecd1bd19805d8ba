using Zibor.Engine.Physics;

namespace Zibor.Game.Run;

/// <summary>The physics layers of a run and which of them meet.</summary>
public static class RunLayers
{
    /// <summary>Objects under the finger that are not the course: a tap on them does not jump.</summary>
    public const int UI = 5;

    public const int Ground = 8;
    public const int Player = 9;
    public const int Food = 10;

    /// <summary>Food knocked away by a hit: it falls through the hero.</summary>
    public const int KnockedFood = 11;

    public static int GroundMask => 1 << Ground;

    /// <summary>The layers whose objects under the finger cancel a tap's jump.</summary>
    public static int TapBlockMask => 1 << UI;

    /// <summary>Names the layers and sets who meets whom (the same every time, so each level scene may call it).</summary>
    public static void Configure()
    {
        PhysicsLayers.SetName(UI, "UI");
        PhysicsLayers.SetName(Ground, "Ground");
        PhysicsLayers.SetName(Player, "Player");
        PhysicsLayers.SetName(Food, "Food");
        PhysicsLayers.SetName(KnockedFood, "KnockedFood");
        PhysicsLayers.SetCollision(KnockedFood, Player, false);
        PhysicsLayers.SetCollision(KnockedFood, Food, false);
    }
}
