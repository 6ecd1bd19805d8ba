using System.Numerics;
using Zibor.Engine.Analytics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Input;
using Zibor.Engine.Net;
using Zibor.Engine.Runtime;
using Zibor.Engine.Scenes;
using Zibor.Engine.Storage;

namespace Zibor.Engine.Hosting;

/// <summary>
/// Runs the game with no window, no sound device and throwaway storage, advancing a fixed time per
/// frame as fast as it can. Tests build scenes, run frames, press and drag simulated touches and read
/// what the scene holds, the log and the analytics events. Its log hears only the lines of the flow
/// that made it, so hosts of tests run side by side keep their lines apart.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly Log.SinkScope _logScope;

    /// <param name="web">Time-out and answer cap of the web client; the defaults when null.</param>
    /// <param name="settings">The build settings; the engine's defaults alone when null (a game's tests give the game's).</param>
    /// <param name="logging">Info lines on (tests read them); a benchmark turns them off, as the game does at start.</param>
    public HeadlessHost(BuildList? buildList = null, int randomSeed = 1234, string? analyticsFile = null, bool realNetwork = false, IPreferences? preferences = null,
        WebClientOptions? web = null, Configuration.Settings? settings = null, bool logging = true)
    {
        LogSink = new MemoryLogSink();
        _logScope = Log.Capture(LogSink);
        Log.Enabled = logging;
        Input = new ManualInput();
        Runtime = new GameRuntime(new RuntimeOptions
        {
            BuildList = buildList ?? new BuildList(),
            RandomSeed = randomSeed,
            Analytics = new AnalyticsClient(analyticsFile),
            Web = realNetwork ? WebClient.Create(web) : new WebClient(web, Http),
            Settings = settings,
            Platform = Platform,
            Preferences = preferences ?? new MemoryPreferences(),
        });
        Runtime.Input.Source = Input;
    }

    public GameRuntime Runtime { get; }

    /// <summary>Answers the game's web requests from a table the test fills in (unknown addresses get 404).</summary>
    public TableHttpHandler Http { get; } = new();

    public RecordingPlatform Platform { get; } = new();

    public MemoryLogSink LogSink { get; }

    public ManualInput Input { get; }

    /// <summary>Seconds each frame lasts; 1/60 unless a test says otherwise.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public IPreferences Preferences => Runtime.Preferences;

    public IReadOnlyList<AnalyticsEvent> AnalyticsEvents => Runtime.Analytics.Events;

    public Scene ActiveScene => Runtime.Scenes.Active;

    /// <summary>Loads a scene now (the first one by default).</summary>
    public HeadlessHost Start(int sceneIndex = 0)
    {
        Runtime.Start(sceneIndex);
        return this;
    }

    public HeadlessHost Start(string sceneName) => Start(Runtime.Scenes.BuildList.IndexOf(sceneName));

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.RunFrame(FrameTime);
        }
    }

    public void RunFor(float seconds)
    {
        // Real frame time, so a paused game still lets the seconds pass.
        var end = Runtime.Clock.UnscaledTime + seconds - 1e-6;
        while (Runtime.Clock.UnscaledTime < end)
        {
            Runtime.RunFrame(FrameTime);
        }
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxFrames"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Runtime.RunFrame(FrameTime);
        }

        return condition();
    }

    /// <summary>A finger down and up at one place, one frame apart.</summary>
    public void Tap(Vector2 position, int finger = 0)
    {
        Input.BeginTouch(finger, position);
        Step();
        Input.EndTouch(finger);
        Step();
    }

    /// <summary>A finger that lands at <paramref name="from"/>, moves to <paramref name="to"/> over the given frames, and lifts.</summary>
    public void Swipe(Vector2 from, Vector2 to, int frames = 4, int finger = 0, bool release = true)
    {
        Input.BeginTouch(finger, from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Input.MoveTouch(finger, Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }

        if (release)
        {
            Input.EndTouch(finger);
            Step();
        }
    }

    public void PressKey(Key key, int frames = 1)
    {
        Input.HoldKey(key);
        Step(frames);
        Input.ReleaseKey(key);
        Step();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        _logScope.Dispose();
    }
}
