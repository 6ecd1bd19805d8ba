/*
 * Checks the two volume shapes, Adsr and the plain decay, both as a formula and as applied to a
 * buffer. Adsr.LevelAt gives the level at a time for a given gate, the moment the note is let go.
 * Synth.Envelope and Synth.Decay multiply a buffer in place, so buffers of ones show the shape
 * itself. Those tests use a rate of 1000, which makes a sample index equal to milliseconds.
 */
using Zibor.Engine.Audio;

namespace Zibor.Engine.Tests.Audio;

public class EnvelopeTests
{
    /// <summary>
    /// With a gate of 1 s the corners fall at 0.1 (peak), 0.3 (sustain), 1.0 (let go) and 1.4
    /// (silent).
    /// </summary>
    private static readonly Adsr Shape = new(Attack: 0.1f, Decay: 0.2f, Sustain: 0.5f, Release: 0.4f);

    [Theory]
    [InlineData(-0.01f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]   // halfway up the straight attack
    [InlineData(0.1f, 1f)]      // top of the attack
    [InlineData(0.3f, 0.5f)]    // end of decay lands on sustain
    [InlineData(0.8f, 0.5f)]    // held
    [InlineData(1.4f, 0f)]      // gate 1.0 + release 0.4
    [InlineData(2f, 0f)]
    public void Adsr_passes_through_its_corners(float time, float level)
    {
        Assert.Equal(level, Shape.LevelAt(time, gate: 1f), 3);
    }

    [Fact]
    public void Adsr_decay_and_release_fall_fast_first_and_never_rise()
    {
        var halfDecay = Shape.LevelAt(0.2f, 1f);
        var halfRelease = Shape.LevelAt(1.2f, 1f);
        // Curved, not straight: past halfway down already.
        Assert.InRange(halfDecay, 0.5f, 0.75f);
        Assert.InRange(halfRelease, 0f, 0.25f);

        var previous = Shape.LevelAt(0.1f, 1f);
        // Runs from the peak to past the end of the release; the small allowance absorbs float
        // rounding.
        for (var t = 0.1f; t <= 1.5f; t += 0.001f)
        {
            var level = Shape.LevelAt(t, 1f);
            Assert.True(level <= previous + 1e-6f, $"rises at {t}");
            previous = level;
        }
    }

    [Fact]
    public void Letting_go_during_the_attack_releases_from_where_the_note_got_to()
    {
        // Half of the 0.1 s attack, so the note has reached 0.5 and never gets to its peak. The
        // level must not jump at the gate, and the length is 0.05 + 0.4 = 0.45 s.
        const float gate = 0.05f;
        Assert.Equal(Shape.LevelAt(gate - 1e-5f, gate), Shape.LevelAt(gate, gate), 3);
        Assert.Equal(0f, Shape.LevelAt(gate + Shape.Release, gate));
        Assert.Equal(0.45f, Shape.Duration(gate), 5);
    }

    [Fact]
    public void Envelope_scales_a_buffer_by_the_shape_and_silences_after_the_release()
    {
        var synth = new Synth(1000);
        var ones = Enumerable.Repeat(1f, 2000).ToArray();

        synth.Envelope(ones, Shape, gate: 1f);

        Assert.Equal(Shape.LevelAt(0.25f, 1f), ones[250], 5);
        Assert.Equal(0.5f, ones[700], 5);
        Assert.All(ones[1401..], x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Decay_falls_60_dB_in_its_time_after_a_short_rise()
    {
        var synth = new Synth(1000);
        // One sample more than a second, so that index 1000 exists. Falling 60 dB in 1 s is a
        // factor of 10^(-3t), which is -30 dB at index 500.
        var ones = Enumerable.Repeat(1f, 1001).ToArray();

        synth.Decay(ones, seconds: 1f, attack: 0.01f);

        Assert.Equal(0f, ones[0]);
        Assert.Equal(0.5f * MathF.Pow(10f, -3f * 0.005f), ones[5], 4); // half risen, already falling
        Assert.Equal(-30f, AudioAnalysis.ToDb(ones[500]), 1);
        Assert.Equal(-60f, AudioAnalysis.ToDb(ones[1000]), 1);
    }
}
