/*
 * Checks what happens, and in what order, inside one frame of a headless game. A probe component,
 * a physics world and a renderer all write to one journal, so the order of entries is the order of
 * the phases. Tests start the host, which builds the scene, then clear the journal and step frames
 * with a chosen frame time. Some compare exact sequences, others count entries to relate fixed
 * steps to elapsed time.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Hosting;
using Zibor.Engine.Scenes;
using Zibor.Engine.Tweens;

namespace Zibor.Engine.Tests.Core;

public sealed class FrameLoopTests : IDisposable
{
    private readonly List<string> _journal = [];
    private readonly HeadlessHost _host;

    public FrameLoopTests()
    {
        // The callback fills the probe's fields before its Awake runs, which is why even "p.Awake"
        // reaches the shared journal.
        _host = new HeadlessHost(new BuildList()
            .Add("one", () => new GameObject("a").AddComponent<Probe>(p => { p.Journal = _journal; p.WithRoutine = true; })));
        _host.Runtime.Physics = new JournalWorld(_journal);
        _host.Runtime.Renderer = new JournalRenderer(_journal);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        _host.Start();
        // Start on the component waits for the first frame, so loading the scene leaves just these
        // two entries.
        Assert.Equal(["p.Awake", "p.OnEnable"], _journal);
        _journal.Clear();

        var go = GameObject.Find("a")!;
        // Zero delay still means "in the next frame, after Update", not at once.
        go.GetComponent<Probe>()!.Invoke(nameof(Probe.Named), 0f);
        Tween.DelayedCall(go, 0f, () => _journal.Add("tween"));

        _host.Step();
        Assert.Equal(
            ["p.Start", "p.routine0", "p.FixedUpdate", "physics.Step", "physics.Contacts", "p.Update",
             "p.Named", "tween", "p.LateUpdate", "draw"],
            _journal);

        // The routine now resumes between Update and LateUpdate, and its end-of-frame wait resumes
        // after the draw.
        _journal.Clear();
        _host.Step();
        Assert.Equal(
            ["p.FixedUpdate", "physics.Step", "physics.Contacts", "p.Update", "p.routine", "p.LateUpdate", "draw", "p.endOfFrame"],
            _journal);
    }

    /// <summary>
    /// At 60 steps a second, 0.2 s would ask for 12 steps but 5 are run, while 1/144 s is shorter
    /// than one step and runs none.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 30f, 2)]
    [InlineData(0.2f, 5)] // a stall: capped, not spiralling
    [InlineData(1f / 144f, 0)]
    public void Fixed_steps_follow_elapsed_time(float frameTime, int expectedSteps)
    {
        _host.Start();
        _host.FrameTime = frameTime;
        _journal.Clear();
        _host.Step();
        Assert.Equal(expectedSteps, _journal.Count(j => j == "physics.Step"));
    }

    [Fact]
    public void Fixed_steps_average_to_the_fixed_rate_at_any_frame_rate()
    {
        _host.Start();
        _host.FrameTime = 1f / 144f;
        // 288 frames of 1/144 s hold 120 steps; the range allows one either way for float
        // rounding.
        _host.RunFor(2f);
        Assert.InRange(_journal.Count(j => j == "physics.Step"), 119, 121);
    }

    [Fact]
    public void One_faulty_callback_is_logged_with_its_object_and_the_frame_goes_on()
    {
        _host.Start();
        var bad = new GameObject("Broken Lantern");
        bad.AddComponent<Thrower>();
        _host.Step(3);

        Assert.Equal(3, _journal.Count(j => j == "p.Update"));
        // Three errors in three frames show that a throwing component is called again in the next
        // frame.
        Assert.Equal(3, _host.LogSink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("'Broken Lantern' (Thrower.Update)", StringComparison.Ordinal)));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Theory]
    [InlineData(30)] // each frame holds two whole steps
    [InlineData(144)] // most frames hold none: they only draw
    public void In_whole_step_frames_every_phase_runs_once_per_fixed_step_and_each_frame_draws_once(int fps)
    {
        _host.Start();
        _host.Runtime.Lockstep = true;
        _host.FrameTime = 1f / fps;
        _journal.Clear();
        var frames = fps; // one second of frames
        _host.Step(frames);

        int Count(string entry) => _journal.Count(e => e == entry);
        // A second of frames holds 60 steps (the last may fall into the next frame by rounding).
        var steps = Count("p.FixedUpdate");
        Assert.InRange(steps, 59, 60);
        Assert.Equal(steps, Count("p.Update"));
        Assert.Equal(steps, Count("p.LateUpdate"));
        Assert.Equal(steps, Count("physics.Step"));
        Assert.Equal(frames, Count("draw"));
        Assert.Equal(steps / 60.0, _host.Runtime.Clock.Time, 4);

        // Each step is the whole frame of old: fixed update, physics, update, late update, in that order.
        Assert.Equal(["p.FixedUpdate", "physics.Step", "physics.Contacts", "p.Update"], _journal.SkipWhile(e => e != "p.FixedUpdate").Take(4));

        _host.Runtime.Lockstep = false;
        _journal.Clear();
        _host.Step(frames);
        Assert.Equal(frames, Count("p.Update"));
    }
}
