using System.Numerics;

namespace Zibor.Engine.Rendering;

/// <summary>
/// Particles simulated on the CPU every Update and drawn as quads of <see cref="Sprite"/> (a soft dot
/// unless set). Storage grows while the first cycle needs more and is kept, so playing again
/// allocates nothing. Each system has its own random source, seeded from the runtime's (or from
/// <see cref="RandomSeed"/>), so a seeded test sees the same particles every run.
/// Angles are degrees counter-clockwise in the object's frame; sizes and speeds are world units.
/// This file holds the settings and the state; playback, emission, simulation and drawing each have a
/// file of their own.
/// </summary>
public sealed partial class ParticleSystem : Renderer
{
    /// <summary>Gravity for <see cref="GravityModifier"/> 1, in world units per second squared.</summary>
    public static readonly Vector2 Gravity = new(0, -9.81f);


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
}
