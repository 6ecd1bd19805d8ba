using System.Collections;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Input;

namespace Zibor.Engine.Core;

/// <summary>A world stepped at the fixed rate, whose contact callbacks are delivered after each step.</summary>
public interface IFixedStepWorld
{
    void Step(float fixedDeltaTime);

    void DeliverContacts();
}

/// <summary>A service the frame loop pumps once per frame with the routines (web requests finishing, ads answering).</summary>
public interface IFramePump
{
    void Pump();
}

/// <summary>Where a component's routines run: the runtime's routine scheduler.</summary>
internal interface IRoutineRunner
{
    Coroutine? Start(Component owner, IEnumerator body);

    void Stop(Coroutine? routine);

    void StopAll(Component owner);
}

/// <summary>Where a component's delayed calls by name wait: the runtime's invoke scheduler.</summary>
internal interface IDelayedCalls
{
    void Schedule(Component owner, string methodName, float delay, float repeatRate);

    void Cancel(Component owner, string? methodName);

    bool IsPending(Component owner, string methodName);
}

/// <summary>
/// The objects of one game and their lives: the scene in play and the scene of objects that survive
/// loads, when components wake, start, update and go, and the clock, random numbers and input they
/// read. Objects reach their world as <see cref="GameObject"/>'s runtime, static helpers (Time, Rng,
/// the finds) through <see cref="Current"/>. The runtime above derives from it: it makes the systems
/// (scenes, routines, tweens, physics) and drives the frame.
/// </summary>
public abstract class GameWorld
{
    // The world of this flow of control (a test, the desktop's main loop, the tasks they start):
    // two games in one process, as parallel tests are, never see each other's.
    private static readonly AsyncLocal<GameWorld?> CurrentInFlow = new();

    private readonly List<Component> _fixedUpdaters = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _startScratch = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<(GameObject Target, double At)> _delayedDestroys = [];
    private readonly List<GameObject> _sleepers = [];
    private readonly List<IFramePump> _pumps = [];
    private int _batchDepth;
    private bool _listsDirty;

    private protected GameWorld(GameClock clock, int? randomSeed)
    {
        Clock = clock;
        Random = new RandomSource(randomSeed);
        Persistent = new Scene("DontDestroyOnLoad", -1);
        Active = new Scene("(empty)", -1);
    }

    /// <summary>The world game code talks to through the statics (Time, Rng, GameObject.Find, ...).</summary>
    public static GameWorld Current =>
        CurrentInFlow.Value ?? throw new InvalidOperationException("no game runtime is running");

    public static bool HasCurrent => CurrentInFlow.Value is not null;

    public GameClock Clock { get; }

    public RandomSource Random { get; }

    public InputSystem Input { get; } = new();

    public int ComponentCount { get; private set; }

    /// <summary>The scene in play; new objects join it.</summary>
    internal Scene Active { get; set; }

    /// <summary>Objects that survive scene loads live here.</summary>
    internal Scene Persistent { get; }

    internal abstract IRoutineRunner RoutineRunner { get; }

    internal abstract IDelayedCalls DelayedCalls { get; }

    public void MakeCurrent() => CurrentInFlow.Value = this;

    public void AddPump(IFramePump pump) => _pumps.Add(pump);

    /// <summary>While a batch is open, created objects wait; at its end they wake in creation order, so their Awake sees the whole batch and the fields a builder set.</summary>
    public BatchScope BeginBatch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    // The lookups belong to the scenes; these look through the loaded ones, the active scene first.
    public T? FindObjectOfType<T>(bool includeInactive)
        where T : class =>
        Active.FindObjectOfType<T>(includeInactive) ?? Persistent.FindObjectOfType<T>(includeInactive);

    public List<T> FindObjectsOfType<T>(bool includeInactive)
        where T : class
    {
        var list = new List<T>();
        foreach (var scene in LoadedScenes())
        {
            scene.FindObjectsOfType(includeInactive, list);
        }

        return list;
    }

    public GameObject? FindByName(string name) => FindFirst(go => go.Name == name);

