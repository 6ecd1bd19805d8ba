using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Physics;

/// <summary>
/// The 32 layer names and which layers collide with which: the project settings of one game, kept
/// by its runtime (<see cref="IPhysicsHost.Layers"/>) so two games in one process never share them.
/// A layer is <see cref="GameObject.Layer"/>; a layer mask has bit <c>i</c> set for layer <c>i</c>.
/// By default every layer collides with every other.
/// </summary>
public sealed class LayerSettings
{
    private readonly string[] _names = new string[PhysicsLayers.Count];
    private readonly uint[] _matrix = new uint[PhysicsLayers.Count];

    public LayerSettings() => Reset();

    /// <summary>Bumped on every change of the matrix, so the world re-filters its existing contacts before its next step.</summary>
    internal int Version { get; private set; }

    /// <summary>Back to the defaults: layer 0 named "Default", the others unnamed, everything colliding.</summary>
    public void Reset()
    {
        Array.Fill(_names, string.Empty);
        _names[PhysicsLayers.DefaultLayer] = "Default";
        Array.Fill(_matrix, uint.MaxValue);
        Version++;
    }

    public void SetName(int layer, string? name)
    {
        CheckLayer(layer);
        _names[layer] = name ?? string.Empty;
    }

    /// <summary>The name given to the layer, or an empty string.</summary>
    public string LayerToName(int layer)
    {
        CheckLayer(layer);
        return _names[layer];
    }

    /// <summary>The layer with that name, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        return Array.IndexOf(_names, name);
    }

    /// <summary>A mask of the named layers; a name no layer has is logged and left out.</summary>
    public int GetMask(params string[] names)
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

    public void SetCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (GetCollision(layerA, layerB) == collide)
        {
            return;
        }

        if (collide)
        {
            _matrix[layerA] |= 1u << layerB;
            _matrix[layerB] |= 1u << layerA;
        }
        else
        {
            _matrix[layerA] &= ~(1u << layerB);
            _matrix[layerB] &= ~(1u << layerA);
        }

        Version++;
    }

    public bool GetCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return ShouldCollide(layerA, layerB);
    }

    internal bool ShouldCollide(int layerA, int layerB) => (_matrix[layerA] & (1u << layerB)) != 0;

    private static void CheckLayer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, PhysicsLayers.Count);
    }
}

/// <summary>The layer settings of the current runtime, for game code.</summary>
public static class PhysicsLayers
{
    public const int Count = 32;

    public const int DefaultLayer = 0;

    private static LayerSettings Settings => IPhysicsHost.Of(GameWorld.Current).Layers;

    /// <summary>Back to the defaults: layer 0 named "Default", the others unnamed, everything colliding.</summary>
    public static void Reset() => Settings.Reset();

    public static void SetName(int layer, string? name) => Settings.SetName(layer, name);

    /// <summary>The name given to the layer, or an empty string.</summary>
    public static string LayerToName(int layer) => Settings.LayerToName(layer);

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name) => Settings.NameToLayer(name);

    /// <summary>A mask of the named layers; a name no layer has is logged and left out.</summary>
    public static int GetMask(params string[] names) => Settings.GetMask(names);

    public static void SetCollision(int layerA, int layerB, bool collide) => Settings.SetCollision(layerA, layerB, collide);

    public static bool GetCollision(int layerA, int layerB) => Settings.GetCollision(layerA, layerB);

    internal static bool InMask(int layer, int layerMask) => (layerMask & (1 << layer)) != 0;
}
