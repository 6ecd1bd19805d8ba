/*
 * Encodes a full-size painted frame to JPEG and checks its markers and size, without decoding the
 * picture.
 */
using Zibor.Engine.Rendering;

namespace Zibor.Engine.Tests.Rendering;

public sealed class JpegEncoderTests
{
    [Fact]
    public void A_painted_frame_encodes_to_a_jpeg_of_sensible_size()
    {
        var painter = new Painter(1920, 1080);
        painter.Fill(Paint.Linear(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(0, 1080), Color.FromHex("#1B1440"), Color.FromHex("#F8B65F")));
        painter.FillCircle(960, 540, 300, Color.FromHex("#FFD24A"));
        var bytes = JpegEncoder.Encode(painter.ToTexture("frame"));

        // FF D8 opens a JPEG and FF D9 closes it, so a cut-off stream fails.
        Assert.Equal([0xFF, 0xD8], bytes[..2]);
        Assert.Equal([0xFF, 0xD9], bytes[^2..]);
        Assert.InRange(bytes.Length, 5_000, 200_000);
    }
}
