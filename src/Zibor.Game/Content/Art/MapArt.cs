using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>
/// The level map's own pictures, at canvas scale (one texture pixel a canvas pixel): the town's
/// square with the road that winds past the ten days, the day medallions (open, locked), the
/// selection halo, the padlock, the crescent badge of a finished day, the golden trail that grows
/// from one day to the next, and the round icon buttons. Each is painted once per size and kept.
/// </summary>
public static class MapArt
{
    /// <summary>Diameter of a day medallion, without its shadow margin.</summary>
    public const int DaySize = 156;

    /// <summary>Pixels of shadow around a medallion, on each side.</summary>
    public const int Margin = 16;

    /// <summary>Height of a trail strip.</summary>
    public const int TrailHeight = 40;

    /// <summary>Where the painted square begins, from the top of the canvas.</summary>
    public const int GroundTop = 440;

    private static readonly PictureCache<(string Kind, int A, int B)> Cache = new("map");
    private static readonly Color Shadow = new(0.05f, 0.02f, 0.1f, 0.5f);
    private static readonly Color GoldLight = Kit.Hex("#FFE9A6");
    private static readonly Color Gold = Kit.Hex("#F2B844");
    private static readonly Color GoldDeep = Kit.Hex("#B9772A");

    /// <summary>The centres of the days on the canvas, in picture coordinates (y down from the top), day 1 first.</summary>
    public static IReadOnlyList<Vector2> DayCentres { get; } =
    [
        new(250, 880), new(560, 930), new(870, 850), new(1180, 910), new(1500, 830),
        new(1700, 640), new(1400, 580), new(1090, 640), new(780, 570), new(470, 630),
    ];

    /// <summary>The town square below the skyline, 1920 wide from <see cref="GroundTop"/> to the bottom, with the road past every day.</summary>
    public static Sprite Ground => Cache.GetOrAdd(("ground", 0, 0), static _ => PaintGround());

    /// <summary>An open day: a glowing lantern-gold medallion.</summary>
    public static Sprite DayOpen => Cache.GetOrAdd(("open", 0, 0), static _ => PaintMedallion(open: true));

    /// <summary>A locked day: the same medallion, dusky and cold.</summary>
    public static Sprite DayLocked => Cache.GetOrAdd(("locked", 0, 0), static _ => PaintMedallion(open: false));

    /// <summary>The selection marker: a warm halo ring round a medallion.</summary>
    public static Sprite Halo => Cache.GetOrAdd(("halo", 0, 0), static _ => PaintHalo());

    public static Sprite Padlock => Cache.GetOrAdd(("padlock", 0, 0), static _ => PaintPadlock(72));

    /// <summary>The badge of a finished day: the crescent of the evening that ends the fast.</summary>
    public static Sprite FinishedBadge => Cache.GetOrAdd(("badge", 0, 0), static _ => PaintBadge(70));

    /// <summary>A golden trail of <paramref name="length"/> pixels, to be shown with a horizontal fill from the left.</summary>
    public static Sprite Trail(int length) => Cache.GetOrAdd(("trail", length, 0), static k => PaintTrail(k.A));

    /// <summary>A round icon button: an arrow pointing back, or a cross that closes.</summary>
    public static Sprite RoundButton(int diameter, bool close) => Cache.GetOrAdd((close ? "close" : "back", diameter, 0), static k => PaintRoundButton(k.A, k.Kind == "close"));

