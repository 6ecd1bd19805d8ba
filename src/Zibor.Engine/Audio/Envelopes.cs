using System.Runtime.CompilerServices;

namespace Zibor.Engine.Audio;

/// <summary>
/// Attack, decay, sustain, release; times in seconds, sustain as a level (0..1). The attack is a
/// straight rise; decay and release fall on an exponential-looking curve that still ends exactly on
/// its target, which sounds natural without leaving a tail.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    // Steepness of the falling curves: larger drops sooner.
    private const float Curve = 5f;
    private static readonly float CurveEnd = MathF.Exp(-Curve);

    /// <summary>How long a note held for <paramref name="gate"/> seconds lasts, release included.</summary>
    public float Duration(float gate) => Math.Max(gate, 0f) + Math.Max(Release, 0f);

    /// <summary>The level at <paramref name="time"/> seconds for a note released at <paramref name="gate"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float LevelAt(float time, float gate)
    {
        if (time < 0f)
        {
            return 0f;
        }

        gate = Math.Max(gate, 0f);
        if (time < gate)
        {
            return HeldLevel(time);
        }

        if (Release <= 0f)
        {
            return 0f;
        }

        // Release from wherever the note got to, so letting go early does not jump.
        var x = (time - gate) / Release;
        return x >= 1f ? 0f : HeldLevel(gate) * Fall(x);
    }

    private float HeldLevel(float time)
    {
        var sustain = Math.Clamp(Sustain, 0f, 1f);
        if (time < Attack)
        {
            return time / Attack;
        }

        var t = time - Math.Max(Attack, 0f);
        if (t >= Decay)
        {
            return sustain;
        }

        return sustain + (1f - sustain) * Fall(t / Decay);
    }

    // 1 at x = 0, 0 at x = 1.
    private static float Fall(float x) => (MathF.Exp(-Curve * x) - CurveEnd) / (1f - CurveEnd);
}
