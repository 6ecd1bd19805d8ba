using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Content;

/// <summary>
/// Made content (synthesized clips, painted pictures) kept on disk so a second start makes nothing.
/// An entry is found by its name and a key: a hash of what made it (the recipe's name and inputs,
/// the code that ran it, the game's version), so a changed recipe or a new build never reads an
/// old entry. Each file carries a checksum of its payload; a file that is short, damaged or of
/// another key is reported, removed and made again, never trusted.
/// </summary>
public sealed class ContentCache
{
    // "ZCCH" then a format number: a file of another format is refused and made again. Format 2 hashes
    // with a 128-bit non-cryptographic hash: the cache guards against damage and stale recipes, not
    // against an attacker who can write the data folder, and the crypto library would cost every start.
    private static ReadOnlySpan<byte> Magic => "ZCCH\u0002\0\0\0"u8;
    private const int HashLength = 16;
    private const int HeaderLength = 8 + HashLength + 4 + HashLength;

    private readonly string _version;

    /// <param name="folder">Where the entries live (created on first write).</param>
    /// <param name="version">The game's version: part of every key.</param>
    public ContentCache(string folder, string version)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        _version = version ?? "";
    }

    public string Folder { get; }

    /// <summary>Entries read whole and sound since this cache was made.</summary>
    public int Hits => _hits;

    /// <summary>Entries asked for and not found, or found damaged.</summary>
    public int Misses => _misses;

    private int _hits;
    private int _misses;

    /// <summary>
    /// The key of a recipe: its kind and name, its inputs as text, the build of the code that runs it
    /// (the assemblies' module ids change with any change of that code) and the game's version.
    /// </summary>
    public string KeyOf(string kind, string name, string inputs, params Type[] recipeCode)
    {
        var text = new StringBuilder();
        text.Append(kind).Append('\n').Append(name).Append('\n').Append(inputs).Append('\n').Append(_version).Append('\n');
        // The engine's own code (synth, painter) as well as the recipe's.
        text.Append(typeof(ContentCache).Assembly.ManifestModule.ModuleVersionId.ToString("N")).Append('\n');
        foreach (var type in recipeCode)
        {
            text.Append(type.Assembly.ManifestModule.ModuleVersionId.ToString("N")).Append('\n');
        }

        return Convert.ToHexStringLower(XxHash128.Hash(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>The payload stored under <paramref name="name"/> and <paramref name="key"/>, when there is one and it is sound.</summary>
    public bool TryRead(string kind, string name, string key, out ArraySegment<byte> payload)
    {
        payload = default;
        var path = PathOf(kind, name, key);
        byte[] file;
        try
        {
            if (!File.Exists(path))
            {
                Interlocked.Increment(ref _misses);
                return false;
            }

            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"content cache: {kind} '{name}' cannot be read ({e.Message}); making it again");
            Interlocked.Increment(ref _misses);
            return false;
        }

        if (!Check(file, key, out var problem))
        {
            Log.Warning($"content cache: {kind} '{name}' is damaged ({problem}); making it again");
            Delete(path);
            Interlocked.Increment(ref _misses);
            return false;
        }

        payload = new ArraySegment<byte>(file, HeaderLength, file.Length - HeaderLength);
        Interlocked.Increment(ref _hits);
        return true;
    }

    /// <summary>
    /// Stores a payload, replacing any entry of the same name made by another key. Written to a
    /// temporary file and moved into place, so a reader never sees half a file; a full disk or a
    /// read-only folder costs only the cache. Returns whether the entry was stored.
    /// </summary>
    public bool Write(string kind, string name, string key, ReadOnlySpan<byte> payload)
    {
        var path = PathOf(kind, name, key);
        var temporary = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Span<byte> header = stackalloc byte[HeaderLength];
                Magic.CopyTo(header);
                KeyHash(key, header.Slice(8, HashLength));
                BinaryPrimitives.WriteInt32LittleEndian(header.Slice(8 + HashLength, 4), payload.Length);
                XxHash128.Hash(payload, header.Slice(8 + HashLength + 4, HashLength));
                stream.Write(header);
                stream.Write(payload);
            }

            File.Move(temporary, path, overwrite: true);
            foreach (var stale in Directory.EnumerateFiles(folder, SafeName(name) + ".*.bin"))
            {
                if (!string.Equals(stale, path, StringComparison.Ordinal))
                {
                    Delete(stale);
                }
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"content cache: {kind} '{name}' cannot be stored ({e.Message}); it will be made again next time");
            Delete(temporary);
            return false;
        }
    }

    internal string PathOf(string kind, string name, string key) => Path.Combine(Folder, SafeName(kind), SafeName(name) + "." + key + ".bin");

    private static bool Check(byte[] file, string key, out string problem)
    {
        if (file.Length < HeaderLength || !file.AsSpan(0, 8).SequenceEqual(Magic))
        {
            problem = "not a cache entry";
            return false;
        }

        Span<byte> expectedKey = stackalloc byte[HashLength];
        KeyHash(key, expectedKey);
        if (!file.AsSpan(8, HashLength).SequenceEqual(expectedKey))
        {
            problem = "made by another recipe";
            return false;
        }

        var length = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(8 + HashLength, 4));
        if (length != file.Length - HeaderLength)
        {
            problem = $"{file.Length - HeaderLength} bytes where {length} were written";
            return false;
        }

        Span<byte> sum = stackalloc byte[HashLength];
        XxHash128.Hash(file.AsSpan(HeaderLength), sum);
        if (!sum.SequenceEqual(file.AsSpan(8 + HashLength + 4, HashLength)))
        {
            problem = "checksum does not match";
            return false;
        }

        problem = "";
        return true;
    }

    private static void KeyHash(string key, Span<byte> into) => XxHash128.Hash(Encoding.UTF8.GetBytes(key), into);

    // Names come from our own recipes, but keep them to one plain file name whatever they hold.
    private static string SafeName(string name)
    {
        var chars = name.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (!(char.IsAsciiLetterOrDigit(chars[i]) || chars[i] is '-' or '_'))
            {
                chars[i] = '_';
            }
        }

        return chars.Length == 0 ? "_" : new string(chars);
    }

    private static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"content cache: {path} cannot be removed ({e.Message})");
        }
    }
}