    private static Sprite PaintGround()
    {
        const int w = 1920;
        const int h = 1080 - GroundTop;
        var p = new Painter(w, h);

        // The square: warm sand lit by the last sun near the skyline, deepening towards us.
        p.Fill(Paint.Linear(new Vector2(0, 0), new Vector2(0, h), new Gradient(
            new GradientKey(0f, Kit.Hex("#E3A66C")),
            new GradientKey(0.25f, Kit.Hex("#D8955E")),
            new GradientKey(1f, Kit.Hex("#9C5A3C")))));

        // Its far edge meets the houses in a soft line of shade.
        p.FillRect(0, 0, w, 26, Paint.Linear(new Vector2(0, 0), new Vector2(0, 26), Kit.Hex("#7A4560").WithAlpha(0.55f), Kit.Hex("#7A4560").WithAlpha(0f)));

        // Pebbles and worn flagstones, a repeatable scatter.
        for (var i = 0; i < 420; i++)
        {
            var x = Kit.Noise(i, 11) * w;
            var y = 20 + (Kit.Noise(i, 12) * (h - 20));
            var depth = y / h;
            var r = (2f + (Kit.Noise(i, 13) * 5f)) * (0.6f + depth);
            var tone = Kit.Shade(Kit.Hex("#C98B5A"), Kit.Noise(i, 14, 0.7f, 1.15f));
            p.FillEllipse(x, y + (r * 0.35f), r * 1.1f, r * 0.45f, new Color(0.25f, 0.1f, 0.15f, 0.25f));
            p.FillEllipse(x, y, r * 1.2f, r * 0.7f, tone);
        }

        // The road, in picture coordinates of this strip.
        var points = DayCentres.Select(c => new Vector2(c.X, c.Y - GroundTop)).ToArray();
        var lead = new Vector2(points[0].X - 260, points[0].Y + 60);
        var tail = new Vector2(points[^1].X - 300, points[^1].Y - 40);
        var road = new[] { lead }.Concat(points).Append(tail).ToArray();
        p.StrokePolyline(road, 104f, new Color(0.3f, 0.12f, 0.16f, 0.28f));
        p.StrokePolyline(road, 92f, Kit.Hex("#A9704A"));
        p.StrokePolyline(road, 80f, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), Kit.Hex("#F1CF98"), Kit.Hex("#D9A46C")));

        // Flagstones along the road: short bands across it, in the road's own direction.
        for (var s = 0; s < road.Length - 1; s++)
        {
            var a = road[s];
            var b = road[s + 1];
            var along = b - a;
            var length = along.Length();
            var dir = along / length;
            var across = new Vector2(-dir.Y, dir.X);
            for (var d = 24f; d < length - 10f; d += 38f)
            {
                var c = a + (dir * d);
                var half = across * 30f;
                p.StrokeLine(c.X - half.X, c.Y - half.Y, c.X + half.X, c.Y + half.Y, 3f, Kit.Hex("#C28A58").WithAlpha(0.6f));
            }
        }

        // Palms at the sides and a few lamp posts, so the square reads as a place in the town.
        Palm(p, 60, 560, 1.05f);
        Palm(p, 1830, 600, 1.15f);
        Palm(p, 1250, 330, 0.8f);
        foreach (var x in new[] { 400f, 980f, 1590f })
        {
            LampPost(p, x, 300f);
        }

        return p.ToSprite("MapGround", 0.5f, 0.5f);
    }

    private static void Palm(Painter p, float x, float footY, float scale)
    {
        var trunk = Kit.Hex("#6B3E3A");
        var leaf = Kit.Hex("#3F6B4A");
        var height = 260f * scale;
        Kit.ContactShadow(p, x + (30 * scale), footY + 4, 60 * scale, 14 * scale);
        var bend = 40f * scale;
        var path = new VectorPath()
            .MoveTo(x - (10 * scale), footY)
            .QuadraticTo(x + (bend * 0.2f), footY - (height * 0.5f), x + bend, footY - height)
            .LineTo(x + bend + (10 * scale), footY - height + (4 * scale))
            .QuadraticTo(x + (bend * 0.35f) + (14 * scale), footY - (height * 0.5f), x + (12 * scale), footY)
            .Close();
        Kit.Outlined(p, path, Kit.Lit(trunk, footY - height, footY), Kit.Ink(trunk), 2f);
        for (var ring = 1; ring < 9; ring++)
        {
            var t = ring / 9f;
            var cx = x + (bend * t * t) + (1f * scale);
            var cy = footY - (height * t);
            p.StrokeLine(cx - (10 * scale), cy, cx + (10 * scale), cy - (2 * scale), 2f, Kit.Ink(trunk).WithAlpha(0.6f));
        }

        var top = new Vector2(x + bend + (5 * scale), footY - height);
        for (var i = 0; i < 7; i++)
        {
            var angle = (-170f + (i * 30f) + Kit.Noise(i, (int)x, -8f, 8f)) * MathF.PI / 180f;
            var reach = 120f * scale * Kit.Noise(i, (int)x + 1, 0.8f, 1.1f);
            var tip = top + (new Vector2(MathF.Cos(angle), MathF.Sin(angle) + 0.55f) * reach);
            var mid = top + (new Vector2(MathF.Cos(angle), MathF.Sin(angle) - 0.25f) * (reach * 0.55f));
            var normal = Vector2.Normalize(new Vector2(-(mid - top).Y, (mid - top).X)) * (16f * scale);
            var frond = new VectorPath()
                .MoveTo(top.X, top.Y)
                .QuadraticTo(mid.X + normal.X, mid.Y + normal.Y, tip.X, tip.Y)
                .QuadraticTo(mid.X - normal.X, mid.Y - normal.Y, top.X, top.Y)
                .Close();
            Kit.Outlined(p, frond, Kit.Shade(leaf, Kit.Noise(i, 5, 0.85f, 1.15f)), 2f);
        }
    }

    private static void LampPost(Painter p, float x, float footY)
    {
        var iron = Kit.Hex("#3B2844");
        Kit.ContactShadow(p, x, footY + 3, 26, 7);
        p.FillRect(x - 4, footY - 150, 8, 150, iron);
        p.FillRect(x - 12, footY - 8, 24, 10, iron);
        p.FillCircle(x, footY - 172, 46, Paint.Radial(new Vector2(x, footY - 172), 46, Kit.Hex("#FFD47A").WithAlpha(0.55f), Kit.Hex("#FFD47A").WithAlpha(0f)));
        p.FillRoundedRect(x - 14, footY - 196, 28, 40, 8, Kit.Lit(Kit.Hex("#FFC95A"), footY - 196, footY - 156, 1.3f, 0.9f));
        p.StrokeRoundedRect(x - 14, footY - 196, 28, 40, 8, 3f, iron);
        p.FillPolygon([new(x - 18, footY - 196), new(x + 18, footY - 196), new(x, footY - 214)], iron);
    }

    private static Sprite PaintMedallion(bool open)
    {
        const int size = DaySize + (2 * Margin);
        var p = new Painter(size, size);
        var c = size / 2f;
        var r = DaySize / 2f;
        var inner = open ? Kit.Hex("#F59A3C") : Kit.Hex("#6E6487");
        var rimTop = open ? GoldLight : Kit.Hex("#C9C2DA");
        var rimMid = open ? Gold : Kit.Hex("#8E86A6");
        var rimLow = open ? GoldDeep : Kit.Hex("#4E4666");
        p.DrawWithShadow(Shadow, 12f, 0f, 6f, q =>
        {
            q.FillCircle(c, c, r, Paint.Linear(new Vector2(0, c - r), new Vector2(0, c + r), new Gradient(
                new GradientKey(0f, rimTop), new GradientKey(0.5f, rimMid), new GradientKey(1f, rimLow))));
            q.FillCircle(c, c, r - 11, Kit.Ball(inner, c, c, r - 11, open ? 1.45f : 1.2f, 0.7f));

            // An eight-pointed star of the old tiles, faint in the middle of the face.
            var star = Kit.StarPoints(c, c, r * 0.62f, r * 0.47f, 8, 22.5f);
            q.FillPolygon(star, Color.White.WithAlpha(open ? 0.16f : 0.08f));
            q.StrokePolyline(star, 2f, Color.White.WithAlpha(open ? 0.28f : 0.14f), closed: true);
            q.StrokeCircle(c, c, r - 11, 2f, Kit.Ink(inner).WithAlpha(0.6f));
            Kit.Gloss(q, c - (r * 0.3f), c - (r * 0.45f), r * 0.42f, r * 0.2f, open ? 0.5f : 0.25f);
        });
        return p.ToSprite(open ? "MapDayOpen" : "MapDayLocked");
    }

    private static Sprite PaintHalo()
    {
        const int size = DaySize + 80;
        var p = new Painter(size, size);
        var c = size / 2f;
        p.FillCircle(c, c, c, Paint.Radial(new Vector2(c, c), c, new Gradient(
            new GradientKey(0f, Kit.Hex("#FFF3C4").WithAlpha(0f)),
            new GradientKey(0.55f, Kit.Hex("#FFF3C4").WithAlpha(0f)),
            new GradientKey(0.68f, Kit.Hex("#FFE08A").WithAlpha(0.95f)),
            new GradientKey(0.8f, Kit.Hex("#FFB347").WithAlpha(0.45f)),
            new GradientKey(1f, Kit.Hex("#FF8A1E").WithAlpha(0f)))));
        p.DrawWithGlow(Kit.Hex("#FFD56B").WithAlpha(0.8f), 5f, q => q.StrokeCircle(c, c, (DaySize / 2f) + 10f, 5f, GoldLight));
        return p.ToSprite("MapHalo");
    }

    private static Sprite PaintPadlock(int size)
    {
        var p = new Painter(size, size);
        var metal = Kit.Hex("#E0B25A");
        var s = size / 72f;
        p.DrawWithShadow(Shadow, 4f, 0f, 2f, q =>
        {
            q.StrokePath(new VectorPath().MoveTo(22 * s, 36 * s).LineTo(22 * s, 22 * s).Arc(36 * s, 22 * s, 14 * s, 14 * s, 180f, 180f).LineTo(50 * s, 36 * s), 8f * s, Kit.Hex("#9A9AAE"));
            q.StrokePath(new VectorPath().MoveTo(22 * s, 36 * s).LineTo(22 * s, 22 * s).Arc(36 * s, 22 * s, 14 * s, 14 * s, 180f, 180f).LineTo(50 * s, 36 * s), 4f * s, Kit.Hex("#D6D6E2"));
            var body = new VectorPath().AddRoundedRect(12 * s, 32 * s, 48 * s, 34 * s, 8 * s);
            Kit.Outlined(q, body, Kit.LitBox(metal, 12 * s, 32 * s, 48 * s, 34 * s), Kit.Ink(metal), 3f * s);
            q.FillCircle(36 * s, 46 * s, 5 * s, Kit.Hex("#4A2E1E"));
            q.FillRect(34 * s, 46 * s, 4 * s, 10 * s, Kit.Hex("#4A2E1E"));
        });
        return p.ToSprite("MapPadlock");
    }

    private static Sprite PaintBadge(int size)
    {
        var p = new Painter(size, size);
        var c = size / 2f;
        var r = (size / 2f) - 5f;
        p.DrawWithShadow(Shadow, 5f, 0f, 2f, q =>
        {
            q.FillCircle(c, c, r, Paint.Radial(new Vector2(c, c - (r * 0.3f)), r * 1.3f, Kit.Hex("#3A4CA8"), Kit.Hex("#161A4A")));
            q.StrokeCircle(c, c, r - 1.5f, 3f, Gold);

            // The crescent: a moon with a second disc taken out of it.
            var moon = new VectorPath().AddCircle(c - 2, c, r * 0.58f).AddCircle(c + (r * 0.24f), c - (r * 0.12f), r * 0.5f);
            q.FillPath(moon, Paint.Linear(new Vector2(0, c - r), new Vector2(0, c + r), GoldLight, Gold), FillRule.EvenOdd);
            q.FillPolygon(Kit.StarPoints(c + (r * 0.42f), c - (r * 0.22f), r * 0.2f, r * 0.08f, 5), GoldLight);
        });
        return p.ToSprite("MapFinishedBadge");
    }

    private static Sprite PaintTrail(int length)
    {
        var w = Math.Max(8, length);
        var p = new Painter(w, TrailHeight);
        var y = TrailHeight / 2f;
        const float step = 30f;
        var count = Math.Max(1, (int)(w / step));
        var gap = w / (float)count;
        p.DrawWithGlow(Kit.Hex("#FFC94D").WithAlpha(0.9f), 7f, q =>
        {
            // A thread of light the steps are strung on, then the steps themselves.
            q.StrokeLine(4f, y, w - 4f, y, 5f, Kit.Hex("#FFE08A").WithAlpha(0.75f));
            for (var i = 0; i < count; i++)
            {
                var x = (i + 0.5f) * gap;
                q.FillCircle(x, y, 11f, Kit.Ball(Kit.Hex("#FFC23A"), x, y, 11f, 1.5f, 0.8f));
            }
        });
        return p.ToSprite($"MapTrail{length}", 0f, 0.5f);
    }

    private static Sprite PaintRoundButton(int diameter, bool close) =>
        PaintRoundPlate(diameter, close ? $"MapClose{diameter}" : $"MapBack{diameter}", (q, c, r) =>
        {
            var a = r * 0.38f;
            if (close)
            {
                q.StrokeLine(c - a, c - a, c + a, c + a, r * 0.2f, GoldLight);
                q.StrokeLine(c - a, c + a, c + a, c - a, r * 0.2f, GoldLight);
            }
            else
            {
                q.StrokePolyline([new(c + (a * 0.2f), c - a), new(c - (a * 0.8f), c), new(c + (a * 0.2f), c + a)], r * 0.2f, GoldLight);
                q.StrokeLine(c - (a * 0.7f), c, c + a, c, r * 0.2f, GoldLight);
            }
        });

    /// <summary>
    /// The round night-blue plate with a gold ring that the map's and the share's round buttons share,
    /// <paramref name="emblem"/> drawn over it (given the painter, the centre and the plate's radius).
    /// </summary>
    internal static Sprite PaintRoundPlate(int diameter, string name, Action<Painter, float, float> emblem)
    {
        var size = diameter + (2 * Margin);
        var p = new Painter(size, size);
        var c = size / 2f;
        var r = diameter / 2f;
        p.DrawWithShadow(Shadow, 10f, 0f, 4f, q =>
        {
            q.FillCircle(c, c, r, Paint.Radial(new Vector2(c, c - (r * 0.35f)), r * 1.25f, Kit.Hex("#3A2C6B"), Kit.Hex("#140D28")));
            q.StrokeCircle(c, c, r - 3f, 5f, Paint.Linear(new Vector2(0, c - r), new Vector2(0, c + r), GoldLight, GoldDeep));
            emblem(q, c, r);
        });
        return p.ToSprite(name);
    }
}
