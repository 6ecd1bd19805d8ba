using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Zibor.Engine.Audio;
using Zibor.Engine.Content;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content;

/// <summary>
/// The game's clips and pictures as made content: each is made on first use (or ahead of it), and
/// with <see cref="Cache"/> set it is read back from disk rather than made again on later starts.
/// </summary>
public static class MadeContent
{
    private const string SoundKind = "sounds";
    private const string ArtKind = "art";

    /// <summary>The disk cache (the data folder's cache on the desktop); none in tests and tools, which make everything.</summary>
    public static ContentCache? Cache { get; set; }

    /// <summary>A clip made late: read from the cache, else synthesized by <paramref name="build"/> with a synth seeded by <paramref name="seed"/>, then stored.</summary>
    public static AudioClip Clip(string name, int seed, Func<Synth, float[]> build, bool loop = false)
    {
        AudioClip? deferred = null;
        deferred = AudioClip.Deferred(name, loop, () =>
        {
            var cache = Cache;
            var key = cache?.KeyOf(SoundKind, name, string.Create(CultureInfo.InvariantCulture, $"seed={seed};loop={loop};rate={AudioClip.DefaultSampleRate}"), typeof(MadeContent));
            if (cache is not null && cache.TryRead(SoundKind, name, key!, out var stored) && TryDecodeClip(name, loop, stored, out var read))
            {
                ReadableClip(deferred!);
                return read;
            }

            var synth = new Synth(seed: seed);
            var clip = synth.Clip(name, build(synth), isLoop: loop);
            if (cache is null)
            {
                return clip;
            }

            // Keep only the 16-bit form, as a later start reads it back: the same sound either way, at a third of the memory.
            if (cache.Write(SoundKind, name, key!, EncodeClip(clip)))
            {
                ReadableClip(deferred!);
            }

            return AudioClip.FromPcmBuffer(name, clip.Pcm.ToArray(), clip.SampleRate, loop);
        });
        return deferred;
    }

    // The clips whose samples are in the cache, so may let them go (LetHeldSamplesGo).
    private static readonly HashSet<AudioClip> ReadableClips = [];

    private static void ReadableClip(AudioClip clip)
    {
        lock (ReadableClips)
        {
            ReadableClips.Add(clip);
        }
    }

    /// <summary>
    /// Lets go of the samples of every made clip that can read them back from the cache and that
    /// <paramref name="mayGo"/> says nothing needs in memory (the audio backend holds its own copy, or
    /// plays nothing). Returns the bytes let go.
    /// </summary>
    public static long LetHeldSamplesGo(Func<AudioClip, bool> mayGo)
    {
        ArgumentNullException.ThrowIfNull(mayGo);
        // A copy, released outside the lock: a clip being made holds its own lock while it joins the set.
        AudioClip[] clips;
        lock (ReadableClips)
        {
            clips = [.. ReadableClips];
        }

        long bytes = 0;
        foreach (var clip in clips)
        {
            var held = clip.HeldBytes;
            if (held > 0 && mayGo(clip) && clip.ReleaseSamples())
            {
                bytes += held;
            }
        }

        return bytes;
    }

    /// <summary>A picture made late: read from the cache, else painted by <paramref name="recipe"/>, then stored.</summary>
    public static Made<Sprite> Art(string name, Func<Sprite> recipe) =>
        new(name, () => Pictures(name, () => [recipe()])[0]);

    /// <summary>A set of pictures made together (the frames of one thing).</summary>
    public static Made<Sprite[]> ArtSet(string name, Func<Sprite[]> recipe) =>
        new(name, () => Pictures(name, recipe));

    /// <summary>A picture made now: read from the cache, else painted by <paramref name="recipe"/>, then stored.</summary>
    public static Sprite Picture(string name, Func<Sprite> recipe) => Pictures(name, () => [recipe()])[0];

    // The pictures that can be read back from the cache, so may let their pixels go (LetHeldPixelsGo).
    private static readonly List<Texture> Readable = [];

