using System.Runtime.CompilerServices;

namespace Zibor.Engine.Audio;

public enum Waveform
{
    Sine,
    Triangle,

    /// <summary>Rising saw, band-limited.</summary>
    Saw,

    /// <summary>50% square, band-limited.</summary>
    Square,

    /// <summary>
    /// A rounded pulse of adjustable width: the first dozen harmonics only, so it is mellow. With so
    /// few harmonics left, very high notes can peak up to a tenth over the amplitude.
    /// </summary>
    Pulse,
}

public enum SweepCurve
{
    /// <summary>Equal Hz per second.</summary>
    Linear,

    /// <summary>Equal musical steps per second: what the ear hears as an even glide.</summary>
    Exponential,
}

public enum NoiseColor
{
    White,

    /// <summary>Equal energy per octave: softer, like rain or wind.</summary>
    Pink,

    /// <summary>Mostly low rumble.</summary>
    Brown,
}

/// <summary>
/// One oscillator's running phase. The hard-edged waves get polynomial corrections (PolyBLEP at
/// jumps, PolyBLAMP at corners) so high notes and fast sweeps do not fold back as harsh whistles.
/// </summary>
internal struct Oscillator(Waveform wave, int sampleRate, float pulseWidth)
{
    private const int PulseHarmonics = 12;

    private readonly double[]? _pulse = wave == Waveform.Pulse ? PulseCoefficients(pulseWidth) : null;
    private readonly double _pulseCentre = Math.Clamp(pulseWidth, 0.01f, 0.99f) / 2;
    private double _phase;

    /// <summary>The next sample at <paramref name="hz"/>; the phase then moves on by one sample.</summary>
    // The per-sample paths of the audio code skip tiered compilation: sounds are made during start-up,
    // before the runtime would get round to optimising them, and ran three to four times slower.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Next(float hz)
    {
        var dt = Math.Clamp(hz / (double)sampleRate, 0, 0.49);
        var p = _phase;
        var value = wave switch
        {
            Waveform.Sine => Math.Sin(2 * Math.PI * p),
            Waveform.Triangle => Triangle(p, dt),
            Waveform.Saw => Saw(p, dt),
            Waveform.Square => Square(p, dt),
            Waveform.Pulse => Pulse(_pulse!, p - _pulseCentre, hz / (double)sampleRate),
            _ => 0,
        };
        _phase = p + dt;
        if (_phase >= 1)
        {
            _phase -= 1;
        }

        return (float)value;
    }

    // Every wave but the square starts at zero, so a note without an envelope still starts cleanly.
    private static double Saw(double phase, double dt)
    {
        var t = Frac(phase + 0.5);
        return 2 * t - 1 - Blep(t, dt);
    }

    private static double Square(double phase, double dt)
    {
        var t = phase;
        return (t < 0.5 ? 1 : -1) + Blep(t, dt) - Blep(Frac(t + 0.5), dt);
    }

    private static double Triangle(double phase, double dt)
    {
        // Lowest at t = 0, highest at t = 0.5; the slope changes by 8 per cycle at each corner.
        var t = Frac(phase + 0.25);
        var naive = t < 0.5 ? 4 * t - 1 : 3 - 4 * t;
        return naive + 4 * dt * (Blamp(t, dt) - Blamp(Frac(t + 0.5), dt));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double Pulse(double[] coefficients, double phase, double dt)
    {
        // Cosine series of a pulse centred on its high part, each harmonic faded out over the last
        // tenth below Nyquist so a rising sweep loses harmonics smoothly instead of with a tick.
        var cos1 = Math.Cos(2 * Math.PI * phase);
        var limit = 0.5 / Math.Max(dt, 1e-9); // the harmonic that would sit on Nyquist
        var top = (int)Math.Min(PulseHarmonics, Math.Ceiling(limit) - 1);
        var full = (int)Math.Min(top, Math.Floor(0.9 * limit));
        double previous = 1, current = cos1, sum = 0;
        var n = 1;
        for (; n <= full; n++)
        {
            sum += coefficients[n] * current;
            var next = 2 * cos1 * current - previous;
            previous = current;
            current = next;
        }

        for (; n <= top; n++)
        {
            sum += coefficients[n] * current * ((limit - n) / (0.1 * limit));
            var next = 2 * cos1 * current - previous;
            previous = current;
            current = next;
        }

        return sum;
    }

    private static double[] PulseCoefficients(float width)
    {
        var d = Math.Clamp(width, 0.01, 0.99);
        var c = new double[PulseHarmonics + 1];
        // Scaled so the longer side of the pulse sits at ±1, as the square does.
        var scale = 1 / (2 * Math.Max(d, 1 - d));
        for (var n = 1; n <= PulseHarmonics; n++)
        {
            // Lanczos sigma: rounds the edges without the ringing a hard cut would leave.
            var x = Math.PI * n / (PulseHarmonics + 1);
            var sigma = Math.Sin(x) / x;
            c[n] = scale * 4 / (n * Math.PI) * Math.Sin(n * Math.PI * d) * sigma;
        }

        return c;
    }

    private static double Frac(double x) => x - Math.Floor(x);

    // Residual of a band-limited step of height 2, t being the phase since the jump.
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }

        return 0;
    }

    // Residual of a band-limited corner, per unit of slope change per sample, times two.
    private static double Blamp(double t, double dt)
    {
        if (t < dt)
        {
            t = t / dt - 1;
            return -t * t * t / 3;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt + 1;
            return t * t * t / 3;
        }

        return 0;
    }
}
