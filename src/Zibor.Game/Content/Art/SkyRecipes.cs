using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>The skies: the dusk the day is run under, and the night, stars and moon of the finish.</summary>
internal static class SkyRecipes
{
    // Skies are smooth washes: half the canvas resolution is plenty, and they are drawn camera-fixed.
    private const int SkyWidth = 960;
    private const int SkyHeight = 540;
    private const float SkyPpu = SkyWidth / 19.2f;

    public static Sprite SkyDusk() => SkyAt(0.5f);

    // The sky's colours from the top down at three moments: late afternoon, sunset, and the last light.
    private static readonly float[] SkyStops = [0f, 0.16f, 0.3f, 0.42f, 0.52f, 0.6f, 0.7f, 1f];
    private static readonly string[][] SkyPalettes =
    [
        ["#3A74C4", "#4E88D2", "#78A6DC", "#B4BED6", "#EBC8A4", "#F7D592", "#FFE2A6", "#FFF0C8"],
        ["#1C2A66", "#33388A", "#6A4A9E", "#B4589A", "#EC7A72", "#FBA25E", "#FFCB7E", "#FFE3A6"],
        ["#0A1238", "#161E58", "#2C2C74", "#4E347E", "#7E3E7C", "#B0526E", "#D46E5C", "#E8925E"],
    ];

