/*
 * Checks how objects are found by name, tag and component across the active scene and the
 * persistent one. A single scene searches only its own objects, while the runtime goes through the
 * active scene first and then the persistent one. Inactive objects are left out, except by
 * FindAllWithTag or when includeInactive is true.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;

namespace Zibor.Engine.Tests.Scenes;

public sealed class SceneLookupTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EachSceneFindsItsOwnObjectsAndTheRuntimeLooksInTheActiveOneFirst()
    {
        // Created before the other twin, so creation order alone would put it first; the expected
        // results have it last because it sits in the persistent scene.
        var kept = new GameObject("twin") { Tag = "mark" };
        kept.AddComponent<Marker>().Label = "kept";
        GameObject.DontDestroyOnLoad(kept);
        var root = new GameObject("root");
        var child = new GameObject("twin") { Tag = "mark" };
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Marker>().Label = "active";
        var hidden = new GameObject("hidden") { Tag = "mark" };
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);
        var scenes = _host.Runtime.Scenes;

        Assert.Same(child, scenes.Active.FindFirst(go => go.Name == "twin"));
        Assert.Same(kept, scenes.Persistent.FindFirst(go => go.Name == "twin"));
        Assert.Same(child, _host.Runtime.FindByName("twin"));
        Assert.Equal("active", _host.Runtime.FindObjectOfType<Marker>(includeInactive: false)?.Label);
        Assert.Equal(["active", "kept"], _host.Runtime.FindObjectsOfType<Marker>(includeInactive: false).Select(m => m.Label));

        // By tag: the first active one, or all of them, inactive too.
        Assert.Null(scenes.Active.FindFirst(go => go.Name == "hidden"));
        var tagged = new List<GameObject>();
        scenes.Active.FindAllWithTag("mark", tagged);
        Assert.Equal([child, hidden], tagged);
        Assert.Equal([child, hidden, kept], _host.Runtime.FindAllWithTag("mark"));

        // With hidden already inactive, the active scene has no active match left, and the
        // runtime's lookups go on to the persistent scene.
        child.SetActive(false);
        Assert.Same(kept, _host.Runtime.FindWithTag("mark"));
        Assert.Equal("kept", _host.Runtime.FindObjectOfType<Marker>(includeInactive: false)?.Label);
        Assert.Equal("active", scenes.Active.FindObjectOfType<Marker>(includeInactive: true)?.Label);
    }

    private sealed class Marker : Component
    {
        public string Label { get; set; } = "";
    }
}
