using System.Globalization;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Audio;

/// <summary>
/// A finished mono sound: what content code hands to the audio backend. Samples are kept as floats
/// (full scale is ±1) and the 16-bit form the backend plays is made once, on first use. A clip
/// never changes after it is made.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private readonly float[] _samples;
    private short[]? _pcm;

    /// <summary>Makes a clip from float samples (copied). Values past ±1 are clipped in the 16-bit form.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate, bool isLoop = false)
        : this(name, samples.ToArray(), null, sampleRate, isLoop)
    {
    }

    /// <summary>Makes a clip from 16-bit samples (copied); <see cref="Pcm"/> gives them back unchanged.</summary>
    public AudioClip(string name, ReadOnlySpan<short> pcm, int sampleRate = DefaultSampleRate, bool isLoop = false)
        : this(name, ToFloat(pcm), pcm.ToArray(), sampleRate, isLoop)
    {
    }

    private AudioClip(string name, float[] samples, short[]? pcm, int sampleRate, bool isLoop)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        IsLoop = isLoop;
        _samples = samples;
        _pcm = pcm;
        CheckSamples();
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>True for a clip made to repeat: its last sample runs on into its first.</summary>
    public bool IsLoop { get; }

    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The 16-bit form (mono, signed), made on first use and kept.</summary>
    public ReadOnlySpan<short> Pcm => _pcm ??= ToPcm(_samples);

    /// <summary>A RIFF/WAVE file: 16-bit mono PCM, plus a loop marker when <see cref="IsLoop"/>.</summary>
    public byte[] ToWav() => WavFile.Write(Pcm, SampleRate, IsLoop);

    /// <summary>
    /// Reads a WAV file (8/16/24/32-bit PCM or 32-bit float, any channel count, mixed down to mono).
    /// A damaged or unsupported file is logged and gives a short silent clip, so a bad file costs a
    /// sound, never the game.
    /// </summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> wav, string name = "wav")
    {
        if (WavFile.TryRead(wav, out var read, out var problem))
        {
            return read.Pcm is { } pcm
                ? new AudioClip(name, pcm, read.SampleRate, read.IsLoop)
                : new AudioClip(name, read.Samples, null, read.SampleRate, read.IsLoop);
        }

        Log.Warning($"Audio: WAV '{name}' cannot be read ({problem}); using a short silence instead");
        return new AudioClip(name, new float[DefaultSampleRate / 100], null, DefaultSampleRate, false);
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Name} ({Length:0.###} s, {SampleRate} Hz{(IsLoop ? ", loop" : "")})");

    internal static short ToPcm(float sample) =>
        float.IsFinite(sample) ? (short)Math.Clamp(MathF.Round(sample * 32767f), -32768f, 32767f) : (short)0;

    private static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = ToPcm(samples[i]);
        }

        return pcm;
    }

    private static float[] ToFloat(ReadOnlySpan<short> pcm)
    {
        // The same scale as ToPcm, so short -> float -> short is exact.
        var samples = new float[pcm.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            samples[i] = pcm[i] / 32767f;
        }

        return samples;
    }

    private void CheckSamples()
    {
        // A broken filter shows up as NaN; silence it here rather than let it reach the speaker.
        var broken = 0;
        var peak = 0f;
        for (var i = 0; i < _samples.Length; i++)
        {
            if (!float.IsFinite(_samples[i]))
            {
                _samples[i] = 0f;
                broken++;
            }
            else
            {
                peak = MathF.Max(peak, MathF.Abs(_samples[i]));
            }
        }

        if (broken > 0)
        {
            Log.Warning($"Audio: clip '{Name}' had {broken} samples that were not numbers; they are silenced");
        }

        if (peak > 1.0001f)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Audio: clip '{Name}' peaks at {20 * MathF.Log10(peak):+0.0} dBFS and will be clipped; normalise it"));
        }
    }
}