    /// <summary>
    /// The sky of one day: <paramref name="dusk"/> 0 is the late afternoon of the month's first days,
    /// 0.5 the sunset, 1 the last light before night; the sun sinks and the first stars come out.
    /// </summary>
    public static Sprite SkyAt(float dusk)
    {
        dusk = Math.Clamp(dusk, 0f, 1f);
        var (from, to, t) = dusk < 0.5f ? (0, 1, dusk * 2f) : (1, 2, (dusk - 0.5f) * 2f);
        var keys = new GradientKey[SkyStops.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = new GradientKey(SkyStops[i], Mix(Kit.Hex(SkyPalettes[from][i]), Kit.Hex(SkyPalettes[to][i]), t));
        }

        var p = new Painter(SkyWidth, SkyHeight);
        // The warm band sits around the middle of the view, where the hills and roofs meet the sky.
        p.Fill(Paint.Linear(new Vector2(0, 0), new Vector2(0, SkyHeight), new Gradient(keys)));

        // The sun's warmth, a little right of centre, lower each day until it has set behind the hills.
        var sunX = SkyWidth * 0.66f;
        var sunY = SkyHeight * (0.46f + (0.3f * dusk));
        var warm = Kit.Hex("#FFE3A0");
        var glow = 0.75f * (1.15f - (0.5f * dusk));
        p.FillRect(0, 0, SkyWidth, SkyHeight, Paint.Radial(new Vector2(sunX, sunY), SkyHeight * 0.5f, new Gradient(
            new GradientKey(0f, warm.WithAlpha(glow)),
            new GradientKey(0.35f, warm.WithAlpha(glow * 0.4f)),
            new GradientKey(1f, warm.WithAlpha(0f)))));
        p.DrawWithGlow(Kit.Hex("#FFD48A"), 30f, q => q.FillCircle(sunX, sunY, 30f, Paint.Radial(new Vector2(sunX - 8, sunY - 10), 36f, Kit.Hex("#FFFBE6"), Kit.Hex("#FFE08A"))), 1.4f);

        // Long soft clouds, lit from the sun beneath them: white in the afternoon, pink at sunset.
        var cloudLit = Mix(Kit.Hex("#FFF4E8"), Kit.Hex("#F7A7B0"), Math.Min(1f, dusk * 2f));
        p.DrawWithGlow(cloudLit.WithAlpha(0.55f), 10f, q =>
        {
            Cloud(q, 130, 196, 150, 11);
            Cloud(q, 420, 140, 110, 8);
            Cloud(q, 780, 236, 170, 12);
            Cloud(q, 880, 110, 90, 7);
            Cloud(q, 300, 262, 120, 9);
        }, 1f, drawContent: false);
        p.DrawWithGlow(Kit.Hex("#FFD0A0").WithAlpha(0.55f), 4f, q =>
        {
            Cloud(q, 140, 200, 120, 5);
            Cloud(q, 790, 241, 140, 5);
            Cloud(q, 305, 265, 90, 4);
        }, 1f, drawContent: false);

        // The first stars, only where the sky is already deep; more of them as the month goes on.
        var stars = (int)(90 * Math.Max(0f, dusk - 0.15f));
        for (var i = 0; i < stars; i++)
        {
            var x = Kit.Noise(i, 11) * SkyWidth;
            var y = MathF.Pow(Kit.Noise(i, 12), 1.7f) * SkyHeight * 0.3f;
            var a = (1f - (y / (SkyHeight * 0.3f))) * Kit.Noise(i, 13, 0.45f, 0.95f);
            p.FillCircle(x, y, Kit.Noise(i, 14, 0.6f, 1.3f), new Color(1f, 0.97f, 0.9f, a));
        }

        var name = dusk == 0.5f ? "sky.dusk" : "sky.dusk." + ((int)MathF.Round(dusk * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return p.ToSprite(name, 0.5f, 0.5f, SkyPpu);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    private static void Cloud(Painter p, float x, float y, float length, float thickness)
    {
        p.FillEllipse(x, y, length * 0.5f, thickness, Color.White);
        p.FillEllipse(x - (length * 0.18f), y - (thickness * 0.7f), length * 0.22f, thickness * 0.9f, Color.White);
        p.FillEllipse(x + (length * 0.12f), y - (thickness * 0.5f), length * 0.28f, thickness, Color.White);
    }

    // The night has no sun, clouds or stars of its own, only washes: a quarter of the day sky's
    // pixels, drawn smooth, looks the same and costs a quarter of the memory.
    private const int NightWidth = SkyWidth / 2;
    private const int NightHeight = SkyHeight / 2;

    public static Sprite NightSky()
    {
        var p = new Painter(NightWidth, NightHeight);
        p.Fill(Paint.Linear(new Vector2(0, 0), new Vector2(0, NightHeight), new Gradient(
            new GradientKey(0f, Kit.Hex("#060A22")),
            new GradientKey(0.45f, Kit.Hex("#0E1A47")),
            new GradientKey(0.8f, Kit.Hex("#1E2C6A")),
            new GradientKey(1f, Kit.Hex("#3A3A80")))));

        // A faint band of far stars across the sky, and a last violet breath at the horizon.
        p.PushTransform();
        p.RotateAbout(-16f, NightWidth / 2f, NightHeight * 0.35f);
        p.PushTransform();
        p.Translate(NightWidth / 2f, NightHeight * 0.35f);
        p.Scale(1f, 0.16f);
        var band = Kit.Hex("#8FA0E8");
        p.FillCircle(0, 0, NightWidth * 0.62f, Paint.Radial(Vector2.Zero, NightWidth * 0.62f, band.WithAlpha(0.16f), band.WithAlpha(0f)));
        p.PopTransform();
        p.PopTransform();
        var dusk = Kit.Hex("#7A4E9A");
        p.FillRect(0, NightHeight * 0.6f, NightWidth, NightHeight * 0.4f, Paint.Linear(new Vector2(0, NightHeight * 0.6f), new Vector2(0, NightHeight), dusk.WithAlpha(0f), dusk.WithAlpha(0.45f)));
        return p.ToSprite("sky.night", 0.5f, 0.5f, NightWidth / 19.2f);
    }

    public static Sprite Stars()
    {
        // Sharper than the skies: stars are small points.
        const int w = 1280;
        const int h = 720;
        var p = new Painter(w, h);
        var white = Kit.Hex("#FFF8E8");
        var blue = Kit.Hex("#DDE6FF");
        for (var i = 0; i < 190; i++)
        {
            var x = Kit.Noise(i, 21) * w;
            var y = MathF.Pow(Kit.Noise(i, 22), 1.35f) * h * 0.92f;
            var r = 0.7f + (MathF.Pow(Kit.Noise(i, 23), 3f) * 1.9f);
            var c = Kit.Noise(i, 24) < 0.3f ? blue : white;
            p.FillCircle(x, y, r, c.WithAlpha(Kit.Noise(i, 25, 0.5f, 1f)));
        }

        // A few bright ones that twinkle with four points and a halo.
        p.DrawWithGlow(Kit.Hex("#FFF0C0"), 10f, q =>
        {
            for (var i = 0; i < 16; i++)
            {
                var x = Kit.Noise(i, 31, 0.03f, 0.97f) * w;
                var y = Kit.Noise(i, 32, 0.03f, 0.7f) * h;
                Sparkle(q, x, y, Kit.Noise(i, 33, 7f, 15f), white);
            }
        }, 0.9f);
        var sprite = p.ToSprite("sky.stars", 0.5f, 0.5f, w / 19.2f);
        return sprite;
    }

    /// <summary>A four-pointed twinkle with a round heart.</summary>
    public static void Sparkle(Painter p, float x, float y, float size, Color color)
    {
        var path = new VectorPath().MoveTo(x, y - size);
        var k = size * 0.12f;
        path.QuadraticTo(x + k, y - k, x + size, y).QuadraticTo(x + k, y + k, x, y + size)
            .QuadraticTo(x - k, y + k, x - size, y).QuadraticTo(x - k, y - k, x, y - size).Close();
        p.FillPath(path, color);
        p.FillCircle(x, y, size * 0.22f, color);
    }

    public static Sprite NightFilter()
    {
        var p = new Painter(4, 4);
        p.Fill(Kit.Hex("#0A1238"));
        return p.ToSprite("sky.nightfilter", 0.5f, 0.5f, 4f);
    }

    public static Sprite Moon()
    {
        const int size = 256;
        var p = new Painter(size, size);
        const float c = size / 2f;
        const float r = 72f;
        p.DrawWithGlow(Kit.Hex("#FFE9A8").WithAlpha(0.9f), 48f, q =>
        {
            q.PushTransform();
            q.RotateAbout(-28f, c, c);
            var moon = Crescent(c + 10, c, r, r * 0.5f, r * 0.88f);
            q.FillPath(moon, Paint.Radial(new Vector2(c - 30, c - 30), r * 1.5f, Kit.Hex("#FFFBEA"), Kit.Hex("#FFD978")));
            q.StrokePath(moon, 2.5f, Kit.Hex("#F0C060"));
            q.PopTransform();
        }, 1.1f);

        // A few soft marks on the moon's face, turned with it.
        p.PushTransform();
        p.RotateAbout(-28f, c, c);
        var mark = Kit.Hex("#E8C070").WithAlpha(0.35f);
        p.FillEllipse(c - 38, c - 22, 9, 7, mark);
        p.FillEllipse(c - 46, c + 16, 6, 8, mark);
        p.FillEllipse(c - 24, c + 44, 7, 5, mark);
        p.PopTransform();
        return p.ToSprite("sky.moon", 0.5f, 0.5f, size / 2f);
    }

    /// <summary>The lit part of a disc at (cx, cy) of radius r, with a disc of radius <paramref name="innerRadius"/> taken out <paramref name="offset"/> to its right.</summary>
    public static VectorPath Crescent(float cx, float cy, float r, float offset, float innerRadius)
    {
        // Where the two circles cross: x from the first centre along the line between them.
        var ix = ((offset * offset) + (r * r) - (innerRadius * innerRadius)) / (2f * offset);
        var iy = MathF.Sqrt(MathF.Max((r * r) - (ix * ix), 0f));
        var outer = MathF.Atan2(iy, ix) * (180f / MathF.PI);
        var inner = MathF.Atan2(iy, ix - offset) * (180f / MathF.PI);
        var path = new VectorPath();
        path.Arc(cx, cy, r, r, outer, 360f - (2f * outer));
        path.Arc(cx + offset, cy, innerRadius, innerRadius, 360f - inner, -(360f - (2f * inner)));
        return path.Close();
    }
}