    public GameObject? FindWithTag(string tag) => FindFirst(go => go.Tag == tag);

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var scene in LoadedScenes())
        {
            scene.FindAllWithTag(tag, list);
        }

        return list;
    }

    public IEnumerable<Scene> LoadedScenes()
    {
        yield return Active;
        yield return Persistent;
    }

    public GameObject Instantiate(Template template, System.Numerics.Vector3 position, float rotation, Transform? parent)
    {
        GameObject root;
        using (BeginBatch())
        {
            root = template.Build();
            if (parent is not null)
            {
                root.Transform.SetParent(parent, worldPositionStays: false);
            }

            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }

        return root;
    }

    /// <summary>Moves the object's whole tree to the scene that survives loads.</summary>
    internal void MakePersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene != Persistent)
        {
            root.SetRootScene(Persistent);
        }
    }

    internal void Destroy(GameObject? target, float delay)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (delay > 0)
        {
            _delayedDestroys.Add((target, Clock.Time + delay));
            return;
        }

        if (!target.DestroyQueued)
        {
            target.DestroyQueued = true;
            _destroyQueue.Add(target);
        }
    }

    internal void Destroy(Component? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        target.DestroyNow();
        target.GameObject.RemoveComponent(target);
    }

    internal void FlushDestroyed()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            _destroyQueue[i].DestroyNow();
        }

        _destroyQueue.Clear();
        if (_listsDirty)
        {
            _listsDirty = false;
            _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
            _updaters.RemoveAll(static c => c.IsDestroyed);
            _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
            _startQueue.RemoveAll(static c => c.IsDestroyed);
        }
    }

    internal void OnObjectCreated(GameObject go)
    {
        if (_batchDepth > 0)
        {
            go.Asleep = true;
            _sleepers.Add(go);
        }
    }

    internal void OnObjectDestroyed(GameObject go)
    {
        _listsDirty = true;
    }

    internal void Register(Component c)
    {
        ComponentCount++;
        var info = c.TypeInfo;
        if (info.HasFixedUpdate)
        {
            _fixedUpdaters.Add(c);
        }

        if (info.HasUpdate)
        {
            _updaters.Add(c);
        }

        if (info.HasLateUpdate)
        {
            _lateUpdaters.Add(c);
        }
    }

    internal void Unregister(Component c)
    {
        ComponentCount--;
        _listsDirty = true;
    }

    internal void QueueStart(Component c)
    {
        if (!c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    internal void Guard(Component c, string callback, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Exception($"'{c.GameObject.Name}' ({c.GetType().Name}.{callback})", e);
        }
    }

    /// <summary>No longer the world of this flow (it closed).</summary>
    private protected void LeaveCurrent()
    {
        if (CurrentInFlow.Value == this)
        {
            CurrentInFlow.Value = null;
        }
    }

    private protected void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startScratch.Clear();
            _startScratch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startScratch)
            {
                c.StartQueued = false;
                if (c.IsLive && !c.IsStarted)
                {
                    c.IsStarted = true;
                    Guard(c, nameof(Component.Start), static x => x.Start());
                }
            }
        }

        _startScratch.Clear();
    }

    private protected void RunFixedUpdates() => CallAll(_fixedUpdaters, Phase.FixedUpdate);

    private protected void RunUpdates() => CallAll(_updaters, Phase.Update);

    private protected void RunLateUpdates() => CallAll(_lateUpdaters, Phase.LateUpdate);

    private protected void RunPumps()
    {
        for (var i = 0; i < _pumps.Count; i++)
        {
            _pumps[i].Pump();
        }
    }

    /// <summary>Between phases: objects destroyed during the last one go now, and leave the lists.</summary>
    private protected void SafePoint() => FlushDestroyed();

    private protected void StepDelayedDestroys()
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at) = _delayedDestroys[i];
            if (Clock.Time >= at || target.IsDestroyed)
            {
                _delayedDestroys.RemoveAt(i);
                Destroy(target, 0);
            }
        }
    }

    /// <summary>Every object of both scenes goes, so each OnDestroy lets go of what it registered.</summary>
    private protected void DestroyAllObjects()
    {
        // An OnDestroy may create objects (a last sound, an effect); they go too, a few rounds at most.
        _delayedDestroys.Clear();
        for (var round = 0; round < 8; round++)
        {
            var any = false;
            foreach (var scene in LoadedScenes())
            {
                scene.IsLoaded = false;
                for (var i = scene.RootObjects.Count - 1; i >= 0; i--)
                {
                    if (i < scene.RootObjects.Count)
                    {
                        scene.RootObjects[i].DestroyNow();
                        any = true;
                    }
                }
            }

            FlushDestroyed();
            if (!any)
            {
                break;
            }
        }

        if (Active.RootObjects.Count + Persistent.RootObjects.Count > 0)
        {
            Log.Warning("game runtime: objects were still being created while the game closed; left undestroyed");
        }
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0)
        {
            return;
        }

        // Waking may create more objects (outside any batch now, so they wake at once).
        var sleepers = _sleepers.ToArray();
        _sleepers.Clear();
        foreach (var go in sleepers)
        {
            go.Asleep = false;
        }

        foreach (var go in sleepers)
        {
            if (!go.IsDestroyed)
            {
                go.RefreshComponents();
            }
        }
    }

    private void CallAll(List<Component> list, Phase phase)
    {
        // Components registered during this pass are appended; they wait for the next pass.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.IsLive || !c.IsStarted)
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case Phase.FixedUpdate:
                        c.FixedUpdate();
                        break;
                    case Phase.Update:
                        c.Update();
                        break;
                    default:
                        c.LateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception($"'{c.GameObject.Name}' ({c.GetType().Name}.{phase})", e);
            }
        }
    }

    private GameObject? FindFirst(Func<GameObject, bool> predicate) =>
        Active.FindFirst(predicate) ?? Persistent.FindFirst(predicate);

    private enum Phase
    {
        FixedUpdate,
        Update,
        LateUpdate,
    }

    public readonly struct BatchScope(GameWorld world) : IDisposable
    {
        public void Dispose() => world.EndBatch();
    }
}
