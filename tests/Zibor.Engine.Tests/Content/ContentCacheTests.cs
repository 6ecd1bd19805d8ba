/*
 * Tests content that is made once and then reused. ContentCacheTests covers the copy on disk: an
 * entry is written under a key and read back only under that key, and damage or an unwritable
 * folder leads to a miss, not an exception. MadeContentTests covers values in memory, whose recipe
 * runs on first read, once for all readers, and again only if it threw.
 */
using Zibor.Engine.Audio;
using Zibor.Engine.Content;

namespace Zibor.Engine.Tests.Content;

public sealed class ContentCacheTests : IDisposable
{
    /// <summary>
    /// Only the path is chosen here; the cache creates the folder when it writes.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zibor-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may be missing, as in the test that puts a file at this path and removes it
        // itself.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void An_entry_reads_back_and_a_new_key_replaces_the_old_file()
    {
        var cache = new ContentCache(_folder, "1.0.0");
        var key = cache.KeyOf("art", "sky", "w=4", typeof(ContentCacheTests));
        cache.Write("art", "sky", key, [1, 2, 3]);

        Assert.True(cache.TryRead("art", "sky", key, out var read));
        Assert.Equal(new byte[] { 1, 2, 3 }, read.ToArray());

        // Another version (or recipe input) is another key: the old entry is neither read nor kept.
        var other = new ContentCache(_folder, "1.0.1").KeyOf("art", "sky", "w=4", typeof(ContentCacheTests));
        Assert.NotEqual(key, other);
        Assert.False(cache.TryRead("art", "sky", other, out _));
        // Writing under the new key removes the file stored under the old one, which is why a
        // single file is left.
        cache.Write("art", "sky", other, [9]);
        Assert.Single(Directory.GetFiles(Path.Combine(_folder, "art")));
        Assert.False(cache.TryRead("art", "sky", key, out _));
    }

    /// <summary>
    /// Each text selects a case in the switch below; the other key's file is handled by the default
    /// branch.
    /// </summary>
    public static TheoryData<string> Damages => ["flip a payload byte", "flip a header byte", "cut short", "empty file", "another key's file", "an older format"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_refused_and_removed(string damage)
    {
        var cache = new ContentCache(_folder, "v");
        var key = cache.KeyOf("sounds", "jump", "", typeof(ContentCacheTests));
        cache.Write("sounds", "jump", key, new byte[64]);
        var path = cache.PathOf("sounds", "jump", key);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "flip a payload byte":
                // Exclusive or flips a single bit, so the byte is certain to change whatever it
                // held.
                bytes[^5] ^= 0x40;
                File.WriteAllBytes(path, bytes);
                break;
            case "flip a header byte":
                bytes[12] ^= 0x01;
                File.WriteAllBytes(path, bytes);
                break;
            case "an older format":
                // Entries of the first format, sound as they may be, are made again rather than read.
                bytes[4] = 1;
                File.WriteAllBytes(path, bytes);
                break;
            case "cut short":
                File.WriteAllBytes(path, bytes[..^10]);
                break;
            case "empty file":
                File.WriteAllBytes(path, []);
                break;
            default:
                // The copied file is a complete entry, only for another name and key. Refusing it
                // shows that the key is checked against the contents, not just the file name.
                var otherKey = cache.KeyOf("sounds", "jump", "changed", typeof(ContentCacheTests));
                cache.Write("sounds", "other", otherKey, new byte[64]);
                File.Copy(cache.PathOf("sounds", "other", otherKey), path, overwrite: true);
                break;
        }

        Assert.False(cache.TryRead("sounds", "jump", key, out _));
        // The bad file has to go, or each later read would stumble over it again.
        Assert.False(File.Exists(path));
        Assert.Equal(1, cache.Misses);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_only_the_cache()
    {
        // A file where the folder should be: every write fails, nothing throws.
        File.WriteAllText(_folder, "in the way");
        try
        {
            var cache = new ContentCache(_folder, "v");
            var key = cache.KeyOf("art", "x", "", typeof(ContentCacheTests));
            cache.Write("art", "x", key, [1]);
            // The write failed silently, so the read is an ordinary miss and the caller makes the
            // content anew.
            Assert.False(cache.TryRead("art", "x", key, out _));
        }
        finally
        {
            // Dispose deletes only a directory, so the blocking file is removed here.
            File.Delete(_folder);
        }
    }
}

public sealed class MadeContentTests
{
    [Fact]
    public void A_deferred_clip_is_made_once_on_first_read_whoever_reads_it()
    {
        var makes = 0;
        // The recipe returns a clip with another name and no loop flag, so the checks below show
        // that both come from the deferred clip.
        var clip = AudioClip.Deferred("tone", isLoop: true, () =>
        {
            Interlocked.Increment(ref makes);
            // Keeps the recipe running long enough for the parallel readers to overlap, so a
            // missing lock would show as a second make.
            Thread.Sleep(20);
            return new AudioClip("made", new float[441]);
        });

        // None of these reads may run the recipe; asking for the sample count does.
        Assert.False(clip.IsMade);
        Assert.Equal("tone", clip.Name);
        Assert.True(clip.IsLoop);
        Assert.Equal(0, makes);

        Parallel.For(0, 8, _ => Assert.Equal(441, clip.SampleCount));
        Assert.Equal(1, makes);
        Assert.True(clip.IsMade);
        // 441 samples at 44100 per second last 0.01 s.
        Assert.Equal(0.01f, clip.Length, 4);
    }

    [Fact]
    public void A_recipe_that_throws_is_tried_again_on_the_next_ask()
    {
        var calls = 0;
        // The first call throws and later ones succeed, so the count shows exactly how often the
        // recipe ran.
        var made = new Made<string>("flaky", () => ++calls == 1 ? throw new IOException("first") : "ok");

        Assert.Throws<IOException>(() => made.Value);
        Assert.False(made.IsMade);
        Assert.Equal("ok", made.Value);
        // The value already exists, so preparing it must not run the recipe a third time.
        Preparation.MakeAll([made]);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_clip_made_from_16_bit_samples_gives_them_back_and_their_float_form()
    {
        short[] pcm = [0, 32767, -32767, 100];
        var clip = AudioClip.FromPcmBuffer("p", pcm);
        Assert.Equal(pcm, clip.Pcm.ToArray());
        // Full scale is 32767 in both directions, so these two samples map exactly to 1 and -1.
        Assert.Equal(1f, clip.Samples[1]);
        Assert.Equal(-1f, clip.Samples[2]);
    }
}
