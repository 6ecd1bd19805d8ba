using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Scenes;

/// <summary>
/// Loads scenes between frames: everything not marked to survive is destroyed, then the new scene is
/// built and woken, then <see cref="Loaded"/> is raised.
/// </summary>
public sealed class SceneSystem
{
    private readonly GameRuntime _runtime;
    private int _pendingIndex = -1;

    internal SceneSystem(GameRuntime runtime, BuildList buildList)
    {
        _runtime = runtime;
        BuildList = buildList;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        Active = new Scene("(empty)", -1);
    }

    public BuildList BuildList { get; }

    public Scene Active { get; private set; }

    /// <summary>Objects that survive scene loads live here.</summary>
    public Scene Persistent { get; }

    /// <summary>Raised after a scene is built and its objects are awake, before their Start.</summary>
    public event Action<Scene>? Loaded;

    public bool LoadPending => _pendingIndex >= 0;

    internal Scene SceneForNewObjects => Active;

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

    public void MakePersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene != Persistent)
        {
            root.SetRootScene(Persistent);
        }
    }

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

        _runtime.FlushDestroyed();

        var scene = new Scene(BuildList.NameOf(index), index);
        Active = scene;
        Log.Info($"scene '{scene.Name}' (#{index}) loading");
        using (_runtime.BeginBatch())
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

/// <summary>Scene loading for game code, on the current runtime.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => GameRuntime.Current.Scenes.Active;

    public static int SceneCount => GameRuntime.Current.Scenes.BuildList.Count;

    public static void LoadScene(int buildIndex) => GameRuntime.Current.Scenes.Load(buildIndex);

    public static void LoadScene(string name) => GameRuntime.Current.Scenes.Load(name);

    public static void ReloadActiveScene() => GameRuntime.Current.Scenes.Reload();

    public static void LoadNextScene() => GameRuntime.Current.Scenes.LoadNext();
}
