using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Scenes;

/// <summary>
/// Loads scenes between frames: everything not marked to survive is destroyed, then the new scene is
/// built and woken, then <see cref="Loaded"/> is raised.
/// </summary>
public sealed class SceneSystem
{
    private readonly GameWorld _world;
    private int _pendingIndex = -1;

    internal SceneSystem(GameWorld world, BuildList buildList)
    {
        _world = world;
        BuildList = buildList;
    }

    public BuildList BuildList { get; }

    public Scene Active => _world.Active;

    /// <summary>Objects that survive scene loads live here.</summary>
    public Scene Persistent => _world.Persistent;

    /// <summary>Raised after a scene is built and its objects are awake, before their Start.</summary>
    public event Action<Scene>? Loaded;

    public bool LoadPending => _pendingIndex >= 0;

    /// <summary>Asks for a scene by build index; the load happens at the end of this frame.</summary>
    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Log.Error($"scene #{buildIndex} is not in the build list ({BuildList.Count} scenes); load ignored");
            return;
        }

        _pendingIndex = buildIndex;
    }

    public void Load(string name)
    {
        var index = BuildList.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"scene '{name}' is not in the build list; load ignored");
            return;
        }

        _pendingIndex = index;
    }

    public void Reload() => Load(Active.BuildIndex);

    public void LoadNext() => Load(Active.BuildIndex + 1);

    public void MakePersistent(GameObject go) => _world.MakePersistent(go);

    internal void ProcessPendingLoad()
    {
        if (_pendingIndex < 0)
        {
            return;
        }

        var index = _pendingIndex;
        _pendingIndex = -1;
        LoadNow(index);
    }

    internal void LoadNow(int index)
    {
        var old = Active;
        old.IsLoaded = false;
        for (var i = old.RootObjects.Count - 1; i >= 0; i--)
        {
            old.RootObjects[i].DestroyNow();
        }

        _world.FlushDestroyed();

        var scene = new Scene(BuildList.NameOf(index), index);
        _world.Active = scene;
        Log.Info($"scene '{scene.Name}' (#{index}) loading");
        using (_world.BeginBatch())
        {
            try
            {
                BuildList.BuilderOf(index)();
            }
            catch (Exception e)
            {
                Log.Exception($"building scene '{scene.Name}'", e);
            }
        }

        try
        {
            Loaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            Log.Exception($"scene loaded callback for '{scene.Name}'", e);
        }
    }
}

/// <summary>A game whose scenes load from a build list; the runtime is one.</summary>
public interface ISceneHost
{
    SceneSystem Scenes { get; }
}

/// <summary>Scene loading for game code, on the current runtime.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => Scenes.Active;

    public static int SceneCount => Scenes.BuildList.Count;

    public static void LoadScene(int buildIndex) => Scenes.Load(buildIndex);

    public static void LoadScene(string name) => Scenes.Load(name);

    public static void ReloadActiveScene() => Scenes.Reload();

    public static void LoadNextScene() => Scenes.LoadNext();

    private static SceneSystem Scenes =>
        GameWorld.Current is ISceneHost host ? host.Scenes : throw new InvalidOperationException("the current game loads no scenes");
}
