/*
 * Rasterises draw commands into a texture's RGBA bytes. Render clears the target and walks the
 * commands in list order, so later ones blend over earlier ones, while a stack of clips limits
 * where they land. Quads, rectangles and text blocks all end in Target.DrawBox, which maps pixel
 * centres back into the command's local rectangle, works out a colour from tint, texture and
 * flash, and blends it in. Commands are in canvas units but clips and pixel loops are in target
 * pixels; Target holds the scale between the two.
 */
using System.Numerics;

namespace Zibor.Engine.Rendering;

/// <summary>
/// How a texture is read at a point: Nearest takes the texel the point falls in, Bilinear weighs
/// the four texels around it.
/// </summary>
public enum TextureSampling
{
    Nearest,
    Bilinear,
}

/// <summary>
/// Draws a <see cref="DrawList"/> into a texture on the CPU, the way the window backend would, so
/// tests and CI can check a frame with no window and developers get screenshots. Quads (rotation,
/// flip, repeat, tint, flash), rectangles and clips are drawn faithfully; text is drawn as one block
/// per character, sized like <see cref="ApproximateTextMeasurer"/>. A target smaller than the canvas
/// gets the whole canvas scaled down.
/// </summary>
public static class SoftwareCanvas
{
    public static void Render(DrawList list, Texture target, TextureSampling sampling = TextureSampling.Nearest)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(target);
        var canvas = new Target(target);
        canvas.Clear(list.ClearColor);
        var clips = new List<Clip>();
        var clip = canvas.FullClip;
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    // A quad without a texture is skipped here, because DrawBox takes a null
                    // texture to mean a plain tinted box.
                    if (c.Texture is not null && c.Size.X != 0 && c.Size.Y != 0)
                    {
                        canvas.DrawBox(in c, 0, 0, c.Size.X, c.Size.Y, clip, c.Texture, sampling);
                    }

                    break;
                case DrawKind.Rect:
                    canvas.DrawBox(in c, 0, 0, c.Size.X, c.Size.Y, clip, null, sampling);
                    break;
                case DrawKind.Text:
                    DrawTextBlocks(canvas, in c, clip);
                    break;
                case DrawKind.BeginClip:
                    // The clip in force is saved before it is narrowed, so a nested clip can only
                    // shrink the area and EndClip can restore it exactly.
                    clips.Add(clip);
                    clip = clip.Intersect(canvas.ClipOf(c.Position, c.Size));
                    break;
                case DrawKind.EndClip:
                    // An EndClip with no matching BeginClip is ignored and leaves the current clip
                    // as it is.
                    if (clips.Count > 0)
                    {
                        clip = clips[^1];
                        clips.RemoveAt(clips.Count - 1);
                    }

