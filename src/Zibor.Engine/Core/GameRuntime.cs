using Zibor.Engine.Analytics;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Input;
using Zibor.Engine.Routines;
using Zibor.Engine.Scenes;
using Zibor.Engine.Tweens;

namespace Zibor.Engine.Core;

/// <summary>Draws a frame: the backend walks the scene (world sprites by sorting order, then the UI).</summary>
public interface IFrameRenderer
{
    void DrawFrame(GameRuntime runtime);

    /// <summary>The pictures a scene being built will draw, so a backend can pack them together now (optional).</summary>
    void Prepare(IReadOnlyList<Rendering.Texture> textures)
    {
    }
}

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

public sealed class RuntimeOptions
{
    public BuildList BuildList { get; init; } = new();

    public int? RandomSeed { get; init; }

    public float FixedDeltaTime { get; init; } = GameClock.DefaultFixedStep;

    /// <summary>Fixed steps in one frame at most, so a stall cannot spiral.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 5;

    public AnalyticsClient? Analytics { get; init; }

    public Net.WebClient? Web { get; init; }

    public Storage.IPreferences? Preferences { get; init; }

    public IPlatformServices? Platform { get; init; }

    /// <summary>The build settings; the shipped defaults (no file, no environment) when not given.</summary>
    public Configuration.Settings? Settings { get; init; }
}

