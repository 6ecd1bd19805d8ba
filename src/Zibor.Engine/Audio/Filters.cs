using System.Runtime.CompilerServices;

namespace Zibor.Engine.Audio;

/// <summary>
/// A two-pole filter (the usual cookbook low/high/band-pass), one sample at a time. Instruments that
/// move the cutoff while they play make a new one or call a Set method per block; for a whole buffer
/// the <see cref="Synth"/> methods are shorter.
/// </summary>
public sealed class Biquad
{
    public const float Butterworth = 0.70710678f;

    private double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    internal Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        (_b0, _b1, _b2, _a1, _a2) = (b0, b1, b2, a1, a2);
    }

    public static Biquad LowPass(int sampleRate, float hz, float q = Butterworth)
    {
        var f = new Biquad(1, 0, 0, 0, 0);
        f.SetLowPass(sampleRate, hz, q);
        return f;
    }

    public static Biquad HighPass(int sampleRate, float hz, float q = Butterworth)
    {
        var f = new Biquad(1, 0, 0, 0, 0);
        f.SetHighPass(sampleRate, hz, q);
        return f;
    }

    /// <summary>Band-pass with 0 dB at the centre; a higher <paramref name="q"/> is narrower.</summary>
    public static Biquad BandPass(int sampleRate, float hz, float q = 1f)
    {
        var f = new Biquad(1, 0, 0, 0, 0);
        f.SetBandPass(sampleRate, hz, q);
        return f;
    }

    // The Set methods keep the filter's memory, so a cutoff can move without a click.
    public void SetLowPass(int sampleRate, float hz, float q = Butterworth)
    {
        var (cos, alpha) = Prepare(sampleRate, hz, q);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(int sampleRate, float hz, float q = Butterworth)
    {
        var (cos, alpha) = Prepare(sampleRate, hz, q);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetBandPass(int sampleRate, float hz, float q = 1f)
    {
        var (cos, alpha) = Prepare(sampleRate, hz, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        // Transposed direct form II: few state variables and well behaved in float.
        var y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return (float)y;
    }

    public void Reset() => (_z1, _z2) = (0, 0);

    private static (double Cos, double Alpha) Prepare(int sampleRate, float hz, float q)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        // Keep the cutoff inside (0, Nyquist) so a sweep that overshoots does not blow the filter up.
        var f = Math.Clamp(hz, 1f, sampleRate * 0.49f);
        var w = 2 * Math.PI * f / sampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * Math.Max(q, 0.05f)));
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }
}

/// <summary>A one-pole low- or high-pass: a gentle 6 dB/octave slope, cheap enough for every voice.</summary>
public sealed class OnePole
{
    private readonly bool _highPass;
    private float _a;
    private float _state;
    private float _lastInput;

    private OnePole(bool highPass) => _highPass = highPass;

    public static OnePole LowPass(int sampleRate, float hz)
    {
        var f = new OnePole(false);
        f.SetCutoff(sampleRate, hz);
        return f;
    }

    public static OnePole HighPass(int sampleRate, float hz)
    {
        var f = new OnePole(true);
        f.SetCutoff(sampleRate, hz);
        return f;
    }

    public void SetCutoff(int sampleRate, float hz)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        var f = Math.Clamp(hz, 0.1f, sampleRate * 0.49f);
        _a = MathF.Exp(-2 * MathF.PI * f / sampleRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        if (_highPass)
        {
            // y[n] = a * (y[n-1] + x[n] - x[n-1]): passes changes, blocks DC.
            _state = _a * (_state + x - _lastInput);
            _lastInput = x;
            return _state;
        }

        _state = x + _a * (_state - x);
        return _state;
    }

    public void Reset() => (_state, _lastInput) = (0f, 0f);
}
