using System.Security.Cryptography;
using System.Text;

namespace Zibor.Game.Endless;

/// <summary>What the player holds at one step of a run: the jump and slide keys, the pointer, the back key.</summary>
[Flags]
public enum RunButtons : byte
{
    None = 0,
    Tap = 1,
    Slide = 2,
    Pointer = 4,
    Back = 8,
}

/// <summary>A change of the held input at a step: the buttons from then on and, while the pointer is down, where it is (canvas pixels).</summary>
public readonly record struct RunInputEvent(int Step, RunButtons Buttons, short X, short Y);

/// <summary>Where the runner was at a sample of the run: feet position and whether he slid, stood on ground or had died.</summary>
public readonly record struct GhostSample(float X, float Y, bool Sliding, bool Grounded, bool Dead);

/// <summary>
/// A recorded run: the game version and the seed it was played with, the input changes per step
/// (a few bytes each), and the runner's track sampled every <see cref="SampleEvery"/> running steps
/// for the ghost. Written as bytes with a checksum; a damaged or foreign recording does not read.
/// </summary>
public sealed class RunRecording
{
    public const int SampleEvery = 4;

    /// <summary>The track in centimetres: positions are written as whole centimetres.</summary>
    private const float Centimetres = 100f;

    private static readonly byte[] Magic = "ZRUN"u8.ToArray();
    private const byte FormatVersion = 1;
    private const int ChecksumBytes = 8;

    /// <summary>Far beyond any real run (an hour is a few hundred kilobytes): a longer text is refused unread.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    public RunRecording(string gameVersion, int seed)
    {
        GameVersion = gameVersion ?? "";
        Seed = seed;
    }

    public string GameVersion { get; }

    public int Seed { get; }

    /// <summary>Steps the recording covers, from the first step of the scene.</summary>
    public int Steps { get; set; }

    /// <summary>The distance the run reached, in whole units.</summary>
    public int Distance { get; set; }

    public List<RunInputEvent> Events { get; } = [];

    public List<GhostSample> Track { get; } = [];

    /// <summary>The track position after <paramref name="runSteps"/> running steps, between samples; null past its end.</summary>
    public GhostSample? At(float runSteps)
    {
        if (Track.Count == 0 || runSteps < 0)
        {
            return null;
        }

        var f = runSteps / SampleEvery;
        var i = (int)f;
        if (i >= Track.Count - 1)
        {
            return i == Track.Count - 1 && f - i < 1e-4f ? Track[i] : null;
        }

        var a = Track[i];
        var b = Track[i + 1];
        var t = f - i;
        return a with { X = a.X + ((b.X - a.X) * t), Y = a.Y + ((b.Y - a.Y) * t) };
    }

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        stream.Write(Magic);
        stream.WriteByte(FormatVersion);
        var version = Encoding.UTF8.GetBytes(GameVersion);
        WriteUnsigned(stream, (uint)version.Length);
        stream.Write(version);
        WriteSigned(stream, Seed);
        WriteUnsigned(stream, (uint)Steps);
        WriteUnsigned(stream, (uint)Distance);

        WriteUnsigned(stream, (uint)Events.Count);
        var step = 0;
        foreach (var e in Events)
        {
            WriteUnsigned(stream, (uint)(e.Step - step));
            step = e.Step;
            var withPosition = (e.Buttons & RunButtons.Pointer) != 0;
            stream.WriteByte((byte)e.Buttons);
            if (withPosition)
            {
                WriteSigned(stream, e.X);
                WriteSigned(stream, e.Y);
            }
        }

        WriteUnsigned(stream, (uint)Track.Count);
        int px = 0, py = 0;
        foreach (var s in Track)
        {
            var x = (int)MathF.Round(s.X * Centimetres);
            var y = (int)MathF.Round(s.Y * Centimetres);
            WriteSigned(stream, x - px);
            WriteSigned(stream, y - py);
            px = x;
            py = y;
            stream.WriteByte((byte)((s.Sliding ? 1 : 0) | (s.Grounded ? 2 : 0) | (s.Dead ? 4 : 0)));
        }