/// <summary>
/// The whole game loop in one place. Each frame: input; fixed steps (FixedUpdate, physics step,
/// contact callbacks); Update; routines, delayed calls and tweens; LateUpdate; draw; end-of-frame
/// routines; a requested scene load. Objects created or destroyed during a phase join or leave the
/// lists at the next safe point, and one component's exception is logged and contained.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    // The runtime of this flow of control (a test, the desktop's main loop, the tasks they start):
    // two games in one process, as parallel tests are, never see each other's.
    private static readonly AsyncLocal<GameRuntime?> CurrentInFlow = new();

    private readonly List<Component> _fixedUpdaters = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _startScratch = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<(GameObject Target, double At)> _delayedDestroys = [];
    private readonly List<GameObject> _sleepers = [];
    private readonly List<IFramePump> _pumps = [];
    private readonly int _maxFixedSteps;
    private double _accumulator;
    private int _batchDepth;
    private bool _listsDirty;

    static GameRuntime() => Storage.Preferences.TakeCurrentFrom(static () => Current.Preferences);

    public GameRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Clock = new GameClock { FixedDeltaTime = options.FixedDeltaTime };
        Random = new RandomSource(options.RandomSeed);
        Routines = new RoutineScheduler(Clock);
        Invokes = new InvokeScheduler(Clock);
        Tweens = new TweenScheduler(Clock);
        Input = new InputSystem();
        Scenes = new SceneSystem(this, options.BuildList);
        Analytics = options.Analytics ?? new AnalyticsClient();
        Web = options.Web ?? new Net.WebClient();
        Preferences = options.Preferences ?? new Storage.MemoryPreferences();
        Settings = options.Settings
            ?? Configuration.Settings.Load(Configuration.BuildSettings.Schema, null, [], new Dictionary<string, string>());
        Analytics.Enabled = Settings.GetBool(Configuration.BuildSettings.AnalyticsEnabled);
        Platform = options.Platform ?? new RecordingPlatform();
        _maxFixedSteps = options.MaxFixedStepsPerFrame;
        MakeCurrent();
    }

    /// <summary>The runtime game code talks to through the statics (Time, SceneManager, Tween, ...).</summary>
    public static GameRuntime Current =>
        CurrentInFlow.Value ?? throw new InvalidOperationException("no game runtime is running");

    public static bool HasCurrent => CurrentInFlow.Value is not null;

    public GameClock Clock { get; }

    public RandomSource Random { get; }

    public RoutineScheduler Routines { get; }

    public InvokeScheduler Invokes { get; }

    public TweenScheduler Tweens { get; }

    public InputSystem Input { get; }

    public SceneSystem Scenes { get; }

    public AnalyticsClient Analytics { get; }

    public Net.WebClient Web { get; }

    public Configuration.Settings Settings { get; }

    /// <summary>The key-value store that holds everything the player owns.</summary>
    public Storage.IPreferences Preferences { get; }

    public IPlatformServices Platform { get; }

    public IFixedStepWorld? Physics { get; set; }

    /// <summary>The physics layer names and which layers meet, for this game only.</summary>
    public Physics.LayerSettings Layers { get; } = new();

    public bool IsDisposed { get; private set; }

    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Whether the window has the keyboard focus; the host keeps it up to date (a headless run is always focused).</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>Set by game code to end the program after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Frames per second the game asks the window for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public int ComponentCount { get; private set; }

    public void MakeCurrent() => CurrentInFlow.Value = this;

    public void AddPump(IFramePump pump) => _pumps.Add(pump);

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Loads the first scene (or the one given) at once, before any frame runs.</summary>
    public void Start(int sceneIndex = 0) => Scenes.LoadNow(sceneIndex);

    /// <summary>
    /// When set, the game advances in whole steps of the fixed step: each step runs input, the fixed
    /// update, update, routines, tweens and late update once, and a frame draws after the steps it
    /// holds (none, one or several). What happens is then a function of the inputs per step alone,
    /// whatever the frame rate.
    /// </summary>
    public bool Lockstep
    {
        get => _lockstep;
        set
        {
            if (value && !_lockstep)
            {
                _lockstepAccumulator = 0;
                _accumulator = 0;
            }

            _lockstep = value;
        }
    }

    private bool _lockstep;
    private double _lockstepAccumulator;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void RunFrame(float deltaTime)
    {
        if (!_lockstep)
        {
            RunFrame(deltaTime, draw: true);
            return;
        }

        MakeCurrent();
        var step = Clock.FixedDeltaTime;
        _lockstepAccumulator += Math.Clamp(deltaTime, 0f, Clock.MaxDeltaTime);
        var steps = 0;
        while (_lockstep && _lockstepAccumulator + 1e-9 >= step && steps < _maxFixedSteps)
        {
            _lockstepAccumulator -= step;
            steps++;
            _accumulator = 0;
            RunFrame(step, draw: false);
        }

        if (steps == _maxFixedSteps && _lockstepAccumulator >= step)
        {
            _lockstepAccumulator = 0;
        }

        Draw();
    }

    private void Draw()
    {
        if (Renderer is { } renderer)
        {
            try
            {
                renderer.DrawFrame(this);
            }
            catch (Exception e)
            {
                Log.Exception("drawing", e);
            }
        }
    }

    private void RunFrame(float deltaTime, bool draw)
    {
        MakeCurrent();
        var clock = Clock;
        deltaTime = Math.Clamp(deltaTime, 0f, clock.MaxDeltaTime);
        clock.FrameCount++;
        clock.UnscaledDeltaTime = deltaTime;
        clock.UnscaledTime += deltaTime;
        deltaTime *= clock.TimeScale;
        clock.DeltaTime = deltaTime;
        clock.Time += deltaTime;

        Input.BeginFrame();
        RunStarts();

        _accumulator += deltaTime;
        var steps = 0;
        clock.InFixedStep = true;
        while (_accumulator + 1e-9 >= clock.FixedDeltaTime && steps < _maxFixedSteps)
        {
            _accumulator -= clock.FixedDeltaTime;
            steps++;
            CallAll(_fixedUpdaters, Phase.FixedUpdate);
            if (Physics is { } world)
            {
                try
                {
                    world.Step(clock.FixedDeltaTime);
                }
                catch (Exception e)
                {
                    Log.Exception("physics step", e);
                }

                world.DeliverContacts();
            }

            SafePoint();
        }

        clock.InFixedStep = false;
        if (steps == _maxFixedSteps && _accumulator >= clock.FixedDeltaTime)
        {
            _accumulator = 0;
        }

        RunStarts();
        CallAll(_updaters, Phase.Update);
        SafePoint();

        Web.Pump();
        Routines.StepFrame();
        Invokes.Step(this);
        for (var i = 0; i < _pumps.Count; i++)
        {
            _pumps[i].Pump();
        }

        Tweens.Step();
        StepDelayedDestroys();
        SafePoint();

        CallAll(_lateUpdaters, Phase.LateUpdate);
        SafePoint();

        if (draw)
        {
            Draw();
        }

        Routines.StepEndOfFrame();
        SafePoint();

        Scenes.ProcessPendingLoad();
    }

    /// <summary>
    /// Ends the game: every object of its scenes is destroyed (so each OnDestroy lets go of what it
    /// registered, singletons included) while the store is still open, then the services close.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        MakeCurrent();
        try
        {
            DestroyAllObjects();
        }
        finally
        {
            IsDisposed = true;
            Analytics.Dispose();
            Web.Dispose();
            (Preferences as IDisposable)?.Dispose();
            if (CurrentInFlow.Value == this)
            {
                CurrentInFlow.Value = null;
            }
        }
    }

    /// <summary>While a batch is open, created objects wait; at its end they wake in creation order, so their Awake sees the whole batch and the fields a builder set.</summary>
    public BatchScope BeginBatch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    // The lookups belong to the scenes; these look through the loaded ones, the active scene first.
    public T? FindObjectOfType<T>(bool includeInactive)
        where T : class =>
        Scenes.Active.FindObjectOfType<T>(includeInactive) ?? Scenes.Persistent.FindObjectOfType<T>(includeInactive);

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
        yield return Scenes.Active;
        yield return Scenes.Persistent;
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

    private void RunStarts()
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

    private void SafePoint() => FlushDestroyed();

    private void DestroyAllObjects()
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

        if (Scenes.Active.RootObjects.Count + Scenes.Persistent.RootObjects.Count > 0)
        {
            Log.Warning("game runtime: objects were still being created while the game closed; left undestroyed");
        }
    }

    private void StepDelayedDestroys()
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

    private GameObject? FindFirst(Func<GameObject, bool> predicate) =>
        Scenes.Active.FindFirst(predicate) ?? Scenes.Persistent.FindFirst(predicate);

    private enum Phase
    {
        FixedUpdate,
        Update,
        LateUpdate,
    }

    public readonly struct BatchScope(GameRuntime runtime) : IDisposable
    {
        public void Dispose() => runtime.EndBatch();
    }
}
