/*
 * Checks the software Painter by drawing small pictures and comparing pixels, or the sum of their
 * alpha, with values worked out from geometry. The tests cover edge coverage, gradients, blending,
 * fill rules, strokes, transforms, shadows and glows. One test writes a sample scene as PNG and
 * reads it back through ReadPng, a reader kept here so that the writer is not checked by its own
 * code. AlphaSum and AssertColor serve the tests, and PaintSampleScene is open to the rest of the
 * assembly.
 */
using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Engine.Tests.Rendering;

public sealed class PainterTests
{
    [Theory]
    [InlineData(64.3f, 64.7f, 50f)]
    [InlineData(20f, 20f, 5.5f)]
    [InlineData(0f, 64f, 30f)] // half off the left edge
    public void A_filled_circle_covers_its_area(float cx, float cy, float r)
    {
        var p = new Painter(128, 128);
        p.FillCircle(cx, cy, r, Color.White);
        // A circle centred on the left edge shows only half its area; the other rows lie wholly
        // inside the picture.
        var expected = MathF.PI * r * r * (cx == 0 ? 0.5f : 1f);
        Assert.InRange(AlphaSum(p), expected * 0.99f, expected * 1.01f);
    }

    [Fact]
    public void Edges_are_covered_by_the_fraction_of_each_pixel_inside()
    {
        var p = new Painter(40, 12);
        // The rectangle spans x 10.25 to 30.25 and y 5.5 to 9.5, so column 10 is covered by 0.75,
        // column 30 by 0.25, and rows 5 and 9 by half.
        p.FillRect(10.25f, 5.5f, 20f, 4f, Color.White);

        Assert.Equal(0f, p.GetPixel(9, 7).A);
        Assert.Equal(0.75f, p.GetPixel(10, 7).A, 3);
        Assert.Equal(1f, p.GetPixel(11, 7).A, 3);
        Assert.Equal(0.25f, p.GetPixel(30, 7).A, 3);
        Assert.Equal(0.5f, p.GetPixel(20, 5).A, 3);
        Assert.Equal(0.375f, p.GetPixel(10, 5).A, 3); // both edges: 0.75 × 0.5
        Assert.Equal(1f, p.GetPixel(20, 8).A, 3);
        Assert.Equal(0.5f, p.GetPixel(20, 9).A, 3);
        Assert.Equal(0f, p.GetPixel(20, 10).A);

        // Round edges shade smoothly: the pixels across a circle's rim step through partial coverage.
        var c = new Painter(64, 64);
        c.FillCircle(32, 32, 20, Color.White);
        var rim = 0;
        for (var x = 0; x < 64; x++)
        {
            for (var y = 0; y < 64; y++)
            {
                var a = c.GetPixel(x, y).A;
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32));
                if (a is > 0.02f and < 0.98f)
                {
                    rim++;
                    // A pixel's corner is at most 0.707 from its centre, so only pixels whose
                    // centre is within about that distance of the radius 20 can be partly covered.
                    Assert.InRange(d, 19.2f, 20.8f);
                }
                else if (d < 19.2f)
                {
                    Assert.True(a >= 0.98f);
                }
            }
        }

        // The circumference is 2π × 20, about 126 pixels.
        Assert.InRange(rim, 100, 200); // about the circumference
    }

    [Fact]
    public void Gradients_hold_their_end_colours_and_blend_between()
    {
        var p = new Painter(100, 4);
        p.Fill(Paint.Linear(new Vector2(0, 0), new Vector2(100, 0), Color.Red, Color.Blue));
        // Colour is taken at the pixel's centre: pixel 0 sits at 0.5 of 100, or 0.005 along, hence
        // the small tolerance.
        AssertColor(Color.Red, p.GetPixel(0, 1), 0.01f);
        AssertColor(Color.Blue, p.GetPixel(99, 1), 0.01f);
        AssertColor(new Color(0.5f, 0, 0.5f), p.GetPixel(49, 2), 0.02f);

        // Radial, fading to clear: the colour stays white all the way out (no dark fringe), alpha falls.
        var r = new Painter(64, 64);
        r.FillRect(0, 0, 64, 64, Paint.Radial(new Vector2(32, 32), 20, Color.White, Color.White.WithAlpha(0)));
        // The centre of this pixel is 0.7 from the gradient's, so alpha is about 0.965, which is 1
        // only when rounded to one decimal.
        Assert.Equal(1f, r.GetPixel(32, 32).A, 1);
        Assert.Equal(0f, r.GetPixel(60, 32).A);
        var mid = r.GetPixel(42, 32);
        // The pixel's centre is about 10.5 from the middle, 0.525 of the radius, which leaves
        // alpha near 0.475.
        Assert.InRange(mid.A, 0.4f, 0.55f);
        AssertColor(Color.White.WithAlpha(mid.A), mid, 0.01f);

        // A gradient turns with the transform it was given under.
        var t = new Painter(10, 100);
        t.Translate(5, 0);
        t.Rotate(90);
        t.Fill(Paint.Linear(Vector2.Zero, new Vector2(100, 0), Color.Black, Color.White));
        // Turned by 90°, the gradient runs down the picture from y = 0 to 100, so row 90 is about
        // 0.9 white and row 10 about 0.1.
        Assert.True(t.GetPixel(5, 90).R > 0.85f);
        Assert.True(t.GetPixel(5, 10).R < 0.15f);
    }

    [Fact]
    public void Translucent_paint_blends_source_over()
    {
        var p = new Painter(4, 4);
        p.FillRect(0, 0, 2, 4, Color.Blue);
        p.FillRect(0, 0, 4, 4, Color.Red.WithAlpha(0.5f));
        AssertColor(new Color(0.5f, 0, 0.5f, 1f), p.GetPixel(0, 0), 0.01f);
        AssertColor(new Color(1, 0, 0, 0.5f), p.GetPixel(3, 0), 0.01f);

        p.Opacity = 0.5f;
        p.FillRect(0, 0, 4, 4, Color.Green.WithAlpha(0.5f));
        // Opacity multiplies the paint's alpha: 0.5 × 0.5 = 0.25. The old red and blue of 0.5 keep
        // 0.75 of their strength, and green adds 0.25.
        AssertColor(new Color(0.75f * 0.5f, 0.25f, 0.75f * 0.5f, 1f), p.GetPixel(0, 0), 0.01f);

        var bytes = p.ToTexture("t").Pixels;
        // Byte 12 starts pixel (3, 0). Its alpha is 0.25 + 0.5 × 0.75 = 0.625, or 159 of 255. Red
        // 0.375 and green 0.25 are divided by that alpha to give 0.6 and 0.4, or 153 and 102.
        Assert.Equal([153, 102, 0, 159], bytes.AsSpan(12, 4).ToArray()); // straight alpha in the texture
    }

    [Fact]
    public void Fill_rules_decide_holes()
    {
        // Both rectangles run the same way round, so the inner area has winding 2: non-zero fills
        // it, even-odd does not.
        var ring = new VectorPath().AddRect(0, 0, 20, 20).AddRect(5, 5, 10, 10);
        var nonZero = new Painter(20, 20);
        nonZero.FillPath(ring, Color.White);
        var evenOdd = new Painter(20, 20);
        evenOdd.FillPath(ring, Color.White, FillRule.EvenOdd);

        Assert.Equal(1f, nonZero.GetPixel(10, 10).A, 3);
        Assert.Equal(0f, evenOdd.GetPixel(10, 10).A);
        Assert.Equal(1f, evenOdd.GetPixel(2, 10).A, 3);

        // A self-crossing star: the non-zero rule fills its centre, even-odd leaves it open.
        var star = new Vector2[5];
        for (var i = 0; i < 5; i++)
        {
            // Steps of 144° jump to every second corner of a pentagon, which makes the outline
            // cross itself.
            var a = (-90f + (i * 144f)) * MathF.PI / 180f;
            star[i] = new Vector2(50 + (40 * MathF.Cos(a)), 50 + (40 * MathF.Sin(a)));
        }

        var s1 = new Painter(100, 100);
        s1.FillPolygon(star, Color.White);
        var s2 = new Painter(100, 100);
        s2.FillPolygon(star, Color.White, FillRule.EvenOdd);
        Assert.Equal(1f, s1.GetPixel(50, 52).A, 3);
        Assert.Equal(0f, s2.GetPixel(50, 52).A);
        // Just below the top tip the winding is 1, so even-odd fills there too.
        Assert.Equal(1f, s2.GetPixel(50, 15).A, 3);
    }

    [Theory]
    [InlineData(LineCap.Butt, 400f)]
    [InlineData(LineCap.Round, 400f + (MathF.PI * 4f))]
    [InlineData(LineCap.Square, 416f)]
    public void A_stroke_covers_its_width_along_its_length_plus_its_caps(LineCap cap, float area)
    {
        var p = new Painter(140, 40);
        p.StrokeLine(20, 20.3f, 120, 20.3f, 4, Color.White, cap);
        Assert.InRange(AlphaSum(p), area * 0.99f, area * 1.01f);

        // Slanted, the same length covers the same area.
        var s = new Painter(140, 140);
        // 70.7107 along each axis is a length of 100 on the diagonal.
        s.StrokeLine(20, 20, 20 + 70.7107f, 20 + 70.7107f, 4, Color.White, cap);
        Assert.InRange(AlphaSum(s), area * 0.99f, area * 1.01f);
    }

    [Fact]
    public void A_stroke_that_crosses_itself_or_bends_paints_each_pixel_once()
    {
        var p = new Painter(100, 100);
        var path = new VectorPath().MoveTo(10, 50).LineTo(90, 50).LineTo(90, 10).LineTo(50, 10).LineTo(50, 90);
        p.StrokePath(path, 6, Color.White.WithAlpha(0.5f));
        // Painting the crossing twice at half alpha would give 0.75, so 0.5 shows that the whole
        // stroke is covered once before it is blended.
        Assert.Equal(0.5f, p.GetPixel(50, 50).A, 3); // the crossing
        Assert.Equal(0.5f, p.GetPixel(90, 50).A, 3); // a corner
        Assert.Equal(0.5f, p.GetPixel(70, 50).A, 3);

        // A curved stroke (many short segments) has no seams.
        var arc = new Painter(100, 100);
        arc.StrokePath(new VectorPath().Arc(50, 50, 30, 30, 0, 270), 8, Color.White.WithAlpha(0.5f));
        // Samples run from 5° to 264°, clear of the arc's ends. Truncating to whole pixels moves a
        // sample by less than 1.5, well within the stroke's half width of 4.
        for (var deg = 5; deg < 265; deg += 7)
        {
            var a = deg * MathF.PI / 180f;
            var x = (int)(50 + (30 * MathF.Cos(a)));
            var y = (int)(50 + (30 * MathF.Sin(a)));
            Assert.Equal(0.5f, arc.GetPixel(x, y).A, 2);
        }
    }

    [Fact]
    public void Transforms_compose_and_pop_back()
    {
        var p = new Painter(100, 100);
        p.PushTransform();
        p.Translate(50, 50);
        p.Rotate(90); // clockwise on the picture: +x now points down
        // The later call acts on the points first: (x, y) turns to (-y, x) and then moves by 50.
        // The rectangle lands on x 40 to 50, y 50 to 70.
        p.FillRect(0, 0, 20, 10, Color.White);
        p.PopTransform();
        p.FillRect(0, 0, 5, 5, Color.Red);

        Assert.Equal(1f, p.GetPixel(45, 60).A, 3);
        Assert.Equal(0f, p.GetPixel(55, 45).A);
        // This pixel would be white if the rotation had been left out.
        Assert.Equal(0f, p.GetPixel(60, 52).A);
        AssertColor(Color.Red, p.GetPixel(2, 2), 0.001f);
        Assert.Equal(Matrix3x2.Identity, p.Transform);

        p.Scale(2);
        // The half turn maps 10 to 15 onto 5 to 10, and the scale doubles that to pixels 10 to 20.
        // Without the turn the square would fill 20 to 30.
        p.RotateAbout(180, 10, 10); // about (20, 20) in pixels
        p.FillRect(10, 10, 5, 5, Color.Blue);
        AssertColor(Color.Blue, p.GetPixel(15, 15), 0.001f);
        // The one push was already popped, and Scale and RotateAbout add none, so there is nothing
        // left to pop.
        Assert.Throws<InvalidOperationException>(p.PopTransform);
    }

    [Fact]
    public void A_shadow_lies_blurred_under_the_shape_at_its_offset_and_a_glow_all_round()
    {
        var p = new Painter(80, 80);
        p.Fill(Color.White);
        p.DrawWithShadow(Color.Black.WithAlpha(0.8f), 4, 10, 10, q => q.FillRect(20, 20, 30, 30, Color.Red));

        AssertColor(Color.Red, p.GetPixel(30, 30), 0.001f);
        // The shape ends at 50 and its shadow spans 30 to 60. Black at 0.8 over white leaves 0.2,
        // and the blur from the nearby edges lightens it a little.
        var underOffset = p.GetPixel(55, 55); // shadow only
        Assert.InRange(underOffset.R, 0.19f, 0.3f);
        var fringe = p.GetPixel(62, 55); // past the shadow's hard edge at 60, blurred over
        Assert.InRange(fringe.R, 0.6f, 0.98f);
        AssertColor(Color.White, p.GetPixel(10, 10), 0.001f);

        var g = new Painter(80, 80);
        g.DrawWithGlow(Color.Yellow, 6, q => q.FillCircle(40, 40, 10, Color.White));
        Assert.Equal(1f, g.GetPixel(40, 40).R, 3);
        // About 3.5 pixels outside the circle's rim, where only the glow can have painted.
        var halo = g.GetPixel(40, 53);
        Assert.InRange(halo.A, 0.05f, 0.6f);
        Assert.Equal(Color.Yellow.B, halo.B, 2);
        // The two pixels mirror each other across the diagonal through the centre, so an even glow
        // gives them equal alpha.
        Assert.Equal(g.GetPixel(27, 40).A, g.GetPixel(40, 27).A, 2);
    }

    [Fact]
    public void A_painted_picture_written_as_png_reads_back_pixel_for_pixel()
    {
        // Not square, so a swap of width and height shows; the painter's every kind of edge and blend.
        var texture = PaintSampleScene(320, 200).ToTexture("sample");
        using var file = new MemoryStream();
        PngWriter.Write(texture, file);

        var (width, height, pixels) = ReadPng(file.ToArray());
        Assert.Equal((320, 200), (width, height));
        Assert.Equal(texture.Pixels, pixels);
    }

    /// <summary>A small reader of what the writer may write (8-bit RGBA, no interlace, any row filter), checking every chunk's CRC.</summary>
    private static (int Width, int Height, byte[] Pixels) ReadPng(byte[] png)
    {
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        int width = 0, height = 0;
        using var data = new MemoryStream();
        // A PNG chunk is a 4-byte length, a 4-byte type, the body and a 4-byte CRC, hence the
        // advance of 12 + length at the end of the loop.
        for (var at = 8; at < png.Length;)
        {
            var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            // The CRC covers the type and the body but not the length. It is checked for chunks
            // whose content is otherwise ignored, too.
            Assert.Equal(Crc32(png.AsSpan(at + 4, length + 4)), System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            if (type == "IHDR")
            {
                width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body);
                height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Bit depth 8, colour type 6 (RGBA), then compression, filter method and
                // interlace, all 0. The decoding below relies on these values.
                Assert.Equal([8, 6, 0, 0, 0], body[8..13].ToArray());
            }
            else if (type == "IDAT")
            {
                // Image data may be split over several IDAT chunks that form one zlib stream, so
                // they are joined before inflating.
                data.Write(body);
            }

            at += 12 + length;
        }

        data.Position = 0;
        using var z = new System.IO.Compression.ZLibStream(data, System.IO.Compression.CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var stride = width * 4;
        // A row is one filter byte followed by its pixels: for 320 × 200 that is 1281 × 200 =
        // 256,200 bytes.
        Assert.Equal((stride + 1) * height, rows.Length);
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = rows[y * (stride + 1)];
            for (var i = 0; i < stride; i++)
            {
                // The neighbours to the left, above and above left come from pixels already
                // decoded, so rows and bytes must be handled in this order. Outside the picture
                // they count as 0. The step of 4 reaches the same channel of the previous pixel.
                int a = i >= 4 ? pixels[(y * stride) + i - 4] : 0;
                int b = y > 0 ? pixels[((y - 1) * stride) + i] : 0;
                int c = i >= 4 && y > 0 ? pixels[((y - 1) * stride) + i - 4] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"row filter {filter}"),
                };
                // Filters work modulo 256 and the cast keeps the low byte: 250 + 10 becomes 4.
                pixels[(y * stride) + i] = (byte)(rows[(y * (stride + 1)) + 1 + i] + predictor);
            }
        }

        return (width, height, pixels);

        static uint Crc32(ReadOnlySpan<byte> bytes)
        {
            // The CRC starts from all ones and is inverted at the end, as PNG requires.
            var crc = 0xFFFFFFFFu;
            foreach (var x in bytes)
            {
                crc ^= x;
                for (var k = 0; k < 8; k++)
                {
                    crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
                }
            }

            return ~crc;
        }

        static int Paeth(int a, int b, int c)
        {
            var p = a + b - c;
            var (pa, pb, pc) = (Math.Abs(p - a), Math.Abs(p - b), Math.Abs(p - c));
            // Picks the neighbour closest to a + b - c, and ties go to a, then b. For a = 10, b =
            // 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }

    /// <summary>A dozen shapes of every kind the painter does, for eyes and for the benchmark.</summary>
    internal static Painter PaintSampleScene(int width, int height)
    {
        var p = new Painter(width, height);
        // Shapes are given in a 512 × 512 space and stretched to the size asked. At 320 × 200 the
        // two scales differ, 0.625 and about 0.39, so circles come out as ellipses and the test
        // covers uneven scaling too.
        p.Scale(width / 512f, height / 512f);
        p.Fill(Paint.Linear(new Vector2(0, 0), new Vector2(0, 512), Color.FromHex("#7EC8F0"), Color.FromHex("#F6E7C8")));
        var sun = Paint.Radial(new Vector2(420, 90), 50, new Gradient(
            new GradientKey(0, Color.FromHex("#FFF6B0")), new GradientKey(0.7f, Color.FromHex("#FFD23F")), new GradientKey(1, Color.FromHex("#FFB000"))));
        p.DrawWithGlow(Color.FromHex("#FFE066"), 24, q => q.FillCircle(420, 90, 50, sun), strength: 0.8f);
        p.FillEllipse(130, 110, 70, 28, Color.White.WithAlpha(0.9f));
        p.FillEllipse(180, 95, 50, 30, Color.White.WithAlpha(0.9f));
        var hills = new VectorPath().MoveTo(0, 380).CubicTo(120, 300, 220, 300, 300, 360).QuadraticTo(400, 420, 512, 340).LineTo(512, 512).LineTo(0, 512).Close();
        p.FillPath(hills, Paint.Linear(new Vector2(0, 320), new Vector2(0, 512), Color.FromHex("#5BBF4A"), Color.FromHex("#2E7D32")));
        p.DrawWithShadow(Color.Black.WithAlpha(0.45f), 10, 6, 8, q =>
        {
            q.FillRoundedRect(60, 250, 160, 110, 24, Color.FromHex("#E4572E"));
            q.StrokeRoundedRect(60, 250, 160, 110, 24, 6, Color.FromHex("#7A1E0E"));
        });
        Span<Vector2> star = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = (-90f + (i * 36f)) * MathF.PI / 180f;
            // Ten points 36° apart alternate between radius 60 and 25, which gives the five tips
            // and the notches between them.
            var r = i % 2 == 0 ? 60f : 25f;
            star[i] = new Vector2(360 + (r * MathF.Cos(a)), 250 + (r * MathF.Sin(a)));
        }

        p.FillPolygon(star, Color.FromHex("#FFC914"));
        p.StrokePolyline(star, 3, Color.FromHex("#8A5A00"), closed: true);
        p.StrokePath(new VectorPath().MoveTo(40, 470).CubicTo(150, 400, 300, 520, 470, 440), 10, Color.FromHex("#6B4226"));
        // The push and pop keep the tilt to this one rectangle; the ring and line after it use the
        // plain scale again.
        p.PushTransform();
        p.RotateAbout(-20, 140, 200);
        p.FillRect(100, 185, 80, 30, Color.FromHex("#3F88C5").WithAlpha(0.8f));
        p.PopTransform();
        var ring = new VectorPath().AddCircle(250, 200, 36).AddCircle(250, 200, 18);
        // Even-odd leaves the inner circle of radius 18 open.
        p.FillPath(ring, Color.FromHex("#7B2CBF"), FillRule.EvenOdd);
        p.StrokeLine(300, 140, 330, 190, 1.5f, Color.Black);
        return p;
    }

    /// <summary>
    /// With opaque paint on an empty picture a pixel's alpha is its covered share, so the sum is
    /// the painted area in pixels.
    /// </summary>
    private static float AlphaSum(Painter p)
    {
        var sum = 0f;
        for (var y = 0; y < p.Height; y++)
        {
            for (var x = 0; x < p.Width; x++)
            {
                sum += p.GetPixel(x, y).A;
            }
        }

        return sum;
    }

    private static void AssertColor(Color expected, Color actual, float tolerance)
    {
        // Each channel is held to the tolerance on its own, alpha included.
        var ok = MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
            && MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
