using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>
/// The small vocabulary every recipe shares: colour shading, outlined shapes lit from the upper
/// left, soft contact shadows, a repeatable noise, and painters laid out in world units.
/// </summary>
internal static class Kit
{
    public static Color Hex(string hex) => Color.FromHex(hex);

    /// <summary>Darker (f below 1) or lighter (above 1) in value; shadows lean a touch towards violet so they stay warm, never grey.</summary>
    public static Color Shade(Color c, float f)
    {
        if (f <= 1f)
        {
            var d = new Color(c.R * f, c.G * f, c.B * f, c.A);
            var lean = (1f - f) * 0.18f;
            return new Color(d.R * (1f - (lean * 0.3f)), d.G * (1f - lean), d.B + ((0.35f - d.B) * lean * 0.6f), c.A);
        }

        var t = Math.Clamp(f - 1f, 0f, 1f);
        return new Color(c.R + ((1f - c.R) * t), c.G + ((0.97f - c.G) * t), c.B + ((0.88f - c.B) * t), c.A);
    }

    /// <summary>The outline colour of a fill: the same hue, much darker.</summary>
    public static Color Ink(Color c) => Shade(c, 0.55f);

    /// <summary>A vertical wash lit at the top: lighter at <paramref name="top"/>, darker at <paramref name="bottom"/>.</summary>
    public static Paint Lit(Color c, float top, float bottom, float light = 1.18f, float dark = 0.82f) =>
        Paint.Linear(new Vector2(0, top), new Vector2(0, bottom), Shade(c, light), Shade(c, dark));

    /// <summary>A wash from the upper-left corner of a box to its lower right, as our light falls.</summary>
    public static Paint LitBox(Color c, float x, float y, float w, float h, float light = 1.2f, float dark = 0.8f) =>
        Paint.Linear(new Vector2(x + (w * 0.2f), y), new Vector2(x + (w * 0.8f), y + h), Shade(c, light), Shade(c, dark));

    /// <summary>A ball lit from the upper left: a radial wash whose bright spot sits up and to the left.</summary>
    public static Paint Ball(Color c, float cx, float cy, float r, float light = 1.3f, float dark = 0.75f) =>
        Paint.Radial(new Vector2(cx - (r * 0.35f), cy - (r * 0.4f)), r * 1.45f, new Gradient(
            new GradientKey(0f, Shade(c, light)),
            new GradientKey(0.45f, c),
            new GradientKey(1f, Shade(c, dark))));

    /// <summary>Fills the path, then draws its outline (half of the width falls inside).</summary>
    public static void Outlined(Painter p, VectorPath path, Paint fill, Color outline, float width)
    {
        p.FillPath(path, fill);
        if (width > 0)
        {
            p.StrokePath(path, width, outline);
        }
    }

    public static void Outlined(Painter p, VectorPath path, Color fill, float width) => Outlined(p, path, fill, Ink(fill), width);

    /// <summary>A soft oval of shade where a thing meets the ground.</summary>
    public static void ContactShadow(Painter p, float cx, float cy, float rx, float ry, float alpha = 0.35f)
    {
        var shade = new Color(0.18f, 0.08f, 0.2f, alpha);
        p.PushTransform();
        p.Translate(cx, cy);
        p.Scale(1f, ry / rx);
        p.FillCircle(0, 0, rx, Paint.Radial(Vector2.Zero, rx, shade, shade.WithAlpha(0)));
        p.PopTransform();
    }

    /// <summary>A glossy spot: white fading out, for the shine on round things.</summary>
    public static void Gloss(Painter p, float cx, float cy, float rx, float ry, float alpha = 0.7f)
    {
        p.PushTransform();
        p.Translate(cx, cy);
        p.Scale(1f, ry / rx);
        var white = new Color(1f, 1f, 0.96f, alpha);
        p.FillCircle(0, 0, rx, Paint.Radial(Vector2.Zero, rx, white, white.WithAlpha(0)));
        p.PopTransform();
    }

    /// <summary>A repeatable noise in [0, 1) for a number and a salt, so recipes paint the same picture every time.</summary>
    public static float Noise(int i, int salt = 0)
    {
        unchecked
        {
            var h = (uint)((i * 374761393) + (salt * 668265263));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    public static float Noise(int i, int salt, float min, float max) => min + ((max - min) * Noise(i, salt));

    /// <summary>
    /// Runs <paramref name="draw"/> at x, and again a period to the left or right when the shape
    /// (reaching <paramref name="reach"/> either side) crosses an edge, so a strip tiles seamlessly.
    /// </summary>
    public static void Wrapped(Painter p, float x, float reach, float period, Action<float> draw)
    {
        draw(x);
        if (x - reach < 0)
        {
            draw(x + period);
        }

        if (x + reach > period)
        {
            draw(x - period);
        }
    }

    /// <summary>
    /// A painter whose user space is world units (y down, like the picture) spanning the box from
    /// (left, top) to (right, bottom) about the pivot (0, 0); <see cref="UnitSprite"/> turns it into a
    /// sprite pivoted there. A bone's joint below its pivot is at a positive y here.
    /// </summary>
    public static Painter Units(float left, float top, float right, float bottom, float ppu)
    {
        var w = (int)MathF.Ceiling((right - left) * ppu);
        var h = (int)MathF.Ceiling((bottom - top) * ppu);
        return new Painter(w, h)
        {
            Transform = Matrix3x2.CreateScale(ppu) * Matrix3x2.CreateTranslation(-left * ppu, -top * ppu),
        };
    }

    public static Sprite UnitSprite(Painter p, string name, float left, float top, float ppu) =>
        p.ToSprite(name, -left * ppu / p.Width, 1f + (top * ppu / p.Height), ppu);

    /// <summary>A star of <paramref name="points"/> tips, the first pointing up (picture space).</summary>
    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int points, float turnDegrees = 0f)
    {
        var result = new Vector2[points * 2];
        for (var i = 0; i < result.Length; i++)
        {
            var a = ((i * MathF.PI / points) - (MathF.PI / 2f)) + (turnDegrees * MathF.PI / 180f);
            var r = (i & 1) == 0 ? outer : inner;
            result[i] = new Vector2(cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r));
        }

        return result;
    }
}
