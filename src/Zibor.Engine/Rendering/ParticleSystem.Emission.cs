/*
 * Adds new particles to the end of the living ones, from the cycle clock or on direct request.
 * Step calls EmitOver after ageing, so particles born in a step are first moved in the next one.
 * EmitOver cuts the step at cycle ends and hands burst and rate counts to Spawn, which Emit also
 * calls. _time and _rateAccumulator carry the cycle position and the unspent fraction of a
 * particle between steps.
 */
using System.Numerics;

namespace Zibor.Engine.Rendering;

/// <summary>Emission: the rate and the bursts of each cycle, and where, how fast and how big a new particle starts.</summary>
public sealed partial class ParticleSystem
{
    /// <summary>
    /// With a duration of 5, _time at 4.9 and a looping step of 0.3, the first pass covers 4.9 to
    /// 5, the second 0 to 0.2, and _time ends at about 0.2.
    /// </summary>
    private void EmitOver(float dt)
    {
        var frame = WorldFrame.Of(Transform);
        var from = _time;
        var remaining = dt;
        var bursts = Bursts;
        while (remaining > 0 && _emitting)
        {
            // Duration can be set below the current time between steps; without this wrap the room
            // left would be negative.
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
                // The start counts and the end does not, so a burst on the border of two steps
                // fires once, and one at 0 fires in the first step. A burst at or past the
                // duration does not fire.
                if (b.Time >= from && b.Time < to)
                {
                    Spawn(b.Count, frame);
                }
            }

            // At rate 10 and 60 steps a second each step adds about 0.167, so a particle comes
            // about every sixth step.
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
        // With a cap of 1000 and 990 alive, a request for 25 makes 10; the rest are not made up
        // later.
        count = Math.Min(count, _maxParticles - _count);
        if (count <= 0)
        {
            return;
        }

        if (_count + count > _particles.Length)
        {
            // At least doubles the room, from 16 up to the cap, so steady emission seldom
            // reallocates. The array is replaced, so references into it must be taken afterwards.
            Array.Resize(ref _particles, Math.Min(_maxParticles, Math.Max(_count + count, Math.Max(16, _particles.Length * 2))));
        }

        var world = SimulationSpace == ParticleSimulationSpace.World;
        var turn = world ? frame.Rotation : 0f;
        // The order and number of draws below decide what a seed produces; switching the radius or
        // the box on shifts the values that follow.
        var rng = _random;
        for (var n = 0; n < count; n++)
        {
            var pos = Vector2.Zero;
            if (EmitRadius > 0)
            {
                var a = rng.NextSingle() * MathF.Tau;
                // The square root spreads points evenly over the area: a draw of 0.25 gives half
                // the radius, which encloses a quarter of the circle.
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
                // Direction 90 and spread 25 give angles from 77.5 to 102.5 degrees.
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
            // Only turned, while the position also takes the object's scale and place.
            p.Velocity = world ? Rotate(velocity, turn) : velocity;
            p.Age = 0;
            // The floor keeps the lifetime above zero, since drawing divides age by it.
            p.Lifetime = MathF.Max(StartLifetime.Lerp(rng.NextSingle()), 1e-4f);
            p.Size = StartSize.Lerp(rng.NextSingle());
            p.Rotation = StartRotation.Lerp(rng.NextSingle()) + turn;
            p.RotationSpeed = RotationSpeed.Lerp(rng.NextSingle());
        }
    }
}
