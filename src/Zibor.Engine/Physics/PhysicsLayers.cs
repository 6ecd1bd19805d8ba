using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Physics;

/// <summary>
/// The 32 layer names and which layers collide with which, shared by the whole process as project
/// settings are. A layer is <see cref="Core.GameObject.Layer"/>; a layer mask has bit <c>i</c> set for
/// layer <c>i</c>. By default every layer collides with every other.
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;

    public const int DefaultLayer = 0;

    private static readonly string[] Names = new string[Count];
    private static readonly uint[] Matrix = new uint[Count];

    static PhysicsLayers() => Reset();

    /// <summary>Bumped on every change of the matrix, so each world re-filters its existing contacts before its next step.</summary>
    internal static int Version { get; private set; }

    /// <summary>Back to the defaults: layer 0 named "Default", the others unnamed, everything colliding.</summary>
    public static void Reset()
    {
        Array.Fill(Names, string.Empty);
        Names[DefaultLayer] = "Default";
        Array.Fill(Matrix, uint.MaxValue);
        Version++;
    }

    public static void SetName(int layer, string? name)
    {
        CheckLayer(layer);
        Names[layer] = name ?? string.Empty;
    }

    /// <summary>The name given to the layer, or an empty string.</summary>
    public static string LayerToName(int layer)
    {
        CheckLayer(layer);
        return Names[layer];
    }

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        return Array.IndexOf(Names, name);
    }

    /// <summary>A mask of the named layers; a name no layer has is logged and left out.</summary>
    public static int GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
            {
                Log.Warning($"physics layers: no layer is named '{name}'; left out of the mask");
                continue;
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    public static void SetCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (GetCollision(layerA, layerB) == collide)
        {
            return;
        }

        if (collide)
        {
            Matrix[layerA] |= 1u << layerB;
            Matrix[layerB] |= 1u << layerA;
        }
        else
        {
            Matrix[layerA] &= ~(1u << layerB);
            Matrix[layerB] &= ~(1u << layerA);
        }

        Version++;
    }

    public static bool GetCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return ShouldCollide(layerA, layerB);
    }

    internal static bool ShouldCollide(int layerA, int layerB) => (Matrix[layerA] & (1u << layerB)) != 0;

    internal static bool InMask(int layer, int layerMask) => (layerMask & (1 << layer)) != 0;

    private static void CheckLayer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
    }
}
