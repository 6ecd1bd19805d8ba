using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>
/// The level HUD's own pieces: dark see-through plates with gold outlines, the star button's disc,
/// its gauge ring and ready glow. Each is painted once per size at canvas scale (one texture pixel a
/// canvas pixel) and cached. Plates and the disc carry a soft drop shadow in a margin of
/// <see cref="ShadowMargin"/> pixels on every side, so their image is laid out that much larger
/// than the panel it backs.
/// </summary>
public static class HudArt
{
    /// <summary>Pixels of shadow around a plate or the disc, on each side.</summary>
    public const int ShadowMargin = 14;

    private static readonly PictureCache<(string Kind, int A, int B, int C)> Cache = new("hud");

    // Near opaque: the numbers must read over the brightest lanterns and sky behind them.
    private static readonly Color PlateTop = Color.FromHex("#2B2150").WithAlpha(0.97f);
    private static readonly Color PlateBottom = Color.FromHex("#120C24").WithAlpha(0.96f);
    private static readonly Color GoldLight = Color.FromHex("#FFE9A6");
    private static readonly Color Gold = Color.FromHex("#F2B844");
    private static readonly Color GoldDeep = Color.FromHex("#B9772A");
    private static readonly Color Shadow = new(0.03f, 0.01f, 0.08f, 0.55f);

    /// <summary>A rounded plate of <paramref name="width"/> × <paramref name="height"/> pixels (plus the shadow margin).</summary>
    public static Sprite Plate(int width, int height, int radius = 26) =>
        Cache.GetOrAdd(("plate", width, height, radius), static k => PaintPlate(k.A, k.B, k.C));

    /// <summary>The star button's round plate, <paramref name="diameter"/> pixels across (plus the shadow margin).</summary>
    public static Sprite StarDisc(int diameter) =>
        Cache.GetOrAdd(("disc", diameter, 0, 0), static k => PaintDisc(k.A));

    /// <summary>The dark groove the gauge runs in.</summary>
    public static Sprite GaugeTrack(int diameter, int thickness) =>
        Cache.GetOrAdd(("track", diameter, thickness, 0), static k => PaintRing(k.A, k.B, lit: false));

    /// <summary>The gauge itself: a gold ring, to be shown with a radial fill.</summary>
    public static Sprite GaugeRing(int diameter, int thickness) =>
        Cache.GetOrAdd(("ring", diameter, thickness, 0), static k => PaintRing(k.A, k.B, lit: true));

    /// <summary>A warm halo behind the star while it can be used.</summary>
    public static Sprite StarGlow(int diameter) =>
        Cache.GetOrAdd(("glow", diameter, 0, 0), static k => PaintGlow(k.A));

    // A wide plate is the same all along but for its ends: it is kept only as wide as its two ends
    // and a strip between (each end its corner, the rim and as far again as the shadow's blur
    // reaches), cut from the plate painted whole, and drawn stretched between them (Sprite.SliceLeft).
    private const int PlateBlurReach = 36;
    private const int PlateStrip = 8;

    private static Sprite PaintPlate(int width, int height, int radius)
    {
        var name = $"HudPlate{width}x{height}";
        var whole = PaintPlate(width, height, radius, name);
        var end = ShadowMargin + (int)MathF.Ceiling(Math.Min(radius, (Math.Min(width, height) / 2f) - 1f)) + PlateBlurReach;
        var w = (int)whole.Width;
        var n = (2 * end) + PlateStrip;
        if (n + 64 >= w)
        {
            return whole;
        }

        var h = (int)whole.Height;
        var from = whole.Texture.Pixels;
        var cut = new byte[n * h * 4];
        for (var y = 0; y < h; y++)
        {
            var row = y * w * 4;
            var to = y * n * 4;
            from.AsSpan(row, (end + PlateStrip) * 4).CopyTo(cut.AsSpan(to));
            from.AsSpan(row + ((w - end) * 4), end * 4).CopyTo(cut.AsSpan(to + ((end + PlateStrip) * 4)));
        }

        return new Sprite(name + "s", new Texture(name + "s", n, h, cut), 0, 0, n, h)
        {
            SliceLeft = end,
            SliceRight = end,
        };
    }

