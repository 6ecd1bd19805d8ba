/*
 * Drives scene loading through a headless host whose build list holds Landing, Menu and Map at
 * indices 0 to 2. Each scene's builder creates a probe that writes its lifecycle calls to the
 * shared journal, and a controller that tries to outlive scene changes. A test starts the host,
 * asks for a load and then steps a frame, because the request takes effect only within that step.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Hosting;
using Zibor.Engine.Scenes;

namespace Zibor.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly List<string> _journal = [];
    private readonly HeadlessHost _host;

    public SceneTests()
    {
        _host = new HeadlessHost(new BuildList()
            .Add("Landing", () => Build("landing"))
            .Add("Menu", () => Build("menu"))
            .Add("Map", () => Build("map")));
        // Load events go into the same journal as the probe calls, so their order relative to
        // Awake and OnEnable can be asserted.
        _host.Runtime.Scenes.Loaded += s => _journal.Add($"loaded {s.Name}");
        // The static outlives each test instance; a live controller left in it by an earlier test
        // would make the first Awake here destroy its own object.
        Singleton.Instance = null;
    }

    public void Dispose() => _host.Dispose();

    private void Build(string label)
    {
        new GameObject(label).AddComponent<Probe>(p => { p.Journal = _journal; p.Label = label; });
        new GameObject("controller").AddComponent<Singleton>();
    }

    [Fact]
    public void Loads_happen_between_frames_and_only_survivors_remain()
    {
        _host.Start("Landing");
        var first = Singleton.Instance!;
        _host.Step();
        _journal.Clear();

        SceneManager.LoadScene("Menu");
        // The request is only queued: Landing stays active, and its objects still get one full
        // frame before they are disabled and destroyed.
        Assert.Equal("Landing", SceneManager.ActiveScene.Name);
        _host.Step();

        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(
            ["landing.FixedUpdate", "landing.Update", "landing.LateUpdate", "landing.OnDisable", "landing.OnDestroy", "menu.Awake", "menu.OnEnable", "loaded Menu"],
            _journal);

        // The singleton survived; the copy the new scene brought destroyed itself.
        _host.Step();
        Assert.Same(first, Singleton.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Contains(first.GameObject, _host.Runtime.Scenes.Persistent.RootObjects);
        Assert.Single(GameObject.FindObjectsOfType<Singleton>());
        Assert.Equal("DontDestroyOnLoad", first.GameObject.Scene.Name);
    }

    [Fact]
    public void Reload_next_and_by_index()
    {
        _host.Start(0);
        SceneManager.LoadNextScene();
        _host.Step();
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);

        SceneManager.ReloadActiveScene();
        _host.Step();
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        // A single probe shows that the reload removed the old Menu objects before building new
        // ones.
        Assert.Single(GameObject.FindObjectsOfType<Probe>());

        SceneManager.LoadScene(2);
        _host.Step();
        Assert.Equal("Map", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_a_log_line()
    {
        _host.Start(0);
        SceneManager.LoadScene(9);
        SceneManager.LoadScene("Nowhere");
        // The step gives a wrongly queued load its chance to happen, so Landing still being active
        // means something.
        _host.Step();
        Assert.Equal("Landing", SceneManager.ActiveScene.Name);
        Assert.True(_host.LogSink.Contains("scene #9", LogLevel.Error));
        Assert.True(_host.LogSink.Contains("'Nowhere'", LogLevel.Error));
    }

    private sealed class Singleton : Component
    {
        public static Singleton? Instance { get; set; }

        protected internal override void Awake()
        {
            // A destroyed instance counts as none, so a later controller can take its place.
            if (Instance is not null && !Instance.IsDestroyed)
            {
                Destroy(GameObject);
                return;
            }

            Instance = this;
            DontDestroyOnLoad(GameObject);
        }
    }
}
