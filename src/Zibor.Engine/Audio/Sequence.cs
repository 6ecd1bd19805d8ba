namespace Zibor.Engine.Audio;

/// <summary>One note of a sequence: start and length in beats, pitch in Hz, velocity 0..1.</summary>
public readonly record struct Note(float Beat, float Length, float Hz, float Velocity = 1f)
{
    /// <summary>A note given by MIDI number (60 is middle C, 69 is A 440); fractions are allowed.</summary>
    public static Note Midi(float beat, float length, float midi, float velocity = 1f) =>
        new(beat, length, MidiToHz(midi), velocity);

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static float HzToMidi(float hz) => 69f + 12f * MathF.Log2(hz / 440f);
}

/// <summary>
/// Plays one note: <paramref name="seconds"/> is how long it is held; the buffer may run longer for its
/// release or ring. The sequence renderer places it and mixes it in.
/// </summary>
public delegate float[] Instrument(float hz, float seconds, float velocity);
