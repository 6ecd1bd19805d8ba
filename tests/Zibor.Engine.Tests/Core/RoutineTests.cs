/*
 * Covers work spread over frames: coroutines, calls delayed by name, and a coroutine that waits
 * for a web request. The constructor makes a runner object and steps once, so tests begin in frame
 * 1 with the runner already started. Tests then start routines or schedule calls, step the host,
 * and compare counters, frame numbers or the log. Two tests also measure that steady use allocates
 * no memory.
 */
using System.Collections;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Hosting;
using Zibor.Engine.Routines;
using Zibor.Engine.Runtime;

namespace Zibor.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Runner _runner;

    public RoutineTests()
    {
        _runner = new GameObject("runner").AddComponent<Runner>();
        // Frame numbers expected below count from this step.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Waits_resume_at_their_time()
    {
        var marks = new List<(string, int)>();
        var flag = false;
        _runner.StartCoroutine(Body());
        _host.Step(20);
        flag = true;
        _host.Step(2);

        // Starting runs the first part at once, in frame 1. From frame 2, 0.11 s takes seven
        // frames of 1/60 s, so it resumes in frame 9. The nested routine starts there, ends in
        // frame 10, and the outer one goes on in that same frame. The flag is set after frame 21,
        // so the last wait ends in frame 22.
        Assert.Equal([("begin", 1), ("next", 2), ("seconds", 9), ("nested", 10), ("until", 22)], marks);

        IEnumerator Body()
        {
            marks.Add(("begin", Frame()));
            yield return null;
            marks.Add(("next", Frame()));
            yield return new WaitForSeconds(0.11f);
            marks.Add(("seconds", Frame()));
            yield return Nested();
            marks.Add(("nested", Frame()));
            yield return new WaitUntil(() => flag);
            marks.Add(("until", Frame()));
        }

        IEnumerator Nested()
        {
            yield return null;
        }

        int Frame() => Time.FrameCount;
    }

    [Fact]
    public void Routines_resumed_frame_after_frame_allocate_nothing()
    {
        // Next-frame and seconds waits, one instance reused: the steady loop of a gauge or a flash.
        var wait = new WaitForSeconds(0.05f);
        _runner.StartCoroutine(Forever(() => { }));
        _runner.StartCoroutine(Waiting());
        // Ten steps of warm-up keep first-use allocations out of the measurement.
        _host.Step(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        IEnumerator Waiting()
        {
            while (true)
            {
                yield return wait;
            }
        }
    }

    [Fact]
    public void A_routine_stops_with_its_object_destroyed_or_made_inactive()
    {
        var ticks = 0;
        _runner.StartCoroutine(Forever(() => ticks++));
        _host.Step(3);
        _runner.GameObject.SetActive(false);
        _host.Step(3);
        // Showing the object again does not revive the routine; it ended when the object was
        // hidden.
        _runner.GameObject.SetActive(true);
        _host.Step(3);
        Assert.Equal(4, ticks); // the first step, then three frames; never again after deactivation

        var other = new GameObject("other").AddComponent<Runner>();
        var otherTicks = 0;
        other.StartCoroutine(Forever(() => otherTicks++));
        // The first tick ran inside StartCoroutine. The object is gone before the routine would
        // resume, so the count stays at 1.
        GameObject.Destroy(other.GameObject);
        _host.Step(3);
        Assert.Equal(1, otherTicks);
        // Ended routines are also removed from the runtime's list, not just skipped.
        Assert.Equal(0, _host.Runtime.Routines.Count);
    }

    [Fact]
    public void Waiting_on_another_routine_and_stopping_one()
    {
        var inner = _runner.StartCoroutine(Forever(() => { }));
        var done = false;
        _runner.StartCoroutine(WaitFor(inner!, () => done = true));
        _host.Step(5);
        Assert.False(done);
        // Stopping a routine counts as its end for whoever waits on it; otherwise the waiting one
        // would hang, as the inner routine never finishes.
        _runner.StopCoroutine(inner);
        _host.Step();
        Assert.True(done);

        static IEnumerator WaitFor(Coroutine c, Action then)
        {
            yield return c;
            then();
        }
    }

    [Fact]
    public void A_routine_that_throws_ends_with_a_log_line()
    {
        _runner.StartCoroutine(Faulty());
        // The exception comes when the routine is resumed, inside a step, and does not escape from
        // it.
        _host.Step(3);
        Assert.True(_host.LogSink.Contains("routine on 'runner'", LogLevel.Error));
        Assert.Equal(0, _host.Runtime.Routines.Count);

        static IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
    }

    [Fact]
    public void Delayed_calls_by_name_run_on_time_even_on_an_inactive_object_and_can_be_cancelled()
    {
        _runner.Invoke(nameof(Runner.Ring), 0.5f);
        _runner.Invoke(nameof(Runner.Ring), 0.2f);
        // Cancelling by name drops both pending calls. Without it the 0.2 s call would have rung
        // before the check at 0.45 s.
        _runner.CancelInvoke(nameof(Runner.Ring));
        _runner.Invoke(nameof(Runner.Ring), 0.5f);
        // Unlike a coroutine, a delayed call survives its object being hidden.
        _runner.GameObject.SetActive(false);
        Assert.True(_runner.IsInvoking(nameof(Runner.Ring)));

        _host.RunFor(0.45f);
        Assert.Equal(0, _runner.Rings);
        _host.RunFor(0.1f);
        Assert.Equal(1, _runner.Rings);
        Assert.False(_runner.IsInvoking(nameof(Runner.Ring)));

        // The unknown name is reported when it is scheduled; no step is needed before the log is
        // checked.
        _runner.Invoke("NoSuchOperation", 0.1f);
        Assert.True(_host.LogSink.Contains("NoSuchOperation", LogLevel.Error));
    }

    [Fact]
    public void Repeating_calls_keep_their_rhythm_until_cancelled()
    {
        _runner.InvokeRepeating(nameof(Runner.Ring), 0.1f, 0.25f);
        _host.RunFor(1.0f);
        Assert.Equal(4, _runner.Rings); // 0.1, 0.35, 0.6, 0.85
        // Without a name, all pending calls of the component are cancelled, including the one due
        // at 1.1 s.
        _runner.CancelInvoke();
        _host.RunFor(1.0f);
        Assert.Equal(4, _runner.Rings);
    }

    [Fact]
    public void A_call_that_schedules_the_next_one_runs_on_and_makes_nothing_once_going()
    {
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.Invoke(nameof(Spawner.Spawn), 0.1f);
        // The chain of calls is already running before the measurement, so the count covers just
        // its steady state.
        _host.RunFor(0.5f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFor(1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(15, spawner.Spawns); // every 0.1 s from 0.1 s; the cancelled ones never ran
        // The runner has a method of the same name as the cancelled one, and it was not called
        // either.
        Assert.Equal(0, _runner.Rings);
    }

    private sealed class Spawner : Component
    {
        public int Spawns { get; private set; }

        public void Spawn()
        {
            Spawns++;
            // Each call schedules its successor, so the chain goes on for as long as the host
            // runs.
            Invoke(nameof(Spawn), 0.1f);

            // Scheduled and cancelled at once: its entry is put away at the next step.
            Invoke(nameof(Ring), 0.05f);
            CancelInvoke(nameof(Ring));
        }

        public void Ring() => throw new InvalidOperationException("a cancelled call ran");
    }

    /// <summary>
    /// Ticks before it yields, so one tick happens during StartCoroutine and one more at each
    /// resume. It has to be stopped from outside.
    /// </summary>
    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private sealed class Runner : Component
    {
        public int Rings { get; private set; }

        public void Ring() => Rings++;
    }
}

/// <summary>
/// Has its own host because the prepared web answer arrives in real time, while the frames of the
/// other tests advance by a simulated time.
/// </summary>
public sealed class RoutineWebTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_routine_waits_on_a_web_request_and_resumes_on_the_main_loop()
    {
        _host.Http.Respond("https://game.example/data.json", 200, "{\"days\":3}", delay: TimeSpan.FromMilliseconds(30));
        var runner = new GameObject("sync").AddComponent<WebRunner>();
        _host.Step();
        runner.StartCoroutine(runner.Sync("https://game.example/data.json"));

        // The answer comes on the clock of the wall, not of the frames: give a loaded machine time.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        // The deadline turns a lost answer into a failed assertion instead of an endless loop. The
        // short sleep lets real time pass between frames.
        while (runner.Answer is null && DateTime.UtcNow < deadline)
        {
            _host.Step();
            Thread.Sleep(1);
        }

        Assert.Equal("{\"days\":3}", runner.Answer);
        // The test thread calls Step, so equal ids show that the routine resumed inside the frame
        // loop and not on a pool thread.
        Assert.Equal(Environment.CurrentManagedThreadId, runner.ThreadSeen);
    }

    private sealed class WebRunner : Component
    {
        public string? Answer { get; private set; }

        public int ThreadSeen { get; private set; }

        public IEnumerator Sync(string url)
        {
            var request = GameRuntime.Current.Web.Get(url);
            yield return request;
            // Result is read only after the yield, when the request has finished.
            Answer = request.Result!.Text;
            ThreadSeen = Environment.CurrentManagedThreadId;
        }
    }
}

