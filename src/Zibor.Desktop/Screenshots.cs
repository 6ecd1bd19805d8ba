using Raylib_cs;
using Zibor.Engine.Rendering;

namespace Zibor.Desktop;

/// <summary>Writing the canvas or the window to PNG, and checking a written picture is not blank.</summary>
public static class Screenshots
{
    /// <summary>Writes RGBA pixels (top row first) as a PNG, through a temporary file so a reader never sees half of one.</summary>
    public static void WritePng(string path, byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(rgba);
        var picture = new Texture("screenshot", width, height, rgba);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temporary = path + ".tmp";
        using (var stream = File.Create(temporary))
        {
            PngWriter.Write(picture, stream);
        }

        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>The window as it is on screen now, black bars included; call after drawing and before the buffers swap.</summary>
    public static unsafe (byte[] Pixels, int Width, int Height) CaptureWindow()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return (pixels, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Whether <paramref name="path"/> holds a picture with more than one colour. Needs no window:
    /// raylib decodes images on the CPU.
    /// </summary>
    public static unsafe bool Check(string path, out string report)
    {
        if (!File.Exists(path))
        {
            report = $"screenshot {path} is missing";
            return false;
        }

        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width == 0 || image.Height == 0)
        {
            report = $"screenshot {path} is not a picture raylib can read";
            return false;
        }

        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            var pixels = new ReadOnlySpan<uint>(image.Data, image.Width * image.Height);
            var first = pixels[0];
            var differing = 0;
            foreach (var pixel in pixels)
            {
                if (pixel != first)
                {
                    differing++;
                }
            }

            var percent = 100.0 * differing / pixels.Length;
            if (differing == 0)
            {
                report = $"screenshot {path} ({image.Width}x{image.Height}) is blank: every pixel is #{Hex(first)}";
                return false;
            }

            report = FormattableString.Invariant($"screenshot {path} ({image.Width}x{image.Height}): {percent:0.#}% of pixels differ from the top-left one");
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Pixels are stored R, G, B, A in memory; little-endian reads them as ABGR.
    private static string Hex(uint abgr) =>
        FormattableString.Invariant($"{abgr & 0xFF:X2}{(abgr >> 8) & 0xFF:X2}{(abgr >> 16) & 0xFF:X2}{abgr >> 24:X2}");
}
