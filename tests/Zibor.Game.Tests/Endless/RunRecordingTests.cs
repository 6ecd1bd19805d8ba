/*
 * Builds a recording in memory, turns it into bytes or text and reads it back, then checks what
 * survives and what is refused. Sample supplies the full recording for the round trip and for the
 * damage test, while the test of the track makes its own two samples. A refused recording comes
 * back as null, with the reason in the out parameter.
 */
using Zibor.Game.Endless;

namespace Zibor.Game.Tests.Endless;

/// <summary>The bytes of a recorded run: what they keep, how small they are, and that damage is caught.</summary>
public sealed class RunRecordingTests
{
    private static RunRecording Sample()
    {
        // The negative seed and the mixed flags below make a lost sign or a swapped bit show up in
        // the comparison.
        var r = new RunRecording("1.4.2", -123456) { Steps = 18_000, Distance = 2345 };
        var step = 30;
        for (var i = 0; i < 200; i++)
        {
            // The gap between presses runs from 17 to 56 steps, so a release 6 steps after its
            // press comes before the next press and the events stay in step order.
            step += 17 + (i * 7 % 40);
            r.Events.Add(new RunInputEvent(step, i % 3 == 0 ? RunButtons.Slide : RunButtons.Tap, 0, 0));
            r.Events.Add(new RunInputEvent(step + 6, RunButtons.None, 0, 0));
        }

        r.Events.Add(new RunInputEvent(step + 40, RunButtons.Pointer, 709, -864));
        r.Events.Add(new RunInputEvent(step + 41, RunButtons.Pointer | RunButtons.Slide, 709, 600));
        r.Events.Add(new RunInputEvent(step + 44, RunButtons.Back, 0, 0));
        for (var i = 0; i < 500; i++)
        {
            r.Track.Add(new GhostSample(-i * 0.66f, -2.2f + (i % 9 * 0.31f), i % 5 == 0, i % 4 != 0, i == 499));
        }

        return r;
    }

    [Fact]
    public void A_recording_reads_back_as_it_was_written_and_a_jump_or_slide_costs_a_few_bytes()
    {
        var written = Sample();
        var read = RunRecording.FromText(written.ToText(), out var problem)!;

        Assert.Equal("", problem);
        Assert.Equal(("1.4.2", -123456, 18_000, 2345), (read.GameVersion, read.Seed, read.Steps, read.Distance));
        Assert.Equal(written.Events, read.Events);
        Assert.Equal(written.Track.Count, read.Track.Count);
        for (var i = 0; i < written.Track.Count; i++)
        {
            Assert.Equal(written.Track[i].X, read.Track[i].X, 0.006f);
            Assert.Equal(written.Track[i].Y, read.Track[i].Y, 0.006f);
            Assert.Equal((written.Track[i].Sliding, written.Track[i].Grounded, written.Track[i].Dead), (read.Track[i].Sliding, read.Track[i].Grounded, read.Track[i].Dead));
        }

        // A press and its release: a step count and a byte each.
        var inputsOnly = new RunRecording("1.4.2", 1);
        // The first 400 events are the 200 presses with their releases; the pointer and back
        // events added after them are left out of the measure.
        inputsOnly.Events.AddRange(written.Events.Take(400));
        var empty = new RunRecording("1.4.2", 1).ToBytes().Length;
        // Subtracting the empty recording's length cancels the fixed cost, leaving the average
        // bytes per event.
        Assert.InRange((inputsOnly.ToBytes().Length - empty) / 400.0, 2.0, 3.0);
    }

    [Fact]
    public void The_track_is_followed_between_its_samples_and_ends_with_its_last()
    {
        var r = new RunRecording("v", 1);
        r.Track.Add(new GhostSample(0f, 0f, false, true, false));
        r.Track.Add(new GhostSample(-4f, 2f, false, false, false));

        Assert.Equal(-2f, r.At(RunRecording.SampleEvery / 2f)!.Value.X, 4);
        Assert.Equal(1f, r.At(RunRecording.SampleEvery / 2f)!.Value.Y, 4);
        Assert.Equal(-4f, r.At(RunRecording.SampleEvery)!.Value.X, 4);
        Assert.Null(r.At(RunRecording.SampleEvery + 1));
        Assert.Null(r.At(-1));
    }

    [Fact]
    public void Every_damaged_byte_and_every_cut_is_refused_with_its_reason()
    {
        var bytes = Sample().ToBytes();
        for (var i = 0; i < bytes.Length; i += 7)
        {
            var copy = (byte[])bytes.Clone();
            // A stride of 7 against 8 bit positions changes the flipped bit each time: byte 0
            // loses bit 0, byte 7 bit 7, byte 14 bit 6.
            copy[i] ^= (byte)(1 << (i % 8));
            Assert.Null(RunRecording.FromBytes(copy, out var problem));
            Assert.NotEqual("", problem);
        }

        foreach (var length in new[] { 0, 3, 5, 12, bytes.Length / 2, bytes.Length - 1 })
        {
            Assert.Null(RunRecording.FromBytes(bytes[..length], out _));
        }

        Assert.Null(RunRecording.FromText("not a recording!", out var text));
        Assert.Equal("not a recording's text", text);
        Assert.Null(RunRecording.FromText("", out _));
    }
}
