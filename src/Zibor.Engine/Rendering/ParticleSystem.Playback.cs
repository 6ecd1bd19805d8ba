using Zibor.Engine.Core;

namespace Zibor.Engine.Rendering;

/// <summary>
/// Playing, stopping and clearing a system (and the systems below it), the object's life events that
/// drive them, and what a system does to its object once it has played out.
/// </summary>
public sealed partial class ParticleSystem
{
    public void Play(bool withChildren = true) => Apply(this, withChildren, Operation.Play, default);

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting) =>
        Apply(this, withChildren, Operation.Stop, behavior);

    /// <summary>Removes every living particle; playing goes on.</summary>
    public void Clear(bool withChildren = true) => Apply(this, withChildren, Operation.Clear, default);

    /// <summary>Emits <paramref name="count"/> particles now, playing or not; they live out their life.</summary>
    public void Emit(int count) => Spawn(count, WorldFrame.Of(Transform));

    /// <summary>Runs the simulation ahead by <paramref name="seconds"/> now (to start an ambient effect full).</summary>
    public void Simulate(float seconds, bool withChildren = true)
    {
        const float Chunk = 1f / 30f;
        if (withChildren)
        {
            for (var i = 0; i < Transform.ChildCount; i++)
            {
                var components = Transform.GetChild(i).GameObject.Components;
                for (var k = 0; k < components.Count; k++)
                {
                    if (components[k] is ParticleSystem ps && !ps.IsDestroyed)
                    {
                        ps.Simulate(seconds, withChildren: true);
                    }
                }
            }
        }

        while (seconds > 0)
        {
            var dt = MathF.Min(seconds, Chunk);
            Step(dt);
            seconds -= dt;
        }
    }

    protected internal override void Awake()
    {
        _random = new Random(_randomSeed ?? GameObject.Runtime.Random.Range(int.MinValue, int.MaxValue));

        // Room for what one cycle keeps alive at most, made now with the scene rather than grown at
        // the first play in the middle of a level; a burst counts twice, since a play started again
        // while the last one's burst lives (a jump's dust, then a landing's) holds both.
        var peak = MathF.Ceiling(Math.Max(RateOverTime, 0f) * Math.Max(StartLifetime.Max, 0f));
        foreach (var burst in Bursts)
        {
            peak += 2 * Math.Max(burst.Count, 0);
        }

        var room = (int)Math.Min(peak, _maxParticles);
        if (room > _particles.Length)
        {
            _particles = new Particle[room];
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake)
        {
            PlayOne();
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        StopOne(ParticleStopBehavior.StopEmittingAndClear);
    }

    protected internal override void Update() => Step(Core.Time.DeltaTime);

    private static void Apply(ParticleSystem system, bool withChildren, Operation operation, ParticleStopBehavior behavior)
    {
        switch (operation)
        {
            case Operation.Play:
                system.PlayOne();
                break;
            case Operation.Stop:
                system.StopOne(behavior);
                break;
            default:
                system._count = 0;
                break;
        }

        if (!withChildren)
        {
            return;
        }

        // Index loops: playing effects is frequent enough that enumerator garbage would add up.
        var t = system.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            ApplyBelow(t.GetChild(i).GameObject, operation, behavior);
        }
    }

    private static void ApplyBelow(GameObject go, Operation operation, ParticleStopBehavior behavior)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem ps && !ps.IsDestroyed)
            {
                Apply(ps, withChildren: false, operation, behavior);
            }
        }

        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            ApplyBelow(t.GetChild(i).GameObject, operation, behavior);
        }
    }

    private void PlayOne()
    {
        if (_emitting)
        {
            return;
        }

        if (!_playing)
        {
            _time = 0;
            _rateAccumulator = 0;
            if (_randomSeed is { } seed)
            {
                _random = new Random(seed);
            }
        }

        _playing = true;
        _emitting = true;
    }

    private void StopOne(ParticleStopBehavior behavior)
    {
        _emitting = false;
        _time = 0;
        _rateAccumulator = 0;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            _count = 0;
        }

        if (_count == 0)
        {
            _playing = false;
        }
    }

    private void Finish()
    {
        switch (StopAction)
        {
            case ParticleStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                GameObject.Destroy(GameObject);
                break;
        }
    }

    private enum Operation
    {
        Play,
        Stop,
        Clear,
    }
}