    /// <summary>
    /// Lets go of the pixels of every picture that can read them back from the cache: the ones on the
    /// GPU need them no more, and the ones not shown yet read them again when they are first drawn.
    /// Returns the bytes let go.
    /// </summary>
    public static long LetHeldPixelsGo()
    {
        long bytes = 0;
        lock (Readable)
        {
            foreach (var texture in Readable)
            {
                if (texture.HoldsPixels && texture.ReleasePixels())
                {
                    bytes += (long)texture.Width * texture.Height * 4;
                }
            }
        }

        return bytes;
    }

    private static Sprite[] Pictures(string name, Func<Sprite[]> recipe)
    {
        var cache = Cache;
        var key = cache?.KeyOf(ArtKind, name, "", typeof(MadeContent));
        if (cache is not null && cache.TryRead(ArtKind, name, key!, out var stored) && TryDecodeSprites(stored, out var read))
        {
            LetPixelsBeReadBack(cache, name, key!, recipe, read);
            return read;
        }

        var sprites = recipe();
        if (cache is not null && cache.Write(ArtKind, name, key!, EncodeSprites(sprites)))
        {
            LetPixelsBeReadBack(cache, name, key!, recipe, sprites);
        }

        return sprites;
    }

    // Once on the GPU a cached picture's pixels may be let go: they come back from the cache entry, or
    // from the recipe when the entry has gone in the meantime.
    private static void LetPixelsBeReadBack(ContentCache cache, string name, string key, Func<Sprite[]> recipe, Sprite[] sprites)
    {
        var textures = DistinctTextures(sprites);
        lock (Readable)
        {
            Readable.AddRange(textures);
        }

        for (var i = 0; i < textures.Count; i++)
        {
            var index = i;
            textures[i].SetReload(() =>
            {
                if (cache.TryRead(ArtKind, name, key, out var stored) && TryDecodeSprites(stored, out var again))
                {
                    return DistinctTextures(again)[index].Pixels;
                }

                var painted = recipe();
                cache.Write(ArtKind, name, key, EncodeSprites(painted));
                return DistinctTextures(painted)[index].Pixels;
            });
        }
    }

    private static List<Texture> DistinctTextures(IReadOnlyList<Sprite> sprites)
    {
        var textures = new List<Texture>();
        foreach (var sprite in sprites)
        {
            if (!textures.Contains(sprite.Texture))
            {
                textures.Add(sprite.Texture);
            }
        }

        return textures;
    }

    // ---- Stored forms (little-endian): a clip is its rate, its length and its 16-bit samples; ----
    // ---- a set of pictures is its textures (name, size, repeat, RGBA) then its sprites.        ----

