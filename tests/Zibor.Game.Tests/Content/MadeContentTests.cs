/*
 * Checks that pictures and clips made by recipes survive a trip through a ContentCache on disk,
 * can drop their memory and get it back, and that damaged stored bytes are refused. The cache
 * tests point the static MadeContent.Cache at a temporary folder, ask for the same name again and
 * count recipe runs: a count that stays put shows the cache answered. The encoding tests call
 * EncodeSprites and TryDecodeSprites directly, without a cache. Dispose clears both the static and
 * the folder.
 */
using Zibor.Engine.Audio;
using Zibor.Engine.Content;
using Zibor.Engine.Rendering;
using Zibor.Game.Content;

namespace Zibor.Game.Tests.Content;

public sealed class MadeContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder and no entry of one
    /// test can answer for another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zibor-made-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The cache is static and outlives the test; left set, it would point later code at a
        // deleted folder.
        MadeContent.Cache = null;
        // The encoding tests never create the folder, and deleting a missing one throws.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Pictures_and_clips_come_back_from_the_cache_as_they_were_made()
    {
        MadeContent.Cache = new ContentCache(_folder, "test");
        var paints = 0;
        Sprite[] Paint()
        {
            paints++;
            // 3 × 2 pixels × 4 bytes is 24; the largest value, 230, fits a byte and no two bytes
            // are equal, so a swapped channel or row would show.
            var texture = new Texture("strip", 3, 2, [.. Enumerable.Range(0, 24).Select(i => (byte)(i * 10))]) { Repeat = true };
            return [new Sprite("a", texture, 0, 0, 2, 2, 0.5f, 0f, 100f), new Sprite("b", texture, 2, 0, 1, 2, 0.25f, 1f, 50f)];
        }

        var first = MadeContent.ArtSet("strips", Paint).Value;
        var second = MadeContent.ArtSet("strips", Paint).Value;

        Assert.Equal(1, paints);
        Assert.Same(second[0].Texture, second[1].Texture);
        Assert.True(second[0].Texture.Repeat);
        Assert.Equal(first[0].Texture.Pixels, second[0].Texture.Pixels);
        Assert.Equal((2f, 0f, 1f, 2f, 0.25f, 1f, 50f), (second[1].X, second[1].Y, second[1].Width, second[1].Height, second[1].PivotX, second[1].PivotY, second[1].PixelsPerUnit));

        var synths = 0;
        float[] Tone(Synth s)
        {
            synths++;
            return s.Tone(Waveform.Sine, 440, 0.05f, 0.5f);
        }

        // Both calls give the same name, number and loop flag, so the second must find what the
        // first stored.
        var made = MadeContent.Clip("tone", 7, Tone, loop: true);
        var read = MadeContent.Clip("tone", 7, Tone, loop: true);
        Assert.Equal(made.Pcm.ToArray(), read.Pcm.ToArray());
        Assert.True(read.IsLoop);
        Assert.Equal(1, synths);
    }

    [Fact]
    public void A_cached_picture_may_let_its_pixels_go_and_reads_them_back_unless_they_changed()
    {
        MadeContent.Cache = new ContentCache(_folder, "test");
        var paints = 0;
        Sprite Paint()
        {
            paints++;
            return new Sprite("dot", new Texture("dot", 2, 1, [1, 2, 3, 4, 5, 6, 7, 8]));
        }

        var texture = MadeContent.Art("dot", Paint).Value.Texture;
        Assert.True(texture.ReleasePixels());
        // Looked at before Pixels is read, because that read loads them again.
        Assert.False(texture.HoldsPixels);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, texture.Pixels);

        // With the entry gone the recipe paints it again.
        Directory.Delete(Path.Combine(_folder, "art"), recursive: true);
        Assert.True(texture.ReleasePixels());
        Assert.Equal(5, texture.Pixels[4]);
        Assert.Equal(2, paints);

        // Pixels changed in memory are no longer what the cache holds: they stay.
        texture.Pixels[0] = 99;
        texture.MarkChanged();
        Assert.False(texture.ReleasePixels());
        Assert.Equal(99, texture.Pixels[0]);
        Assert.False(new Texture("plain", 1, 1).ReleasePixels());
    }

    [Fact]
    public void A_cached_clip_may_let_its_samples_go_keeping_its_length_and_reads_them_back()
    {
        // Made with no cache: nothing to read it back from, so it keeps its samples.
        var loose = MadeContent.Clip("loose", 4, s => s.Tone(Waveform.Sine, 330, 0.05f, 0.5f));
        // Has the samples made while there is no cache; after the next line they could be stored,
        // and the clip would then be free to release them.
        _ = loose.Pcm;
        MadeContent.Cache = new ContentCache(_folder, "test");
        var synths = 0;
        var clip = MadeContent.Clip("hum", 3, s =>
        {
            synths++;
            return s.Tone(Waveform.Sine, 220, 0.1f, 0.5f);
        });
        var pcm = clip.Pcm.ToArray();
        var length = clip.Length;
        // Limits the release to these two clips, so the byte total is exact whatever other clips
        // the process holds.
        bool Ours(AudioClip c) => ReferenceEquals(c, clip) || ReferenceEquals(c, loose);

        Assert.Equal(0, MadeContent.LetHeldSamplesGo(_ => false));
        // loose passes the filter too but adds nothing; the total is clip's samples at two bytes
        // each.
        Assert.Equal(pcm.Length * sizeof(short), MadeContent.LetHeldSamplesGo(Ours));
        Assert.Equal(0, clip.HeldBytes);
        Assert.True(loose.HeldBytes > 0);
        Assert.True(clip.IsMade);
        Assert.Equal(length, clip.Length);

        // Read back from the cache, not synthesized again.
        Assert.Equal(pcm, clip.Pcm.ToArray());
        Assert.Equal(1, synths);
        Assert.False(new AudioClip("plain", [0.5f, 0f]).ReleaseSamples());
        Assert.False(AudioClip.Deferred("later", false, () => new AudioClip("later", [0f])).ReleaseSamples());
    }

    [Fact]
    public void A_damaged_cache_file_is_made_again_and_stored_afresh()
    {
        MadeContent.Cache = new ContentCache(_folder, "test");
        var paints = 0;
        Sprite Paint()
        {
            paints++;
            return new Sprite("dot", new Texture("dot", 4, 4));
        }

        _ = MadeContent.Art("dot", Paint).Value;
        var file = Directory.GetFiles(Path.Combine(_folder, "art")).Single();
        var bytes = File.ReadAllBytes(file);
        // Flipping one bit keeps the file's length, so the damage can only be noticed from its
        // content.
        bytes[^1] ^= 1;
        File.WriteAllBytes(file, bytes);

        _ = MadeContent.Art("dot", Paint).Value;
        // The damaged entry costs the second paint; this call must find the fresh one, or the
        // count would be 3.
        _ = MadeContent.Art("dot", Paint).Value;
        Assert.Equal(2, paints);
    }

    [Fact]
    public void A_stored_plate_comes_back_with_its_ends_so_it_is_drawn_stretched_between_them_again()
    {
        // The two ends differ (16 and 12), so swapping them in the stored form would show.
        var plate = new Sprite("plate", new Texture("plate", 40, 10), 0, 0, 40, 10, 0.5f, 0.25f, 50f) { SliceLeft = 16, SliceRight = 12 };

        Assert.True(MadeContent.TryDecodeSprites(MadeContent.EncodeSprites([plate]), out var back));

        var read = back.Single();
        Assert.Equal((16f, 12f, 0.25f, 50f), (read.SliceLeft, read.SliceRight, read.PivotY, read.PixelsPerUnit));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_picture_that_does_not_parse_is_refused(int cut)
    {
        var sprite = new Sprite("dot", new Texture("dot", 2, 2));
        var bytes = MadeContent.EncodeSprites([sprite]);
        // 0 keeps nothing, 7 keeps the first seven bytes and -1 adds one byte: missing and surplus
        // data are both refused.
        var damaged = cut switch
        {
            -1 => [.. bytes, 0],
            _ => bytes[..cut],
        };
        Assert.False(MadeContent.TryDecodeSprites(damaged, out _));
        Assert.True(MadeContent.TryDecodeSprites(bytes, out var back));
        Assert.Equal("dot", back.Single().Name);
    }
}
