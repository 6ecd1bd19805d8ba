/*
 * Checks which parts of the engine follow the clock's TimeScale and which ignore it. A Counter
 * component records its own callbacks and a coroutine wait while the host runs at scale zero and
 * then at scale one, and the tests compare those records with the clock and a tweened position.
 */
using System.Collections;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Routines;
using Zibor.Engine.Tweens;

namespace Zibor.Engine.Tests.Core;

public sealed class TimeScaleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void At_scale_zero_game_time_waits_tweens_and_fixed_steps_stop_while_real_time_and_updates_go_on()
    {
        var go = new GameObject("probe");
        var probe = go.AddComponent<Counter>();
        var tweened = new GameObject("moved");
        Tween.Move(tweened, new System.Numerics.Vector3(10, 0, 0), 1f);
        _host.Step();
        // Baselines are taken after one normal frame, so the later comparisons show that things
        // stopped there.
        var fixedSteps = probe.fixedSteps;

        _host.Runtime.Clock.TimeScale = 0f;
        var time = _host.Runtime.Clock.Time;
        var x = tweened.Transform.Position.X;
        _host.RunFor(2f);

        Assert.Equal(time, _host.Runtime.Clock.Time);
        Assert.Equal(fixedSteps, probe.fixedSteps);
        Assert.False(probe.waited);
        Assert.Equal(x, tweened.Transform.Position.X);
        Assert.True(probe.updates > 100);
        Assert.Equal(0f, probe.lastDelta);

        _host.Runtime.Clock.TimeScale = 1f;
        _host.RunFor(1.1f);
        Assert.True(probe.waited);
        Assert.Equal(10f, tweened.Transform.Position.X, 0.001);
        // The two seconds run at scale zero count only as unscaled time, so the clocks end about 2
        // apart; 1.9 leaves some slack.
        Assert.True(_host.Runtime.Clock.UnscaledTime > _host.Runtime.Clock.Time + 1.9);
    }

    /// <summary>
    /// A negative scale becomes 0, NaN becomes 1 and a valid scale is kept as given.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void A_scale_is_never_negative_nor_undefined(float given, float kept)
    {
        _host.Runtime.Clock.TimeScale = given;
        Assert.Equal(kept, _host.Runtime.Clock.TimeScale);
    }

    private sealed class Counter : Component
    {
        public int fixedSteps;
        public int updates;
        /// <summary>
        /// Starts below zero, so a recorded 0 can only come from an Update that ran.
        /// </summary>
        public float lastDelta = -1f;
        public bool waited;

        protected internal override void Start() => StartCoroutine(Wait());

        protected internal override void FixedUpdate() => fixedSteps++;

        protected internal override void Update()
        {
            updates++;
            lastDelta = Time.DeltaTime;
        }

        private IEnumerator Wait()
        {
            // Counted in game time: it does not run out during the two seconds at scale zero, but
            // does within the 1.1 seconds that follow.
            yield return new WaitForSeconds(0.5f);
            waited = true;
        }
    }
}
