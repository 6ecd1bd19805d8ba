using Zibor.Engine.Analytics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Physics;
using Zibor.Engine.Routines;
using Zibor.Engine.Scenes;
using Zibor.Engine.Tweens;

namespace Zibor.Engine.Runtime;

/// <summary>Draws a frame: the backend walks the scene (world sprites by sorting order, then the UI).</summary>
public interface IFrameRenderer
{
    void DrawFrame(GameRuntime runtime);

    /// <summary>The pictures a scene being built will draw, so a backend can pack them together now (optional).</summary>
    void Prepare(IReadOnlyList<Rendering.Texture> textures)
    {
    }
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

    /// <summary>
    /// The build settings, loaded by the game from its own schema (which holds the engine's
    /// <see cref="Configuration.EngineSettings"/>); the engine's defaults alone when not given.
    /// </summary>
    public Configuration.Settings? Settings { get; init; }
}

/// <summary>
/// The composition root: the <see cref="GameWorld"/> that makes the systems of the frame (routines, tweens,
/// scenes, physics layers, the web, the store, analytics, settings, the platform) and runs the
/// whole game loop in one place. Each frame: input; fixed steps (FixedUpdate, physics step,
/// contact callbacks); Update; routines, delayed calls and tweens; LateUpdate; draw; end-of-frame
/// routines; a requested scene load. Objects created or destroyed during a phase join or leave the
/// lists at the next safe point, and one component's exception is logged and contained.
/// </summary>
public sealed class GameRuntime : GameWorld, IDisposable, ISceneHost, ITweenHost, IPhysicsHost
{
    private readonly int _maxFixedSteps;
    private double _accumulator;

    static GameRuntime() => Storage.Preferences.TakeCurrentFrom(static () => Current.Preferences);

    public GameRuntime(RuntimeOptions? options = null)
        : base(new GameClock { FixedDeltaTime = (options ??= new RuntimeOptions()).FixedDeltaTime }, options.RandomSeed)
    {
        Routines = new RoutineScheduler(Clock);
        Invokes = new InvokeScheduler(Clock);
        Tweens = new TweenScheduler(Clock);
        Scenes = new SceneSystem(this, options.BuildList);
        Analytics = options.Analytics ?? new AnalyticsClient();
        Web = options.Web ?? Net.WebClient.Create();
        Preferences = options.Preferences ?? new Storage.MemoryPreferences();
        Settings = options.Settings
            ?? Configuration.Settings.Load(Configuration.EngineSettings.Schema, null, [], new Dictionary<string, string>());
        Configuration.EngineSettings.CheckIncludedIn(Settings.Schema);
        Analytics.Enabled = Settings.GetBool(Configuration.EngineSettings.AnalyticsEnabled);
        Platform = options.Platform ?? new RecordingPlatform();
        _maxFixedSteps = options.MaxFixedStepsPerFrame;
        MakeCurrent();
    }

    /// <summary>The runtime game code talks to through the statics (Time, SceneManager, Tween, ...).</summary>
    public static new GameRuntime Current => (GameRuntime)GameWorld.Current;

    public RoutineScheduler Routines { get; }

    public InvokeScheduler Invokes { get; }

    public TweenScheduler Tweens { get; }

    public SceneSystem Scenes { get; }

    public AnalyticsClient Analytics { get; }

    public Net.WebClient Web { get; }

    public Configuration.Settings Settings { get; }

    /// <summary>The key-value store that holds everything the player owns.</summary>
    public Storage.IPreferences Preferences { get; }

    public IPlatformServices Platform { get; }

    public IFixedStepWorld? Physics { get; set; }

    /// <summary>Bytes the game's thread has allocated inside the physics steps so far (benchmarks set them apart).</summary>
    public long PhysicsStepBytes { get; private set; }

    /// <summary>Bytes the game's thread has allocated delivering contacts so far: the contact records and what the listeners do.</summary>
    public long ContactDeliveryBytes { get; private set; }

    /// <summary>The physics layer names and which layers meet, for this game only.</summary>
    public LayerSettings Layers { get; } = new();

    public bool IsDisposed { get; private set; }

    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Whether the window has the keyboard focus; the host keeps it up to date (a headless run is always focused).</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>Set by game code to end the program after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Frames per second the game asks the window for.</summary>
    public int TargetFrameRate { get; set; } = 60;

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
            RunFixedUpdates();
            if (Physics is { } world)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    world.Step(clock.FixedDeltaTime);
                }
                catch (Exception e)
                {
                    Log.Exception("physics step", e);
                }

                var stepped = GC.GetAllocatedBytesForCurrentThread();
                world.DeliverContacts();
                PhysicsStepBytes += stepped - before;
                ContactDeliveryBytes += GC.GetAllocatedBytesForCurrentThread() - stepped;
            }

            SafePoint();
        }

        clock.InFixedStep = false;
        if (steps == _maxFixedSteps && _accumulator >= clock.FixedDeltaTime)
        {
            _accumulator = 0;
        }

        RunStarts();
        RunUpdates();
        SafePoint();

        Web.Pump();
        Routines.StepFrame();
        Invokes.Step(this);
        RunPumps();

        Tweens.Step();
        StepDelayedDestroys();
        SafePoint();

        RunLateUpdates();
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
            LeaveCurrent();
        }
    }

    internal override IRoutineRunner RoutineRunner => Routines;

    internal override IDelayedCalls DelayedCalls => Invokes;
}
