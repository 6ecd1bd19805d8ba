namespace Zibor.Engine.Rendering;

/// <summary>
/// A named set of float properties the drawing reads (today: <see cref="FlashAmount"/>, the hit
/// flash). Several renderers may share one; a renderer's <see cref="Renderer.Material"/> gives it
/// its own copy so one enemy can flash without the others.
/// </summary>
public sealed class Material
{
    /// <summary>0..1: how far the picture turns into a white silhouette.</summary>
    public const string FlashAmount = "_FlashAmount";

    private readonly Dictionary<string, float> _floats;

    public Material(string name)
    {
        Name = name;
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
    }

    /// <summary>A copy of <paramref name="source"/> with its own properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
    }

    public string Name { get; set; }

    public IReadOnlyCollection<string> PropertyNames => _floats.Keys;

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>Becomes a copy of <paramref name="source"/> again, in the room it already has: a flash reuses its material so.</summary>
    public void CopyFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this))
        {
            return;
        }

        Name = source.Name;
        _floats.Clear();
        foreach (var (name, value) in source._floats)
        {
            _floats[name] = value;
        }
    }

    /// <summary>Drops every property (each then reads 0).</summary>
    public void ClearProperties() => _floats.Clear();

    /// <summary>The property's value; 0 when the material has no such property.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public bool HasProperty(string name) => _floats.ContainsKey(name);

    public override string ToString() => Name;
}