                    break;
            }
        }
    }

    private static void DrawTextBlocks(Target canvas, in DrawCommand c, Clip clip)
    {
        var text = c.TextSpan;
        if (text.IsEmpty || c.FontSize <= 0)
        {
            return;
        }

        var advance = c.FontSize * 0.55f;
        var lineHeight = c.FontSize * 1.2f;
        var column = 0;
        var line = 0;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                line++;
                column = 0;
                continue;
            }

            // Whitespace draws no block but still takes up a column.
            if (!char.IsWhiteSpace(ch))
            {
                var x = column * advance;
                var y = (line * lineHeight) + (c.FontSize * 0.25f);
                canvas.DrawBox(in c, x + (advance * 0.1f), y, x + (advance * 0.9f), y + (c.FontSize * 0.75f), clip, null, TextureSampling.Nearest);
            }

            column++;
        }
    }

    /// <summary>
    /// A rectangle in target pixels; X1 and Y1 are exclusive.
    /// </summary>
    private readonly record struct Clip(int X0, int Y0, int X1, int Y1)
    {
        /// <summary>
        /// Rectangles that do not meet give X1 &lt;= X0 or Y1 &lt;= Y0. That is left as it is: the
        /// pixel loops then run zero times, and further intersecting cannot make it grow again.
        /// </summary>
        public Clip Intersect(Clip o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
    }

    private readonly struct Target
    {
        private readonly Texture _texture;
        private readonly float _scaleX;
        private readonly float _scaleY;

        public Target(Texture texture)
        {
            _texture = texture;
            // Each axis has its own scale, so a target with another aspect ratio gets a stretched
            // picture.
            _scaleX = texture.Width / Camera.CanvasWidth;
            _scaleY = texture.Height / Camera.CanvasHeight;
        }

        public Clip FullClip => new(0, 0, _texture.Width, _texture.Height);

        public void Clear(Color color)
        {
            var (r, g, b, a) = color.ToBytes();
            var px = _texture.Pixels;
            // Overwrites all four channels without blending, so nothing of the target's earlier
            // content shows through.
            for (var i = 0; i < px.Length; i += 4)
            {
                px[i] = r;
                px[i + 1] = g;
                px[i + 2] = b;
                px[i + 3] = a;
            }

            // Raises the version so the texture counts as changed, and drops its reload source,
            // which would bring back the old pixels.
            _texture.MarkChanged();
        }

        /// <summary>
        /// Rounds each edge from its own position rather than rounding the size, so touching clips
        /// share an edge. At scale 0.5, a clip from 3 to 7 covers pixels 2 to 4, and one starting
        /// at 7 begins at 4.
        /// </summary>
        public Clip ClipOf(Vector2 position, Vector2 size) => new Clip(
            (int)MathF.Round(position.X * _scaleX),
            (int)MathF.Round(position.Y * _scaleY),
            (int)MathF.Round((position.X + size.X) * _scaleX),
            (int)MathF.Round((position.Y + size.Y) * _scaleY)).Intersect(FullClip);

        /// <summary>
        /// Fills the part (x0, y0)–(x1, y1) of the command's local rectangle: local points map to the
        /// canvas as Position + turn(local − Origin), the turn clockwise on the y-down canvas.
        /// </summary>
        public void DrawBox(in DrawCommand c, float x0, float y0, float x1, float y1, Clip clip, Texture? texture, TextureSampling sampling)
        {
            // Covers fully clear tints and empty or negative boxes, before any pixel work.
            if (c.Tint.A <= 0 || x1 <= x0 || y1 <= y0)
            {
                return;
            }

            var (sin, cos) = MathF.SinCos(c.Rotation * (MathF.PI / 180f));
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            // The two low bits of i pick the corner: 0 is (x0, y0), 1 is (x1, y0), 2 is (x0, y1),
            // 3 is (x1, y1). Together they give the upright box around the turned rectangle.
            for (var i = 0; i < 4; i++)
            {
                var l = new Vector2((i & 1) == 0 ? x0 : x1, (i & 2) == 0 ? y0 : y1) - c.Origin;
                var p = c.Position + new Vector2((l.X * cos) - (l.Y * sin), (l.X * sin) + (l.Y * cos));
                p = new Vector2(p.X * _scaleX, p.Y * _scaleY);
                lo = Vector2.Min(lo, p);
                hi = Vector2.Max(hi, p);
            }

            // Rounding outwards keeps partly covered pixels as candidates; the test on each pixel
            // centre below decides which are filled.
            var left = Math.Max(clip.X0, (int)MathF.Floor(lo.X));
            var top = Math.Max(clip.Y0, (int)MathF.Floor(lo.Y));
            var right = Math.Min(clip.X1, (int)MathF.Ceiling(hi.X));
            var bottom = Math.Min(clip.Y1, (int)MathF.Ceiling(hi.Y));
            var px = _texture.Pixels;
            var width = _texture.Width;
            var tint = new Vector4(c.Tint.R, c.Tint.G, c.Tint.B, c.Tint.A);
            var flash = Math.Clamp(c.Flash, 0f, 1f);
            for (var y = top; y < bottom; y++)
            {
                for (var x = left; x < right; x++)
                {
                    // Pixel centre back to the command's local rectangle.
                    var d = new Vector2((x + 0.5f) / _scaleX, (y + 0.5f) / _scaleY) - c.Position;
                    // The inverse of the turn used for the corners. At 90 degrees a local offset
                    // (1, 0) lands at (0, 1) on the canvas, and these lines take (0, 1) back to
                    // (1, 0).
                    var lx = (d.X * cos) + (d.Y * sin) + c.Origin.X;
                    var ly = (-d.X * sin) + (d.Y * cos) + c.Origin.Y;
                    // Low edges are inside and high edges outside, so a pixel centre on the edge
                    // shared by two upright boxes is not filled twice.
                    if (lx < x0 || lx >= x1 || ly < y0 || ly >= y1)
                    {
                        continue;
                    }

                    var color = tint;
                    if (texture is not null)
                    {
                        // Fractions of the command's whole size. With u = 0.25, a source starting
                        // at 10 and 8 wide is read at 12; with width -8 it is read at 10 + 0.75 *
                        // 8 = 16.
                        var u = lx / c.Size.X;
                        var v = ly / c.Size.Y;

                        // A negative source size keeps the region and mirrors it.
                        var sx = c.SourceWidth >= 0 ? c.SourceX + (u * c.SourceWidth) : c.SourceX + ((1f - u) * -c.SourceWidth);
                        var sy = c.SourceHeight >= 0 ? c.SourceY + (v * c.SourceHeight) : c.SourceY + ((1f - v) * -c.SourceHeight);
                        color *= sampling == TextureSampling.Bilinear ? SampleBilinear(texture, sx, sy) : SampleNearest(texture, sx, sy);
                    }

                    // Moves the colour towards white and leaves alpha alone, so the shape stays
                    // the same: 0.2 at flash 0.5 becomes 0.6.
                    if (flash > 0)
                    {
                        color = new Vector4(
                            color.X + ((1f - color.X) * flash),
                            color.Y + ((1f - color.Y) * flash),
                            color.Z + ((1f - color.Z) * flash),
                            color.W);
                    }

                    if (color.W <= 0)
                    {
                        continue;
                    }

                    Blend(px, ((y * width) + x) * 4, color);
                }
            }

            _texture.MarkChanged();
        }

        /// <summary>
        /// Source-over blending on colours that are not premultiplied, which is why the sum is
        /// divided by the resulting alpha. White at alpha 0.5 over opaque black gives 0.5, stored
        /// as 128, and alpha stays 255.
        /// </summary>
        private static void Blend(byte[] px, int o, Vector4 src)
        {
            const float ToUnit = 1f / 255f;
            var a = Math.Clamp(src.W, 0f, 1f);
            var da = px[o + 3] * ToUnit;
            var outA = a + (da * (1f - a));
            // Both source and target are clear here, and the division below would be by zero.
            if (outA <= 0)
            {
                return;
            }

            var keep = da * (1f - a);
            px[o] = ToByte(((src.X * a) + (px[o] * ToUnit * keep)) / outA);
            px[o + 1] = ToByte(((src.Y * a) + (px[o + 1] * ToUnit * keep)) / outA);
            px[o + 2] = ToByte(((src.Z * a) + (px[o + 2] * ToUnit * keep)) / outA);
            px[o + 3] = ToByte(outA);
        }

        private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);

        /// <summary>
        /// The remainder of a negative number is negative in C#, so the size is added before a
        /// second remainder: with size 8, -1 becomes 7. Without repeat, -1 becomes 0.
        /// </summary>
        private static int Index(int i, int size, bool repeat) =>
            repeat ? ((i % size) + size) % size : Math.Clamp(i, 0, size - 1);

        private static Vector4 Texel(Texture t, int x, int y)
        {
            const float ToUnit = 1f / 255f;
            var o = ((Index(y, t.Height, t.Repeat) * t.Width) + Index(x, t.Width, t.Repeat)) * 4;
            var p = t.Pixels;
            return new Vector4(p[o] * ToUnit, p[o + 1] * ToUnit, p[o + 2] * ToUnit, p[o + 3] * ToUnit);
        }

        /// <summary>
        /// Floor rather than a bare cast, which rounds towards zero: -0.3 must become -1 to wrap to
        /// the last texel when repeating.
        /// </summary>
        private static Vector4 SampleNearest(Texture t, float x, float y) => Texel(t, (int)MathF.Floor(x), (int)MathF.Floor(y));

        private static Vector4 SampleBilinear(Texture t, float x, float y)
        {
            // Texel centres lie at half positions. After the shift, x = 2.5 reads texel 2 alone,
            // while x = 3 mixes texels 2 and 3 equally.
            x -= 0.5f;
            y -= 0.5f;
            var ix = (int)MathF.Floor(x);
            var iy = (int)MathF.Floor(y);
            var fx = x - ix;
            var fy = y - iy;

            // Blend premultiplied so clear texels do not bleed their colour.
            static Vector4 Pre(Vector4 c) => new(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
            // Each neighbour goes through Index by itself, so the mix runs across the seam of a
            // repeating texture and clamps at the edge of others.
            var top = Vector4.Lerp(Pre(Texel(t, ix, iy)), Pre(Texel(t, ix + 1, iy)), fx);
            var bottom = Vector4.Lerp(Pre(Texel(t, ix, iy + 1)), Pre(Texel(t, ix + 1, iy + 1)), fx);
            var c = Vector4.Lerp(top, bottom, fy);
            // Undoes the premultiplying, since Blend expects plain colours; zero alpha has no
            // colour to recover and would divide by zero.
            return c.W <= 0 ? Vector4.Zero : new Vector4(c.X / c.W, c.Y / c.W, c.Z / c.W, c.W);
        }
    }
}