    internal static byte[] EncodeClip(AudioClip clip)
    {
        var pcm = clip.Pcm;
        var bytes = new byte[8 + (pcm.Length * 2)];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), pcm.Length);
        var samples = bytes.AsSpan(8);
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.AsBytes(pcm).CopyTo(samples);
        }
        else
        {
            for (var i = 0; i < pcm.Length; i++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(samples[(i * 2)..], pcm[i]);
            }
        }

        return bytes;
    }

    internal static bool TryDecodeClip(string name, bool loop, ReadOnlySpan<byte> bytes, out AudioClip clip)
    {
        clip = null!;
        if (bytes.Length < 8)
        {
            return false;
        }

        var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        if (rate != AudioClip.DefaultSampleRate || count < 0 || bytes.Length != 8 + ((long)count * 2))
        {
            return false;
        }

        var pcm = new short[count];
        if (BitConverter.IsLittleEndian)
        {
            bytes[8..].CopyTo(MemoryMarshal.AsBytes(pcm.AsSpan()));
        }
        else
        {
            for (var i = 0; i < count; i++)
            {
                pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(8 + (i * 2))..]);
            }
        }

        clip = AudioClip.FromPcmBuffer(name, pcm, rate, loop);
        return true;
    }

    internal static byte[] EncodeSprites(IReadOnlyList<Sprite> sprites)
    {
        var textures = DistinctTextures(sprites);

        var writer = new Writer();
        writer.Int(textures.Count);
        foreach (var t in textures)
        {
            writer.Text(t.Name);
            writer.Int(t.Width);
            writer.Int(t.Height);
            writer.Int(t.Repeat ? 1 : 0);
            writer.Bytes(t.Pixels);
        }

        writer.Int(sprites.Count);
        foreach (var s in sprites)
        {
            writer.Text(s.Name);
            writer.Int(textures.IndexOf(s.Texture));
            writer.Float(s.X);
            writer.Float(s.Y);
            writer.Float(s.Width);
            writer.Float(s.Height);
            writer.Float(s.PivotX);
            writer.Float(s.PivotY);
            writer.Float(s.PixelsPerUnit);
            writer.Float(s.SliceLeft);
            writer.Float(s.SliceRight);
        }

        return writer.ToArray();
    }

    internal static bool TryDecodeSprites(ReadOnlySpan<byte> bytes, out Sprite[] sprites)
    {
        sprites = [];
        try
        {
            var reader = new Reader(bytes);
            var textureCount = reader.Int();
            if (textureCount is < 1 or > 64)
            {
                return false;
            }

            var textures = new Texture[textureCount];
            for (var i = 0; i < textureCount; i++)
            {
                var name = reader.Text();
                var width = reader.Int();
                var height = reader.Int();
                var repeat = reader.Int() != 0;
                if (width is < 1 or > 8192 || height is < 1 or > 8192)
                {
                    return false;
                }

                var pixels = new byte[width * height * 4];
                reader.Bytes(pixels);
                textures[i] = new Texture(name, width, height, pixels) { Repeat = repeat };
            }

            var spriteCount = reader.Int();
            if (spriteCount is < 1 or > 256)
            {
                return false;
            }

            var read = new Sprite[spriteCount];
            for (var i = 0; i < spriteCount; i++)
            {
                var name = reader.Text();
                var texture = reader.Int();
                if (texture < 0 || texture >= textureCount)
                {
                    return false;
                }

                read[i] = new Sprite(name, textures[texture], reader.Float(), reader.Float(), reader.Float(), reader.Float(), reader.Float(), reader.Float(), reader.Float())
                {
                    SliceLeft = reader.Float(),
                    SliceRight = reader.Float(),
                };
            }

            if (!reader.AtEnd)
            {
                return false;
            }

            sprites = read;
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private sealed class Writer
    {
        private readonly List<byte[]> _parts = [];
        private int _length;

        public void Int(int value)
        {
            var b = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, value);
            Add(b);
        }

        public void Float(float value)
        {
            var b = new byte[4];
            BinaryPrimitives.WriteSingleLittleEndian(b, value);
            Add(b);
        }

        public void Text(string value)
        {
            var b = Encoding.UTF8.GetBytes(value);
            Int(b.Length);
            Add(b);
        }

        // Pixels are added as they are, not copied: the array is read once, when the whole is put together.
        public void Bytes(byte[] value) => Add(value);

        public byte[] ToArray()
        {
            var all = new byte[_length];
            var at = 0;
            foreach (var part in _parts)
            {
                part.CopyTo(all, at);
                at += part.Length;
            }

            return all;
        }

        private void Add(byte[] part)
        {
            _parts.Add(part);
            _length += part.Length;
        }
    }

    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly bool AtEnd => _at == _bytes.Length;

        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public string Text()
        {
            var length = Int();
            if (length is < 0 or > 4096)
            {
                throw new FormatException("name too long");
            }

            return Encoding.UTF8.GetString(Take(length));
        }

        public void Bytes(Span<byte> into) => Take(into.Length).CopyTo(into);

        private ReadOnlySpan<byte> Take(int count)
        {
            if (count < 0 || _at + count > _bytes.Length)
            {
                throw new FormatException("entry ends early");
            }

            var taken = _bytes.Slice(_at, count);
            _at += count;
            return taken;
        }
    }
}
