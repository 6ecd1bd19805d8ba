/*
 * Checks how a particle system emits, ages, moves, stops and is drawn, using a headless runtime
 * whose clock moves only when a test steps it. AddSystem builds a quiet one-shot system, and a
 * test switches on just the settings it studies. Host.Step or Host.RunFor then advances time, and
 * the result is read from ParticleCount and the play flags, or from the draw list after Build.
 * Positions in that list are canvas pixels, so tests on motion turn them back into world units
 * through the camera.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;

namespace Zibor.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : RenderFixture
{
    /// <summary>
    /// The defaults are set before configure runs, so a test's own values win. With no rate and no
    /// burst, a system emits only what its test asks for. Setup happens inside the AddComponent
    /// callback because play-on-awake settings must be in place before the system starts:
    /// PlayOnAwake = false set there leaves it idle.
    /// </summary>
    private ParticleSystem AddSystem(string name, Action<ParticleSystem>? configure = null)
    {
        var go = new GameObject(name);
        return go.AddComponent<ParticleSystem>(ps =>
        {
            ps.RateOverTime = 0;
            ps.Looping = false;
            ps.Duration = 1f;
            ps.StartLifetime = FloatRange.Constant(0.5f);
            configure?.Invoke(ps);
        });
    }

    /// <summary>
    /// A burst at time 0 is emitted by the first step, not on creation, hence the count of 0 before
    /// it. The 12 particles live 0.5 s but the cycle lasts 1 s, so the system goes on playing while
    /// empty and ends only once the cycle is over as well.
    /// </summary>
    [Fact]
    public void A_burst_emits_its_count_once_per_cycle_and_a_one_shot_ends_when_its_particles_die()
    {
        var ps = AddSystem("puff", p => p.Bursts.Add(new ParticleBurst(0f, 12)));
        Assert.True(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        Host.Step();
        Assert.Equal(12, ps.ParticleCount);
        Host.RunFor(0.3f);
        Assert.Equal(12, ps.ParticleCount);

        Host.RunFor(0.25f); // past the half-second life
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying); // the one-second cycle is still emitting (nothing)
        Assert.True(ps.IsEmitting);

        Host.RunFor(0.5f);
        Assert.False(ps.IsEmitting);
        Assert.False(ps.IsPlaying);
    }

    /// <summary>
    /// The 10 s lifetimes outlast the run, so ParticleCount equals the total emitted. The loop
    /// gives three bursts of 3, which is 9, as the next would come at 1.75 s. The other system does
    /// not loop, so 30 per second stops at its 1 s duration even though 1.6 s pass.
    /// </summary>
    [Fact]
    public void A_looping_system_repeats_its_bursts_and_rate_emission_follows_time()
    {
        var looping = AddSystem("loop", p =>
        {
            p.Looping = true;
            p.Duration = 0.5f;
            p.StartLifetime = FloatRange.Constant(10f);
            p.Bursts.Add(new ParticleBurst(0.25f, 3));
        });
        var rate = AddSystem("rate", p =>
        {
            p.RateOverTime = 30;
            p.StartLifetime = FloatRange.Constant(10f);
        });

        Host.RunFor(1.6f);
        Assert.Equal(9, looping.ParticleCount); // at 0.25, 0.75 and 1.25 s
        Assert.InRange(rate.ParticleCount, 29, 30); // one second of emission only
    }

    [Fact]
    public void Stopping_emission_lets_living_particles_play_out_and_stopping_with_clear_ends_at_once()
    {
        var ps = AddSystem("smoke", p =>
        {
            p.Looping = true;
            p.RateOverTime = 60;
            p.StartLifetime = FloatRange.Constant(1f);
        });
        // 60 per second for 0.5 s gives about 30; the range allows for rounding at the step edges.
        Host.RunFor(0.5f);
        var alive = ps.ParticleCount;
        Assert.InRange(alive, 28, 31);

        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        // The oldest particle is now about 0.75 s old, still under its 1 s life, so none may be
        // missing. The next 0.8 s takes even the youngest past 1 s.
        Host.RunFor(0.25f);
        Assert.Equal(alive, ps.ParticleCount);
        Host.RunFor(0.8f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.Play();
        Host.RunFor(0.2f);
        Assert.True(ps.ParticleCount > 0);
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
    }

    /// <summary>
    /// Play and Stop reach the whole subtree by default, which the grandchild proves beyond direct
    /// children. The links are made after creation, so PlayOnAwake is off to keep each system idle
    /// until the parent starts it.
    /// </summary>
    [Fact]
    public void Children_play_and_stop_with_their_parent_unless_told_otherwise()
    {
        var parent = AddSystem("parent", p => { p.PlayOnAwake = false; p.Looping = true; });
        var child = AddSystem("child", p => { p.PlayOnAwake = false; p.Looping = true; });
        var grandchild = AddSystem("grandchild", p => { p.PlayOnAwake = false; p.Looping = true; });
        child.Transform.SetParent(parent.Transform);
        grandchild.Transform.SetParent(child.Transform);
        Assert.False(parent.IsPlaying);

        parent.Play();
        Assert.True(child.IsPlaying && grandchild.IsPlaying);

        parent.Stop(withChildren: false);
        Assert.False(parent.IsEmitting);
        Assert.True(child.IsEmitting);

        // Restarts the parent alone, so that the clearing stop below has three running systems to
        // end.
        parent.Play(withChildren: false);
        parent.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(child.IsPlaying || grandchild.IsPlaying || parent.IsPlaying);
    }

    /// <summary>
    /// Emission beyond MaxParticles is dropped without an error: a burst of 50 leaves 20, and
    /// Emit(5) then adds nothing. Emit takes effect at once, with no step between. After the cap
    /// falls to 8 and rises to 100, 8 + 3 + 60 makes 71, and 40 more stops at 100.
    /// </summary>
    [Fact]
    public void Capacity_caps_emission()
    {
        var ps = AddSystem("capped", p =>
        {
            p.MaxParticles = 20;
            p.Bursts.Add(new ParticleBurst(0, 50));
        });
        Host.Step();
        Assert.Equal(20, ps.ParticleCount);
        ps.Emit(5);
        Assert.Equal(20, ps.ParticleCount);

        // Storage grows with emission: lowering the cap drops the extra, raising it lets more in.
        ps.MaxParticles = 8;
        Assert.Equal(8, ps.ParticleCount);
        ps.MaxParticles = 100;
        ps.Emit(3);
        ps.Emit(60);
        Assert.Equal(71, ps.ParticleCount);
        ps.Emit(40);
        Assert.Equal(100, ps.ParticleCount);
    }

    /// <summary>
    /// Each system draws one particle, and the falling one, created first, is command 0. The fall
    /// range leaves room for the error of moving in small steps, while the thrown one covers 3
    /// units/s × 1 s = 3 along +x.
    /// </summary>
    [Fact]
    public void Gravity_speed_and_direction_move_particles_in_world_units()
    {
        var falling = AddSystem("falling", p =>
        {
            p.StartSpeed = FloatRange.Constant(0);
            p.GravityModifier = 1;
            p.StartLifetime = FloatRange.Constant(5);
        });
        var thrown = AddSystem("thrown", p =>
        {
            p.StartSpeed = FloatRange.Constant(3);
            p.Direction = 0;
            p.Spread = 0;
            p.StartLifetime = FloatRange.Constant(5);
        });
        falling.Emit(1);
        thrown.Emit(1);
        Host.RunFor(1f);

        Build();
        var fell = Camera.CanvasTopLeftToWorld(List.Commands[0].Position);
        var flew = Camera.CanvasTopLeftToWorld(List.Commands[1].Position);
        Assert.Equal(0f, fell.X, 3);
        Assert.InRange(fell.Y, -5.1f, -4.8f); // g t² / 2
        Assert.Equal(3f, flew.X, 1);
        Assert.Equal(0f, flew.Y, 3);
    }

    /// <summary>
    /// Both particles are emitted at the origin with no speed, before the objects move, so any
    /// shift comes from the object alone. The order matters: emitting after the move would put both
    /// at (2, 1, 0) and show no difference.
    /// </summary>
    [Fact]
    public void Local_particles_move_with_their_object_and_world_particles_stay_behind()
    {
        var local = AddSystem("local", p => p.StartSpeed = FloatRange.Constant(0));
        var world = AddSystem("world", p =>
        {
            p.StartSpeed = FloatRange.Constant(0);
            p.SimulationSpace = ParticleSimulationSpace.World;
        });
        local.Emit(1);
        world.Emit(1);

        local.Transform.Position = new Vector3(2, 1, 0);
        world.Transform.Position = new Vector3(2, 1, 0);
        Host.Step();
        Build();

        Assert.Equal(new Vector3(2, 1, 0), Camera.CanvasTopLeftToWorld(List.Commands[0].Position));
        Assert.Equal(Vector3.Zero, Camera.CanvasTopLeftToWorld(List.Commands[1].Position));
    }

    /// <summary>
    /// The gradient multiplies the start colour, and the curve multiplies the start size. At birth
    /// alpha is 0.8 × 1 and size 0.5 units × 100 = 50 pixels, with the origin at half of that. At
    /// half life alpha is 0.8 × 0.5 = 0.4 and size 25.
    /// </summary>
    [Fact]
    public void Colour_and_size_follow_their_curves_over_each_life()
    {
        var ps = AddSystem("fade", p =>
        {
            p.StartLifetime = FloatRange.Constant(1f);
            p.StartSize = FloatRange.Constant(0.5f);
            p.StartColor = new Color(1, 1, 1, 0.8f);
            p.ColorOverLifetime = new Gradient(
                new GradientKey(0, Color.Red),
                new GradientKey(0.5f, new Color(0, 0, 1, 0.5f)),
                new GradientKey(1, Color.Blue.WithAlpha(0)));
            p.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
        });
        ps.Emit(1);
        Build();
        var born = List.Commands[0];
        Assert.Equal(new Color(1, 0, 0, 0.8f), born.Tint);
        Near(new Vector2(50, 50), born.Size);
        Near(new Vector2(25, 25), born.Origin);

        Host.RunFor(0.5f);
        Build();
        var half = List.Commands[0];
        Assert.Equal(0.4f, half.Tint.A, 3);
        Assert.Equal(1f, half.Tint.B, 3);
        Near(new Vector2(25, 25), half.Size, 0.1f);
    }

    /// <summary>
    /// Clearing and playing again must restart the random sequence, not continue it. The distinct
    /// count guards against an empty pass, in which all 8 particles share one spot and the two
    /// lists match anyway.
    /// </summary>
    [Fact]
    public void A_fixed_seed_gives_the_same_particles_on_every_play()
    {
        var ps = AddSystem("seeded", p =>
        {
            p.RandomSeed = 42;
            p.Spread = 360;
            p.StartSpeed = new FloatRange(1, 3);
            p.Bursts.Add(new ParticleBurst(0, 8));
        });

        Host.RunFor(0.2f);
        var first = Positions();
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        ps.Play();
        Host.RunFor(0.2f);
        Assert.Equal(first, Positions());
        Assert.Equal(8, first.Distinct().Count());
    }

    [Fact]
    public void A_finished_one_shot_can_destroy_its_object_and_particles_cull_and_sort_like_sprites()
    {
        var ps = AddSystem("hit", p =>
        {
            p.StopAction = ParticleStopAction.Destroy;
            p.Duration = 0.1f;
            p.StartSpeed = FloatRange.Constant(0);
            p.Bursts.Add(new ParticleBurst(0, 1));
            p.SortingOrder = -1;
        });
        var sprite = AddSprite("over", new Sprite("s", Solid("s", 10, 10, Color.White)), Vector3.Zero);
        Host.Step();
        Build();
        Assert.Same(ParticleSystem.DefaultSprite.Texture, List.Commands[0].Texture);
        Assert.Same(sprite.Sprite!.Texture, List.Commands[1].Texture);

        // The view is 19.2 units wide around the origin, so x = 30 is well outside. The particle
        // follows its object in local space, is culled, and leaves only the sprite in the list.
        ps.Transform.Position = new Vector3(30, 0, 0);
        Build();
        Assert.Equal(1, List.Count);
        Assert.False(ps.IsVisible);

        // Passes both the 0.1 s cycle and the particle's 0.5 s life, after which the stop action
        // destroys the object.
        Host.RunFor(0.6f);
        Assert.True(ps.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Rebuilds the draw list and copies the positions out in draw order. The copy is needed
    /// because the next Build replaces the list's contents, which would spoil a comparison between
    /// two plays.
    /// </summary>
    private List<Vector2> Positions()
    {
        Build();
        var list = new List<Vector2>();
        foreach (var c in List.Commands)
        {
            list.Add(c.Position);
        }

        return list;
    }
}
