using System.Globalization;
using Zibor.Engine.Content;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Audio;

/// <summary>
/// A finished mono sound: what content code hands to the audio backend. Samples are kept as floats
/// (full scale is ±1) and the 16-bit form the backend plays is made once, on first use. A clip
/// never changes after it is made. A clip may also be made late (<see cref="Deferred"/>): its name
/// and loop flag are known at once, its sound is made the first time anything reads it, so a scene
/// can hold every clip it might play and pay only for those it plays. A deferred clip that can be
/// made again cheaply (read back from a cache) may let its samples go once nothing needs them in
/// memory (<see cref="ReleaseSamples"/>): its length stays known, and a later read makes them again.
/// </summary>
public sealed class AudioClip : IMade
{
    public const int DefaultSampleRate = 44100;

    private float[]? _samples;
    private short[]? _pcm;
    private Func<AudioClip>? _maker;
    private Func<AudioClip>? _remaker;
    private Lock? _gate;
    private int _sampleCount;

    /// <summary>Makes a clip from float samples (copied). Values past ±1 are clipped in the 16-bit form.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate, bool isLoop = false)
        : this(name, samples.ToArray(), null, sampleRate, isLoop)
    {
    }

    /// <summary>Makes a clip from 16-bit samples (copied); <see cref="Pcm"/> gives them back unchanged.</summary>
    public AudioClip(string name, ReadOnlySpan<short> pcm, int sampleRate = DefaultSampleRate, bool isLoop = false)
        : this(name, null, pcm.ToArray(), sampleRate, isLoop)
    {
    }

    private AudioClip(string name, float[]? samples, short[]? pcm, int sampleRate, bool isLoop)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        IsLoop = isLoop;
        _samples = samples;
        _pcm = pcm;
        _sampleCount = samples?.Length ?? pcm!.Length;
        if (samples is not null)
        {
            CheckSamples(samples);
        }
    }

    private AudioClip(string name, int sampleRate, bool isLoop, Func<AudioClip> maker)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(maker);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        IsLoop = isLoop;
        _maker = maker;
        _remaker = maker;
        _gate = new Lock();
    }

    /// <summary>
    /// A clip whose sound <paramref name="make"/> makes the first time it is read, on whichever thread
    /// reads it first (others wait). The made clip must have the same sample rate; its name and loop
    /// flag are this one's.
    /// </summary>
    public static AudioClip Deferred(string name, bool isLoop, Func<AudioClip> make, int sampleRate = DefaultSampleRate) =>
        new(name, sampleRate, isLoop, make);

    /// <summary>A clip that keeps <paramref name="pcm"/> itself rather than a copy (nothing may change it afterwards).</summary>
    public static AudioClip FromPcmBuffer(string name, short[] pcm, int sampleRate = DefaultSampleRate, bool isLoop = false)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        return new AudioClip(name, null, pcm, sampleRate, isLoop);
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>True for a clip made to repeat: its last sample runs on into its first.</summary>
    public bool IsLoop { get; }

    /// <summary>False for a deferred clip whose sound is not made yet.</summary>
    public bool IsMade => Volatile.Read(ref _maker) is null;

    public int SampleCount
    {
        get
        {
            Make();
            return _sampleCount;
        }
    }

    /// <summary>Bytes of managed memory the clip's sound takes now (nothing while it is not made).</summary>
    public long HeldBytes => ((long)(_samples?.Length ?? 0) * sizeof(float)) + ((long)(_pcm?.Length ?? 0) * sizeof(short));

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleCount / SampleRate;

    /// <summary>The float form; a clip made from 16-bit samples makes it on first use.</summary>
    public ReadOnlySpan<float> Samples
    {
        get
        {
            Make();
            while (true)
            {
                if (Volatile.Read(ref _samples) is { } samples)
                {
                    return samples;
                }

                if (Volatile.Read(ref _pcm) is { } pcm)
                {
                    return _samples = ToFloat(pcm);
                }

                MakeAgain();
            }
        }
    }

    /// <summary>The 16-bit form (mono, signed), made on first use and kept.</summary>
    public ReadOnlySpan<short> Pcm
    {
        get
        {
            Make();
            while (true)
            {
                if (Volatile.Read(ref _pcm) is { } pcm)
                {
                    return pcm;
                }

                if (Volatile.Read(ref _samples) is { } samples)
                {
                    return _pcm = ToPcm(samples);
                }

                MakeAgain();
            }
        }
    }

    /// <summary>
    /// Lets go of the samples of a deferred clip that is made (false for any other): its length stays
    /// known and the next read of its samples makes them again, so only call it for a clip whose making
    /// is cheap to repeat (one read back from a cache).
    /// </summary>
    public bool ReleaseSamples()
    {
        if (_remaker is null || !IsMade)
        {
            return false;
        }

        lock (_gate!)
        {
            if (_samples is null && _pcm is null)
            {
                return false;
            }

            Volatile.Write(ref _samples, null);
            Volatile.Write(ref _pcm, null);
            return true;
        }
    }

    private void MakeAgain()
    {
        if (_remaker is not { } remaker)
        {
            throw new InvalidOperationException($"clip '{Name}' holds no samples");
        }

        lock (_gate!)
        {
            if (_samples is not null || _pcm is not null)
            {
                return;
            }

            var made = Made(remaker);
            if (made._sampleCount != _sampleCount)
            {
                Log.Warning($"Audio: clip '{Name}' was made again with {made._sampleCount} samples, not {_sampleCount}");
                _sampleCount = made._sampleCount;
            }

            _pcm = made._pcm;
            Volatile.Write(ref _samples, made._samples);
        }
    }

    private AudioClip Made(Func<AudioClip> maker)
    {
        var made = maker() ?? throw new InvalidOperationException($"clip '{Name}' was made as nothing");
        if (made.SampleRate != SampleRate)
        {
            throw new InvalidOperationException($"clip '{Name}' was made at {made.SampleRate} Hz, not {SampleRate} Hz");
        }

        made.Make();
        return made;
    }

    /// <summary>Makes a deferred clip's sound now (nothing for a clip made already).</summary>
    public void Make()
    {
        if (Volatile.Read(ref _maker) is null)
        {
            return;
        }

        lock (_gate!)
        {
            if (_maker is not { } maker)
            {
                return;
            }

            var made = Made(maker);
            _samples = made._samples;
            _pcm = made._pcm;
            _sampleCount = made._sampleCount;
            Volatile.Write(ref _maker, null);
        }
    }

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

    public override string ToString() => !IsMade ? $"{Name} (not made yet)" :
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

    private void CheckSamples(float[] samples)
    {
        // A broken filter shows up as NaN; silence it here rather than let it reach the speaker.
        var broken = 0;
        var peak = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
            {
                samples[i] = 0f;
                broken++;
            }
            else
            {
                peak = MathF.Max(peak, MathF.Abs(samples[i]));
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
