using System.Numerics;

namespace Zibor.Engine.Rendering;

/// <summary>The simulation: a step ages and moves the living particles, then emits; a played-out system stops.</summary>
public sealed partial class ParticleSystem
{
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

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0)
        {
            return v;
        }

        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2((v.X * c) - (v.Y * s), (v.X * s) + (v.Y * c));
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
