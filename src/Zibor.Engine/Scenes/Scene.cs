using Zibor.Engine.Core;

namespace Zibor.Engine.Scenes;

/// <summary>One loaded scene: its name, build index and root objects.</summary>
public sealed partial class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list; -1 for the scene of objects that survive loads.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public override string ToString() => $"{Name} (#{BuildIndex})";

    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
}

/// <summary>The scenes of the game in their build order; each is a builder that creates its objects.</summary>
public sealed class BuildList
{
    private readonly List<(string Name, Action Build)> _entries = [];

    public int Count => _entries.Count;

    public BuildList Add(string name, Action build)
    {
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"scene '{name}' is already in the build list", nameof(name));
        }

        _entries.Add((name, build));
        return this;
    }

    public int IndexOf(string name) => _entries.FindIndex(e => e.Name == name);

    public string NameOf(int index) => _entries[index].Name;

    internal Action BuilderOf(int index) => _entries[index].Build;
}
