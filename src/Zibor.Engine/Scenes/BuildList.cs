namespace Zibor.Engine.Scenes;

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
