using System.Numerics;
using Zibor.Engine.Core;

namespace Zibor.Engine.Rendering;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the object (a trail that follows, a halo).</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the object moves (dust, sparks left behind).</summary>
    World,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the living ones play out.</summary>
    StopEmitting,

    /// <summary>No new particles and the living ones vanish now.</summary>
    StopEmittingAndClear,
}

public enum ParticleVelocityMode
{
    /// <summary>Speed <see cref="ParticleSystem.StartSpeed"/> along <see cref="ParticleSystem.Direction"/> ± half of <see cref="ParticleSystem.Spread"/>.</summary>
    Cone,

    /// <summary>Each velocity component picked between <see cref="ParticleSystem.VelocityMin"/> and <see cref="ParticleSystem.VelocityMax"/>.</summary>
    Range,
}

/// <summary>What a system does to its object once it has finished playing (not looping, all particles gone).</summary>
public enum ParticleStopAction
{
    None,
    Disable,
    Destroy,
}

/// <summary><see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Particles simulated on the CPU every Update and drawn as quads of <see cref="Sprite"/> (a soft dot
/// unless set). Storage grows while the first cycle needs more and is kept, so playing again
/// allocates nothing. Each system has its own random source, seeded from the runtime's (or from
/// <see cref="RandomSeed"/>), so a seeded test sees the same particles every run.
/// Angles are degrees counter-clockwise in the object's frame; sizes and speeds are world units.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>Gravity for <see cref="GravityModifier"/> 1, in world units per second squared.</summary>
    public static readonly Vector2 Gravity = new(0, -9.81f);

    private static readonly Lazy<Sprite> SoftDot = new(MakeSoftDot);

    private Particle[] _particles;
    private int _count;
    private Random _random = new(0);
    private int? _randomSeed;
    private float _time;
    private float _rateAccumulator;
    private bool _playing;
    private bool _emitting;
    private int _maxParticles = 1000;
    private float _duration = 5f;

    // Empty until the first emission: a burst copied at run time then costs its few dozen particles, not the cap.
    public ParticleSystem() => _particles = [];

    /// <summary>The soft round dot particles are drawn with when no sprite is set.</summary>
    public static Sprite DefaultSprite => SoftDot.Value;

    /// <summary>Seconds in one emission cycle.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = MathF.Max(value, 0.001f);
    }

    public bool Looping { get; set; } = true;

    /// <summary>Play when the object becomes active and enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = FloatRange.Constant(1f);

    public FloatRange StartSpeed { get; set; } = FloatRange.Constant(2f);

    /// <summary>Diameter in world units.</summary>
    public FloatRange StartSize { get; set; } = FloatRange.Constant(0.2f);

    public FloatRange StartRotation { get; set; }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public FloatRange RotationSpeed { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Gravity"/>; 0 floats.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of its speed a particle loses per second.</summary>
    public float Drag { get; set; }

    /// <summary>Particles alive at once at most; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value == _maxParticles)
            {
                return;
            }

            _count = Math.Min(_count, value);
            if (_particles.Length > value)
            {
                Array.Resize(ref _particles, value);
            }

            _maxParticles = value;
        }
    }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>A fixed seed: every play from a stop then draws the same particles. Null seeds from the runtime.</summary>
    public int? RandomSeed
    {
        get => _randomSeed;
        set
        {
            _randomSeed = value;
            if (value is { } seed)
            {
                _random = new Random(seed);
            }
        }
    }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = [];

    public ParticleVelocityMode VelocityMode { get; set; } = ParticleVelocityMode.Cone;

    /// <summary>Degrees counter-clockwise from +x; 90 is up.</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Full width of the cone in degrees; 360 sprays all around.</summary>
    public float Spread { get; set; } = 25f;

    public Vector2 VelocityMin { get; set; }

    public Vector2 VelocityMax { get; set; }

    /// <summary>Particles start anywhere inside a circle of this radius (plus the box) around the object.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Particles start anywhere inside a box of this size (plus the circle) centred on the object.</summary>
    public Vector2 EmitBoxSize { get; set; }

    /// <summary>Multiplies <see cref="StartColor"/> over each particle's life (0 born, 1 dead); null keeps it.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size over each particle's life; null keeps it.</summary>
    public FloatCurve? SizeOverLifetime { get; set; }

    /// <summary>Null draws <see cref="DefaultSprite"/>.</summary>
    public Sprite? Sprite { get; set; }

    public ParticleStopAction StopAction { get; set; }

    /// <summary>From Play until it has stopped emitting and its last particle has died (or it was cleared).</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    public bool IsStopped => !_playing;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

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
        // the first play in the middle of a level.
        var peak = MathF.Ceiling(Math.Max(RateOverTime, 0f) * Math.Max(StartLifetime.Max, 0f));
        foreach (var burst in Bursts)
        {
            peak += Math.Max(burst.Count, 0);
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

    internal override bool AddCommands(DrawList list, in CameraView view)
    {
        if (_count == 0)
        {
            return false;
        }

        var sprite = Sprite ?? DefaultSprite;
        var t = Transform;
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var frame = local ? WorldFrame.Of(t) : default;
        var extraRotation = local ? t.Rotation : 0f;
        var scale = t.LossyScale;
        var sx = MathF.Abs(scale.X);
        var sy = MathF.Abs(scale.Y) * (sprite.Height / sprite.Width);
        var flash = FlashValue;
        var gradient = ColorOverLifetime;
        var sizeCurve = SizeOverLifetime;
        var start = StartColor;
        var bounds = view.Bounds;
        var ppu = view.PixelsPerUnit;
        var any = false;

        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var life = p.Lifetime > 0 ? p.Age / p.Lifetime : 1f;
            var size = p.Size * (sizeCurve?.Evaluate(life) ?? 1f);
            var w = size * sx;
            var h = size * sy;
            if (w <= 0 || h <= 0)
            {
                continue;
            }

            var pos = local ? frame.Apply(p.Position) : p.Position;

            // A circle around the quad whatever its turn.
            var reach = 0.7072f * MathF.Max(w, h);
            if (pos.X + reach < bounds.Min.X || pos.X - reach > bounds.Max.X || pos.Y + reach < bounds.Min.Y || pos.Y - reach > bounds.Max.Y)
            {
                continue;
            }

            var color = gradient is null ? start : start * gradient.Evaluate(life);
            if (color.A <= 0)
            {
                continue;
            }

            ref var c = ref list.Add(DrawKind.Quad);
            c.Texture = sprite.Texture;
            c.SourceX = sprite.X;
            c.SourceY = sprite.Y;
            c.SourceWidth = sprite.Width;
            c.SourceHeight = sprite.Height;
            c.Position = view.WorldToTopLeft(pos.X, pos.Y);
            c.Size = new Vector2(w * ppu, h * ppu);
            c.Origin = c.Size * 0.5f;
            c.Rotation = -(p.Rotation + extraRotation);
            c.Tint = color;
            c.Flash = flash;
            any = true;
        }

        return any;
    }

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

    private static Sprite MakeSoftDot()
    {
        const int Size = 64;
        var painter = new Painter(Size, Size);
        var falloff = new Gradient(
            new GradientKey(0f, Color.White),
            new GradientKey(0.35f, Color.White.WithAlpha(0.75f)),
            new GradientKey(1f, Color.White.WithAlpha(0f)));
        painter.FillCircle(Size / 2f, Size / 2f, Size / 2f, Paint.Radial(new Vector2(Size / 2f), Size / 2f, falloff));
        return painter.ToSprite("particle soft dot");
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

    private void Step(float dt)
    {
        if (dt <= 0)
        {
            return;
        }

        Age(dt);

        if (_emitting)
        {
            EmitOver(dt);
        }

        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
            Finish();
        }
    }

    private void Age(float dt)
    {
        var gravity = Gravity * GravityModifier;
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector2.Zero)
        {
            // Gravity pulls down in the world; in the object's frame that depends on its turn.
            gravity = Rotate(gravity, -Transform.Rotation);
        }

        var keep = Drag > 0 ? MathF.Max(0f, 1f - (Drag * dt)) : 1f;
        var step = gravity * dt;
        var particles = _particles;

        // Backwards, so the last particle swapped into a dead one's slot has already been stepped.
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + step) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.RotationSpeed * dt;
        }
    }

    private void EmitOver(float dt)
    {
        var frame = WorldFrame.Of(Transform);
        var from = _time;
        var remaining = dt;
        var bursts = Bursts;
        while (remaining > 0 && _emitting)
        {
            if (from >= _duration)
            {
                from = 0;
            }

            // Up to the end of the cycle at most, so bursts of each cycle fire once.
            var room = _duration - from;
            var reachesEnd = remaining >= room;
            var span = reachesEnd ? room : remaining;
            var to = reachesEnd ? _duration : from + span;
            for (var i = 0; i < bursts.Count; i++)
            {
                var b = bursts[i];
                if (b.Time >= from && b.Time < to)
                {
                    Spawn(b.Count, frame);
                }
            }

            _rateAccumulator += RateOverTime * span;
            if (_rateAccumulator >= 1f)
            {
                var n = (int)_rateAccumulator;
                _rateAccumulator -= n;
                Spawn(n, frame);
            }

            remaining -= span;
            if (reachesEnd)
            {
                from = 0;
                if (!Looping)
                {
                    _emitting = false;
                }
            }
            else
            {
                from = to;
            }
        }

        _time = from;
    }

    private void Spawn(int count, in WorldFrame frame)
    {
        count = Math.Min(count, _maxParticles - _count);
        if (count <= 0)
        {
            return;
        }

        if (_count + count > _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(_maxParticles, Math.Max(_count + count, Math.Max(16, _particles.Length * 2))));
        }

        var world = SimulationSpace == ParticleSimulationSpace.World;
        var turn = world ? frame.Rotation : 0f;
        var rng = _random;
        for (var n = 0; n < count; n++)
        {
            var pos = Vector2.Zero;
            if (EmitRadius > 0)
            {
                var a = rng.NextSingle() * MathF.Tau;
                var r = EmitRadius * MathF.Sqrt(rng.NextSingle());
                pos += new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }

            if (EmitBoxSize != Vector2.Zero)
            {
                pos += new Vector2((rng.NextSingle() - 0.5f) * EmitBoxSize.X, (rng.NextSingle() - 0.5f) * EmitBoxSize.Y);
            }

            Vector2 velocity;
            if (VelocityMode == ParticleVelocityMode.Cone)
            {
                var angle = (Direction + ((rng.NextSingle() - 0.5f) * Spread)) * (MathF.PI / 180f);
                var speed = StartSpeed.Lerp(rng.NextSingle());
                velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            }
            else
            {
                velocity = new Vector2(
                    VelocityMin.X + ((VelocityMax.X - VelocityMin.X) * rng.NextSingle()),
                    VelocityMin.Y + ((VelocityMax.Y - VelocityMin.Y) * rng.NextSingle()));
            }

            ref var p = ref _particles[_count++];
            p.Position = world ? frame.Apply(pos) : pos;
            p.Velocity = world ? Rotate(velocity, turn) : velocity;
            p.Age = 0;
            p.Lifetime = MathF.Max(StartLifetime.Lerp(rng.NextSingle()), 1e-4f);
            p.Size = StartSize.Lerp(rng.NextSingle());
            p.Rotation = StartRotation.Lerp(rng.NextSingle()) + turn;
            p.RotationSpeed = RotationSpeed.Lerp(rng.NextSingle());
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

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0)
        {
            return v;
        }

        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2((v.X * c) - (v.Y * s), (v.X * s) + (v.Y * c));
    }

    private enum Operation
    {
        Play,
        Stop,
        Clear,
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public float RotationSpeed;
    }
}

/// <summary>An object's exact local-to-world mapping in the plane, read once instead of walking the parents per point.</summary>
internal readonly struct WorldFrame
{
    private readonly Vector2 _origin;
    private readonly Vector2 _x;
    private readonly Vector2 _y;

    private WorldFrame(Vector2 origin, Vector2 x, Vector2 y, float rotation)
    {
        _origin = origin;
        _x = x;
        _y = y;
        Rotation = rotation;
    }

    public float Rotation { get; }

    public static WorldFrame Of(Transform t)
    {
        var o = t.TransformPoint(Vector3.Zero);
        var x = t.TransformPoint(Vector3.UnitX) - o;
        var y = t.TransformPoint(Vector3.UnitY) - o;
        return new WorldFrame(new Vector2(o.X, o.Y), new Vector2(x.X, x.Y), new Vector2(y.X, y.Y), t.Rotation);
    }

    public Vector2 Apply(Vector2 p) => _origin + (_x * p.X) + (_y * p.Y);
}
