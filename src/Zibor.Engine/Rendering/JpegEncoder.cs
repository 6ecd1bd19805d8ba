using StbImageWriteSharp;

namespace Zibor.Engine.Rendering;

/// <summary>JPEG pictures of a texture (a captured frame to share).</summary>
public static class JpegEncoder
{
    /// <summary>Encodes at <paramref name="quality"/> (1 to 100); a 1920 × 1080 frame at 50 is about 60 KB.</summary>
    public static byte[] Encode(Texture texture, int quality = 50)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(texture.Pixels, texture.Width, texture.Height, ColorComponents.RedGreenBlueAlpha, stream, Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }
}