        var body = stream.ToArray();
        var sum = SHA256.HashData(body);
        var all = new byte[body.Length + ChecksumBytes];
        body.CopyTo(all, 0);
        Array.Copy(sum, 0, all, body.Length, ChecksumBytes);
        return all;
    }

    /// <summary>
    /// The recording as text of the letters a to p, a letter for each half byte: every character of
    /// it is one the store's protected text form keeps as it is.
    /// </summary>
    public string ToText()
    {
        var bytes = ToBytes();
        return string.Create(bytes.Length * 2, bytes, static (chars, b) =>
        {
            for (var i = 0; i < b.Length; i++)
            {
                chars[2 * i] = (char)('a' + (b[i] >> 4));
                chars[(2 * i) + 1] = (char)('a' + (b[i] & 15));
            }
        });
    }

    /// <summary>Reads a recording; null with the reason when it is damaged.</summary>
    public static RunRecording? FromText(string? text, out string problem)
    {
        problem = "";
        if (string.IsNullOrEmpty(text))
        {
            problem = "empty";
            return null;
        }

        if (text.Length > MaxBytes * 2)
        {
            problem = "too long";
            return null;
        }

        var bytes = new byte[text.Length / 2];
        for (var i = 0; i < bytes.Length; i++)
        {
            int high = text[2 * i] - 'a', low = text[(2 * i) + 1] - 'a';
            if (high is < 0 or > 15 || low is < 0 or > 15)
            {
                problem = "not a recording's text";
                return null;
            }

            bytes[i] = (byte)((high << 4) | low);
        }

        if (text.Length % 2 != 0)
        {
            problem = "not a recording's text";
            return null;
        }

        return FromBytes(bytes, out problem);
    }

    /// <summary>Reads a recording; null with the reason when it is damaged.</summary>
    public static RunRecording? FromBytes(byte[] bytes, out string problem)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        problem = "";
        if (bytes.Length < Magic.Length + 1 + ChecksumBytes || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            problem = "not a run recording";
            return null;
        }

        var bodyLength = bytes.Length - ChecksumBytes;
        var sum = SHA256.HashData(bytes.AsSpan(0, bodyLength));
        if (!sum.AsSpan(0, ChecksumBytes).SequenceEqual(bytes.AsSpan(bodyLength)))
        {
            problem = "checksum does not match";
            return null;
        }

        if (bytes[Magic.Length] != FormatVersion)
        {
            problem = $"format {bytes[Magic.Length]} is not {FormatVersion}";
            return null;
        }

        var reader = new Reader(bytes, Magic.Length + 1, bodyLength);
        try
        {
            var versionLength = (int)reader.Unsigned(1024);
            var version = Encoding.UTF8.GetString(reader.Bytes(versionLength));
            var recording = new RunRecording(version, reader.Signed())
            {
                Steps = (int)reader.Unsigned(int.MaxValue),
                Distance = (int)reader.Unsigned(int.MaxValue),
            };
            var events = (int)reader.Unsigned((uint)bodyLength);
            var step = 0;
            for (var i = 0; i < events; i++)
            {
                step = checked(step + (int)reader.Unsigned(int.MaxValue));
                var buttons = (RunButtons)reader.Byte();
                if ((buttons & ~(RunButtons.Tap | RunButtons.Slide | RunButtons.Pointer | RunButtons.Back)) != 0)
                {
                    throw new FormatException($"event {i} holds unknown buttons");
                }

                short x = 0, y = 0;
                if ((buttons & RunButtons.Pointer) != 0)
                {
                    x = checked((short)reader.Signed());
                    y = checked((short)reader.Signed());
                }

                recording.Events.Add(new RunInputEvent(step, buttons, x, y));
            }

            var samples = (int)reader.Unsigned((uint)bodyLength);
            int px = 0, py = 0;
            for (var i = 0; i < samples; i++)
            {
                px = checked(px + reader.Signed());
                py = checked(py + reader.Signed());
                var flags = reader.Byte();
                recording.Track.Add(new GhostSample(px / Centimetres, py / Centimetres, (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0));
            }

            if (!reader.AtEnd)
            {
                throw new FormatException("bytes left after the track");
            }

            return recording;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static void WriteUnsigned(Stream stream, uint value)
    {
        while (value >= 0x80)
        {
            stream.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }

        stream.WriteByte((byte)value);
    }

    private static void WriteSigned(Stream stream, int value) => WriteUnsigned(stream, (uint)((value << 1) ^ (value >> 31)));

    private sealed class Reader(byte[] bytes, int at, int end)
    {
        private int _at = at;

        public bool AtEnd => _at == end;

        public byte Byte()
        {
            if (_at >= end)
            {
                throw new FormatException("ends too soon");
            }

            return bytes[_at++];
        }

        public ReadOnlySpan<byte> Bytes(int count)
        {
            if (count < 0 || count > end - _at)
            {
                throw new FormatException("ends too soon");
            }

            var span = bytes.AsSpan(_at, count);
            _at += count;
            return span;
        }

        public uint Unsigned(uint max)
        {
            uint value = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                var b = Byte();
                value |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                {
                    if (value > max)
                    {
                        throw new FormatException($"a count of {value} is out of range");
                    }

                    return value;
                }
            }

            throw new FormatException("a number runs on too long");
        }

        public int Signed()
        {
            var u = Unsigned(uint.MaxValue);
            return (int)(u >> 1) ^ -(int)(u & 1);
        }
    }
}