    /// <summary>The plate of <paramref name="width"/> by <paramref name="height"/> painted whole.</summary>
    internal static Sprite PaintPlate(int width, int height, int radius, string name)
    {
        const int M = ShadowMargin;
        var p = new Painter(width + (2 * M), height + (2 * M));
        var r = Math.Min(radius, (Math.Min(width, height) / 2f) - 1f);
        p.DrawWithShadow(Shadow, 12f, 0f, 4f, q =>
        {
            // Body: a vertical wash, darker low, so the plate reads as lit from above.
            q.FillRoundedRect(M, M, width, height, r, Paint.Linear(new Vector2(0, M), new Vector2(0, M + height), PlateTop, PlateBottom));

            // A faint sheen over the upper half.
            q.FillRoundedRect(M + 4, M + 4, width - 8, (height / 2f) - 4, Math.Max(1f, r - 4),
                Paint.Linear(new Vector2(0, M + 4), new Vector2(0, M + (height / 2f)), Color.White.WithAlpha(0.10f), Color.White.WithAlpha(0f)));

            // Gold rim with a thin darker line inside it, like a pressed metal edge.
            q.StrokeRoundedRect(M + 2, M + 2, width - 4, height - 4, Math.Max(1f, r - 2), 4f,
                Paint.Linear(new Vector2(0, M), new Vector2(0, M + height), new Gradient(
                    new GradientKey(0f, GoldLight), new GradientKey(0.45f, Gold), new GradientKey(1f, GoldDeep))));
            q.StrokeRoundedRect(M + 6, M + 6, width - 12, height - 12, Math.Max(1f, r - 6), 1.5f, GoldDeep.WithAlpha(0.55f));
        });

        return p.ToSprite(name);
    }

    private static Sprite PaintDisc(int diameter)
    {
        const int M = ShadowMargin;
        var size = diameter + (2 * M);
        var p = new Painter(size, size);
        var c = size / 2f;
        var r = diameter / 2f;
        p.DrawWithShadow(Shadow, 14f, 0f, 5f, q =>
        {
            q.FillCircle(c, c, r, Paint.Radial(new Vector2(c, c - (r * 0.35f)), r * 1.25f, new Gradient(
                new GradientKey(0f, Color.FromHex("#3A2C6B").WithAlpha(0.88f)),
                new GradientKey(0.7f, PlateTop),
                new GradientKey(1f, PlateBottom))));
            q.StrokeCircle(c, c, r - 3f, 5f, Paint.Linear(new Vector2(0, c - r), new Vector2(0, c + r), new Gradient(
                new GradientKey(0f, GoldLight), new GradientKey(0.5f, Gold), new GradientKey(1f, GoldDeep))));
            q.StrokeCircle(c, c, r - 8f, 1.5f, GoldDeep.WithAlpha(0.6f));
        });

        return p.ToSprite($"HudStarDisc{diameter}");
    }

    private static Sprite PaintRing(int diameter, int thickness, bool lit)
    {
        var p = new Painter(diameter, diameter);
        var c = diameter / 2f;
        var r = c - (thickness / 2f) - 2f;
        if (lit)
        {
            p.DrawWithGlow(Color.FromHex("#FFC94D").WithAlpha(0.8f), 6f, q =>
                q.StrokeCircle(c, c, r, thickness, Paint.Linear(new Vector2(0, 0), new Vector2(0, diameter), new Gradient(
                    new GradientKey(0f, Color.FromHex("#FFF3B0")),
                    new GradientKey(0.5f, Color.FromHex("#FFC23A")),
                    new GradientKey(1f, Color.FromHex("#FF8A1E"))))));
        }
        else
        {
            p.StrokeCircle(c, c, r, thickness, new Color(0f, 0f, 0.02f, 0.5f));
            p.StrokeCircle(c, c, r + (thickness / 2f), 1.5f, Gold.WithAlpha(0.35f));
            p.StrokeCircle(c, c, r - (thickness / 2f), 1.5f, Gold.WithAlpha(0.35f));
        }

        return p.ToSprite(lit ? $"HudGaugeRing{diameter}" : $"HudGaugeTrack{diameter}");
    }

    private static Sprite PaintGlow(int diameter)
    {
        var p = new Painter(diameter, diameter);
        var c = diameter / 2f;
        p.FillCircle(c, c, c, Paint.Radial(new Vector2(c, c), c, new Gradient(
            new GradientKey(0f, Color.FromHex("#FFF0A0")),
            new GradientKey(0.4f, Color.FromHex("#FFC23A").WithAlpha(0.7f)),
            new GradientKey(0.75f, Color.FromHex("#FF8A1E").WithAlpha(0.25f)),
            new GradientKey(1f, Color.FromHex("#FF8A1E").WithAlpha(0f)))));
        return p.ToSprite($"HudStarGlow{diameter}");
    }
}
