/*
 * Checks the pixels that the software canvas paints from a draw list, and the bytes that the PNG
 * writer makes from a texture. Scene tests go through Render, which builds the list and paints it
 * into the shared _frame, and then sample it with Pixel. Sample points are in canvas pixels, 1920
 * × 1080 with y pointing down, so the world origin is at (960, 540) and one unit is 100 pixels.
 * The test of rectangles, clips and text fills the list by hand instead, and the PNG test uses no
 * scene at all.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;

namespace Zibor.Engine.Tests.Rendering;

public sealed class SoftwareCanvasTests : RenderFixture
{
    // A quarter-size frame: canvas pixel (x, y) is frame pixel (x / 4, y / 4).
    private readonly Texture _frame = new("frame", 480, 270);

    /// <summary>
    /// World (1, 1) is canvas (960 + 100, 540 - 100) = (1060, 440), and the point 100 pixels below
    /// it is bare background. Channels round to the nearest byte: 0.5 × 255 = 127.5 becomes 128,
    /// and 0.25 × 255 = 63.75 becomes 64.
    /// </summary>
    [Fact]
    public void A_sprite_shows_its_tinted_colour_at_its_centre_and_the_camera_colour_around_it()
    {
        Camera.BackgroundColor = Color.FromHex("#203040");
        var r = AddSprite("block", new Sprite("white", Solid("white", 40, 40, Color.White)), new Vector3(1, 1, 0));
        r.Color = new Color(1, 0.5f, 0.25f);

        Render();
        Assert.Equal((255, 128, 64, 255), Pixel(1060, 440));
        Assert.Equal((0x20, 0x30, 0x40, 255), Pixel(1060, 540));

        r.Material.SetFloat(Material.FlashAmount, 1f);
        Render();
        Assert.Equal((255, 255, 255, 255), Pixel(1060, 440));

        // The flash must go back to 0 first, or the blend would start from white. Red is then half
        // of 255 plus half of the background's 32, which is 143.5 and rounds to 144.
        r.Material.SetFloat(Material.FlashAmount, 0f);
        r.Opacity = 0.5f;
        Render();
        Assert.Equal((144, 88, 64, 255), Pixel(1060, 440)); // half over the background
    }

    /// <summary>
    /// dx and dy give the canvas direction in which the red half must lie, and blue is expected
    /// opposite. The flip applies before the turn: in the last case red is mirrored to -x, then a
    /// quarter turn counter-clockwise takes it to -y, which is down on the canvas, so dy is 1.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 1, 0)] // the red half faces +x: right on the canvas
    [InlineData(90f, false, 0, -1)] // turned counter-clockwise: up
    [InlineData(-90f, false, 0, 1)]
    [InlineData(0f, true, -1, 0)] // mirrored: left
    [InlineData(90f, true, 0, 1)] // mirrored, then turned
    public void Turns_and_flips_put_each_part_of_a_picture_where_the_world_has_it(float rotation, bool flipX, int dx, int dy)
    {
        // 2 × 1 units: blue on the left, red on the right; the pivot in the middle.
        var texture = new Texture("halves", 2, 1, [0, 0, 255, 255, 255, 0, 0, 255]);
        // At one pixel per unit each half covers 100 canvas pixels, so a probe 50 pixels from the
        // centre lands in the middle of a half.
        var r = AddSprite("halves", new Sprite("halves", texture, pixelsPerUnit: 1f), Vector3.Zero);
        r.Transform.LocalRotation = rotation;
        r.FlipX = flipX;

        Render();
        var (red, green, blue, _) = Pixel(960 + (dx * 50), 540 + (dy * 50));
        Assert.Equal((255, 0, 0), (red, green, blue));
        var (r2, g2, b2, _) = Pixel(960 - (dx * 50), 540 - (dy * 50));
        Assert.Equal((0, 0, 255), (r2, g2, b2));
    }

    [Fact]
    public void A_tiled_quad_repeats_its_texture_and_scrolls()
    {
        // Stripes: black then white, 1 unit each; four tiles from x = 0 to 8.
        Camera.BackgroundColor = Color.Red;
        var texture = new Texture("stripes", 2, 1, [0, 0, 0, 255, 255, 255, 255, 255]);
        var go = new GameObject("ground");
        var tiled = go.AddComponent<TiledSpriteRenderer>(t =>
        {
            // The pivot at x = 0 puts the left edge at the object, canvas x = 960. A tile is 2
            // units wide, so black covers 960 to 1060, white 1060 to 1160, and so on.
            t.Sprite = new Sprite("stripes", texture, 0, 0, 2, 1, 0, 0.5f, 1f);
            t.Size = new Vector2(8, 1);
        });

        Render();
        Assert.Equal((255, 0, 0, 255), Pixel(900, 540)); // left of the ground: background
        Assert.Equal((0, 255, 0, 255), (Pixel(1000, 540).R, Pixel(1100, 540).R, Pixel(1200, 540).R, Pixel(1300, 540).R));

        // The offset counts in tiles, not units: 0.5 of a 2-unit tile is 1 unit, exactly one
        // stripe, so black and white swap.
        tiled.TextureOffset = new Vector2(0.5f, 0); // half a tile: a stripe along
        Render();
        Assert.Equal((255, 0, 255, 0), (Pixel(1000, 540).R, Pixel(1100, 540).R, Pixel(1200, 540).R, Pixel(1300, 540).R));
    }

    [Fact]
    public void Rectangles_clips_and_text_blocks_are_drawn()
    {
        List.ClearColor = Color.Black;
        // Add returns a reference, so the assignments below write into the list's own entry.
        ref var rect = ref List.Add(DrawKind.Rect);
        rect.Position = new Vector2(100, 100);
        rect.Size = new Vector2(400, 200);
        rect.Tint = Color.Green;
        // The clip keeps x below 300 and affects the commands up to EndClip. The red rectangle
        // spans 200 to 600, so it shows at 250 but not at 400. The text starts at x = 1000 and
        // would vanish if the clip were still open.
        ref var clip = ref List.Add(DrawKind.BeginClip);
        clip.Position = new Vector2(0, 0);
        clip.Size = new Vector2(300, 1080);
        ref var clipped = ref List.Add(DrawKind.Rect);
        clipped.Position = new Vector2(200, 400);
        clipped.Size = new Vector2(400, 100);
        clipped.Tint = Color.Red;
        List.Add(DrawKind.EndClip);
        ref var text = ref List.Add(DrawKind.Text);
        text.Text = "A B";
        text.FontSize = 80;
        text.Position = new Vector2(1000, 800);
        text.Tint = Color.White;

        SoftwareCanvas.Render(List, _frame);
        Assert.Equal((0, 255, 0, 255), Pixel(300, 200));
        Assert.Equal((255, 0, 0, 255), Pixel(250, 450));
        Assert.Equal((0, 0, 0, 255), Pixel(400, 450));
        Assert.Equal((255, 255, 255, 255), Pixel(1022, 850)); // "A"
        Assert.Equal((0, 0, 0, 255), Pixel(1066, 850)); // the space
        Assert.Equal((255, 255, 255, 255), Pixel(1110, 850)); // "B"
    }

    [Fact]
    public void Png_output_is_a_valid_file_holding_the_pixels()
    {
        var texture = new Texture("tiny", 3, 2, [
            255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0,
            10, 20, 30, 40, 250, 240, 230, 220, 1, 2, 3, 4]);
        using var stream = new MemoryStream();
        PngWriter.Write(texture, stream);
        var bytes = stream.ToArray();

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        var at = 8;
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC, so the next one
        // starts 12 + length further on. The CRC covers type and data but not the length.
        while (at < bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var typeAndData = bytes.AsSpan(at + 4, 4 + length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at + 8 + length));
            Assert.Equal(crc, PngWriter.Crc32(typeAndData));
            chunks.Add((System.Text.Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray()));
            at += 12 + length;
        }

        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        Assert.Equal(0xAE426082u, PngWriter.Crc32("IEND"u8)); // the value every PNG ends with
        Assert.Equal(new byte[] { 0, 0, 0, 3, 0, 0, 0, 2, 8, 6, 0, 0, 0 }, chunks[0].Data);

        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress))
        {
            z.CopyTo(inflated);
        }

        var raw = inflated.ToArray();
        // Two rows, each with one filter byte and 3 pixels × 4 bytes.
        Assert.Equal(2 * (1 + 12), raw.Length);
        var decoded = new byte[24];
        for (var y = 0; y < 2; y++)
        {
            Assert.Equal(1, raw[y * 13]); // "Sub" filter
            // Undoes the filter, which stores each byte as its difference from the same channel
            // one pixel to the left; the first pixel has no neighbour and uses 0. The cast wraps
            // modulo 256: in the first row, red going from 255 to 0 is stored as 1, and 1 + 255 =
            // 256 becomes 0 again.
            for (var i = 0; i < 12; i++)
            {
                var left = i >= 4 ? decoded[(y * 12) + i - 4] : 0;
                decoded[(y * 12) + i] = (byte)(raw[(y * 13) + 1 + i] + left);
            }
        }

        Assert.Equal(texture.Pixels, decoded);
    }

    /// <summary>
    /// Renders ground, two sprites and particles together and saves the picture for a person to
    /// look at. Only two pixels are asserted, one on each side of the ground's top edge.
    /// </summary>
    [Fact]
    public void A_headless_frame_of_a_small_scene_for_a_look()
    {
        Camera.BackgroundColor = Color.FromHex("#87CEEB");
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -5.4f, 0);
        ground.AddComponent<TiledSpriteRenderer>(t =>
        {
            var painter = new Painter(96, 96);
            painter.Fill(Color.FromHex("#6B4226"));
            painter.FillRect(0, 0, 96, 24, Color.FromHex("#4CAF50"));
            painter.FillCircle(48, 60, 10, Color.FromHex("#8D6E63"));
            t.Sprite = painter.ToSprite("ground", 0.5f, 0f, 96);
            t.Size = new Vector2(19.2f, 2f);
        });

        var heroPainter = new Painter(100, 100);
        heroPainter.FillRoundedRect(10, 10, 80, 80, 20, Color.FromHex("#E4572E"));
        heroPainter.FillCircle(65, 40, 10, Color.White);
        heroPainter.FillCircle(68, 40, 5, Color.Black);
        var hero = AddSprite("hero", heroPainter.ToSprite("hero", 0.5f, 0f), new Vector3(-4, -3.4f, 0));
        hero.Transform.LocalRotation = 10;
        var mirrored = AddSprite("mirrored", hero.Sprite!, new Vector3(4, -3.4f, 0));
        mirrored.FlipX = true;

        var sparks = new GameObject("sparks");
        sparks.Transform.Position = new Vector3(0, 0, 0);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            // A fixed seed keeps the sparks, and so the saved picture, the same from run to run.
            p.RandomSeed = 7;
            p.Spread = 360;
            p.StartSpeed = new FloatRange(1, 4);
            p.StartSize = new FloatRange(0.2f, 0.5f);
            p.StartColor = Color.FromHex("#FFD23F");
            p.ColorOverLifetime = new Gradient(Color.White, Color.White.WithAlpha(0));
            p.Bursts.Add(new ParticleBurst(0, 40));
        });
        Host.RunFor(0.3f);

        // Half the canvas size, so one frame pixel covers 2 × 2 canvas pixels. Pixel assumes the
        // quarter-size _frame, which is why the checks below index this texture directly.
        var frame = new Texture("frame", 960, 540);
        Build();
        SoftwareCanvas.Render(List, frame, TextureSampling.Bilinear);
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zibor-rendering-tests");
        PngWriter.Write(frame, System.IO.Path.Combine(folder, "headless-frame.png"));

        // The ground's top edge is 2 units up from the bottom: frame row 440 of 540.
        Assert.Equal([135, 206, 235, 255], frame.Pixels.AsSpan(((439 * 960) + 480) * 4, 4).ToArray());
        Assert.Equal([76, 175, 80, 255], frame.Pixels.AsSpan(((440 * 960) + 480) * 4, 4).ToArray());
    }

    /// <summary>
    /// Builds before painting, so changes made to the scene since the last call reach the frame.
    /// </summary>
    private void Render()
    {
        Build();
        SoftwareCanvas.Render(List, _frame);
    }

    /// <summary>
    /// Integer division maps 4 × 4 canvas pixels to one frame pixel: (1022, 850) reads column 255
    /// of row 212, at byte (212 × 480 + 255) × 4 = 408060. Keep x within 0 to 1919, because 1920
    /// would read the start of the next row rather than fail.
    /// </summary>
    private (byte R, byte G, byte B, byte A) Pixel(int canvasX, int canvasY)
    {
        var o = (((canvasY / 4) * _frame.Width) + (canvasX / 4)) * 4;
        var p = _frame.Pixels;
        return (p[o], p[o + 1], p[o + 2], p[o + 3]);
    }
}
