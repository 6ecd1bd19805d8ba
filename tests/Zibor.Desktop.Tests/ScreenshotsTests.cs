/*
 * Checks that Screenshots.WritePng creates a missing folder, replaces an older file and rejects a
 * buffer of the wrong length before touching the disk. Each test gets its own temporary folder,
 * which Dispose deletes with its contents.
 */
using System.Buffers.Binary;

namespace Zibor.Desktop.Tests;

public sealed class ScreenshotsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zibor-desktop-shots-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void WritesAPngIntoANewFolderOverAnOlderOneAndLeavesNoTemporary()
    {
        var path = Path.Combine(_folder, "new", "shot.png");
        Screenshots.WritePng(path, new byte[4], 1, 1); // an older picture in a folder it made
        var pixels = new byte[3 * 2 * 4];
        pixels[0] = 255;

        Screenshots.WritePng(path, pixels, 3, 2);

        var bytes = File.ReadAllBytes(path);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], bytes[..8]);
        Assert.Equal("IHDR"u8.ToArray(), bytes[12..16]);
        // The IHDR data starts at byte 16, after the signature, chunk length and type: width, then
        // height, both big-endian.
        Assert.Equal((3, 2), (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20))));
        Assert.Equal(["shot.png"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void PixelsThatDoNotFitTheSizeAreRefusedBeforeAnythingIsWritten()
    {
        var path = Path.Combine(_folder, "bad.png");

        // A 3 by 2 picture needs 3 * 2 * 4 = 24 bytes, so 10 cannot fit.
        Assert.Throws<ArgumentException>(() => Screenshots.WritePng(path, new byte[10], 3, 2));
        Assert.Empty(Directory.GetFiles(_folder));
    }
}
