/*
 * Paints the recap window's pictures in code and keeps each one by kind and size. A public method
 * looks its key up in the shared cache, and on a miss the matching Paint method draws on a fresh
 * Painter and turns it into a named sprite. The plate alone adds a shadow margin, so its sprite is
 * larger than the size asked for. Upgrade pictures share a medallion and a 100-unit square scaled
 * to the wanted size. The smaller helpers draw into the painter they are handed and make no sprite
 * themselves.
 */
using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>
/// The pictures of the recap window and the upgrade popup, painted at canvas scale (one texture
/// pixel a canvas pixel) and kept: the night plate with its gold rim and crescent crown, the row
/// bands, coins, the double-earnings badge and the four upgrade pictures. Plates carry a shadow
/// margin of <see cref="HudArt.ShadowMargin"/> pixels on every side, as the HUD's do.
/// </summary>
public static class RecapArt
{
    /// <summary>
    /// The value picks the drawing in PaintUpgrade, and its name goes into both the cache key and
    /// the sprite's name, so renaming a member changes those too.
    /// </summary>
    public enum UpgradePicture
    {
        CoinsPerBag,
        Multiplier,
        StarDuration,
        StarRefill,
    }

    /// <summary>
    /// Kind keeps pictures of equal size apart: a row and a card of 400 × 80 differ only there. B
    /// stays 0 for the square pictures, which need one size. Anything else that alters a picture
    /// must go into the key, as the upgrade's name does, or the first one painted would be returned
    /// for all.
    /// </summary>
    private static readonly PictureCache<(string Kind, int A, int B)> Cache = new("recap");
    private static readonly Color Night = Kit.Hex("#1E1846");
    private static readonly Color NightDeep = Kit.Hex("#0E0A26");
    private static readonly Color GoldLight = Kit.Hex("#FFE9A6");
    private static readonly Color Gold = Kit.Hex("#F2B844");
    private static readonly Color GoldDeep = Kit.Hex("#B9772A");
    private static readonly Color Shadow = new(0.03f, 0.01f, 0.08f, 0.6f);

    /// <summary>The window's plate, <paramref name="width"/> × <paramref name="height"/> (plus the shadow margin), its crown above the top edge inside the margin.</summary>
    public static Sprite Plate(int width, int height) => Cache.GetOrAdd(("plate", width, height), static k => PaintPlate(k.A, k.B));

    /// <summary>A soft lighter band behind one row of figures.</summary>
    public static Sprite Row(int width, int height) => Cache.GetOrAdd(("row", width, height), static k => PaintRow(k.A, k.B));

    /// <summary>A lighter card with rounded corners, behind one upgrade.</summary>
    public static Sprite Card(int width, int height) => Cache.GetOrAdd(("card", width, height), static k => PaintCard(k.A, k.B));

    /// <summary>A gold coin, <paramref name="size"/> pixels across.</summary>
    public static Sprite Coin(int size) => Cache.GetOrAdd(("coin", size, 0), static k => PaintCoin(k.A));

    /// <summary>The round badge the doubling factor is written on.</summary>
    public static Sprite Badge(int size) => Cache.GetOrAdd(("badge", size, 0), static k => PaintBadge(k.A));

    /// <summary>One upgrade's picture, <paramref name="size"/> pixels square.</summary>
    public static Sprite Upgrade(UpgradePicture picture, int size) => Cache.GetOrAdd(("upgrade" + picture, size, 0), k => PaintUpgrade(picture, k.A));

    private static Sprite PaintPlate(int width, int height)
    {
        // Every coordinate of the plate below is offset by M, gradients included, so the colours
        // run over the plate itself and not over the margin.
        const int M = HudArt.ShadowMargin;
        var p = new Painter(width + (2 * M), height + (2 * M));
        // What is drawn inside this callback casts the shadow as one shape; the lanterns come
        // after it and so add nothing to the shadow.
        p.DrawWithShadow(Shadow, 16f, 0f, 6f, q =>
        {
            q.FillRoundedRect(M, M, width, height, 44, Paint.Linear(new Vector2(0, M), new Vector2(0, M + height), new Gradient(
                new GradientKey(0f, Kit.Hex("#3A2C6B")), new GradientKey(0.35f, Night), new GradientKey(1f, NightDeep))));

            // A band of zellige-like stars along the bottom, faint, in the gold of the rim.
            for (var x = M + 60f; x < M + width - 40f; x += 80f)
            {
                // Stars stand 80 pixels apart, starting 60 in from the left and stopping short of
                // the last 40. A 400-pixel plate gets four, at 60, 140, 220 and 300; a plate of
                // 100 or less gets none.
                q.FillPolygon(Kit.StarPoints(x, M + height - 34f, 14f, 6f, 8), Gold.WithAlpha(0.12f));
            }

            // The inset of 3 is half the 6-pixel stroke, which keeps the rim within the plate's
            // edge. Each corner radius is the plate's 44 less the inset, 41 here and 32 for the
            // thin inner line, so the curves stay parallel; change them together.
            q.StrokeRoundedRect(M + 3, M + 3, width - 6, height - 6, 41, 6f, Paint.Linear(new Vector2(0, M), new Vector2(0, M + height), new Gradient(
                new GradientKey(0f, GoldLight), new GradientKey(0.45f, Gold), new GradientKey(1f, GoldDeep))));
            q.StrokeRoundedRect(M + 12, M + 12, width - 24, height - 24, 32, 2f, GoldDeep.WithAlpha(0.6f));
        });

        // Hanging lanterns in the top corners, on short strings.
        foreach (var x in new[] { M + 70f, M + width - 70f })
        {
            // The string ends at M + 40, exactly where the lantern's top is placed; move one and
            // the other must follow.
            p.StrokeLine(x, M + 12, x, M + 40, 2f, GoldDeep);
            Lantern(p, x, M + 40, 22f);
        }

        return p.ToSprite($"RecapPlate{width}x{height}");
    }

    /// <summary>
    /// Draws a lantern hanging down from (cx, top), with every part but the thin caps' heights and
    /// small offsets in proportion to w.
    /// </summary>
    private static void Lantern(Painter p, float cx, float top, float w)
    {
        // Two mirrored curves meet in a point at top and bottom. The control points lie w to each
        // side, but a cubic curve reaches only three quarters of that, so w = 22 gives a body
        // about 33 wide and 39.6 high.
        var body = new VectorPath().MoveTo(cx, top).CubicTo(cx + w, top + (w * 0.4f), cx + w, top + (w * 1.4f), cx, top + (w * 1.8f))
            .CubicTo(cx - w, top + (w * 1.4f), cx - w, top + (w * 0.4f), cx, top).Close();
        p.DrawWithGlow(Kit.Hex("#FFB347").WithAlpha(0.8f), 10f, q =>
            Kit.Outlined(q, body, Kit.Ball(Kit.Hex("#FF9F3A"), cx, top + w, w, 1.5f, 0.8f), GoldDeep, 2f));
        // The caps are drawn last to cover the body's pointed ends: for w = 22 the lower one spans
        // 38.5 to 42.5 below top, over the tip at 39.6.
        p.FillRect(cx - (w * 0.35f), top - 3, w * 0.7f, 5, Gold);
        p.FillRect(cx - (w * 0.25f), top + (w * 1.75f), w * 0.5f, 4, Gold);
    }

    private static Sprite PaintRow(int width, int height)
    {
        var p = new Painter(width, height);
        // Half the height as radius turns the ends into half circles. The rim below is inset by 1
        // with its radius reduced by 1, so it follows the same curve and is not cut off at the
        // texture's edge.
        var r = height / 2f;
        p.FillRoundedRect(0, 0, width, height, r, Paint.Linear(new Vector2(0, 0), new Vector2(0, height), Color.White.WithAlpha(0.10f), Color.White.WithAlpha(0.04f)));
        p.StrokeRoundedRect(1, 1, width - 2, height - 2, r - 1, 1.5f, Gold.WithAlpha(0.35f));
        return p.ToSprite($"RecapRow{width}x{height}");
    }

    private static Sprite PaintCard(int width, int height)
    {
        var p = new Painter(width, height);
        p.FillRoundedRect(0, 0, width, height, 34, Paint.Linear(new Vector2(0, 0), new Vector2(0, height), Color.White.WithAlpha(0.12f), Color.White.WithAlpha(0.03f)));
        p.StrokeRoundedRect(1.5f, 1.5f, width - 3, height - 3, 33, 2f, Gold.WithAlpha(0.45f));
        return p.ToSprite($"RecapCard{width}x{height}");
    }

    private static Sprite PaintCoin(int size)
    {
        var p = new Painter(size, size);
        var c = size / 2f;
        // Two pixels are left free around the disc for the outline, which straddles the circle's
        // edge.
        var r = c - 2f;
        var gold = Kit.Hex("#FFC93A");
        // The outline grows with the coin but has a floor of 1.5 pixels, which takes over below a
        // radius of 12.5, so that small coins keep a visible edge. The inner ring has a floor of 1
        // for the same reason.
        Kit.Outlined(p, new VectorPath().AddCircle(c, c, r), Kit.Ball(gold, c, c, r, 1.35f, 0.78f), Kit.Hex("#9A6A10"), MathF.Max(1.5f, r * 0.12f));
        p.StrokeCircle(c, c, r * 0.72f, MathF.Max(1f, r * 0.09f), Kit.Shade(gold, 0.78f));
        p.FillPolygon(Kit.StarPoints(c, c, r * 0.45f, r * 0.2f, 5), Kit.Shade(gold, 0.75f));
        Kit.Gloss(p, c - (r * 0.35f), c - (r * 0.4f), r * 0.3f, r * 0.22f, 0.8f);
        return p.ToSprite($"RecapCoin{size}");
    }

    private static Sprite PaintBadge(int size)
    {
        var p = new Painter(size, size);
        var c = size / 2f;
        var outer = c - 2f;
        p.DrawWithGlow(Kit.Hex("#FFC94D").WithAlpha(0.7f), 8f, q =>
            q.FillPolygon(Kit.StarPoints(c, c, outer, outer * 0.84f, 12), Paint.Linear(new Vector2(0, 0), new Vector2(0, size), Kit.Hex("#FF8A3A"), Kit.Hex("#C8403A"))));
        // The disc must stay smaller than the star's inner radius, 0.84 of outer, or it would hide
        // the notches between the points. At size 100 outer is 48, the notches lie at about 40 and
        // the disc ends at about 35.
        p.FillCircle(c, c, outer * 0.72f, Kit.Ball(Kit.Hex("#E5484D"), c, c, outer * 0.72f, 1.3f, 0.75f));
        p.StrokeCircle(c, c, outer * 0.72f, 3f, GoldLight);
        return p.ToSprite($"RecapBadge{size}");
    }

    private static Sprite PaintUpgrade(UpgradePicture picture, int size)
    {
        var p = new Painter(size, size);
        var s = size / 100f;
        // From here on coordinates are in a 100 × 100 square whatever the size: at 200 pixels the
        // scale is 2 and the medallion's radius of 46 becomes 92. The scale has to be set before
        // anything is drawn, since the helpers use fixed coordinates.
        p.Scale(s);

        // Every picture sits on a warm round medallion.
        p.FillCircle(50, 52, 46, Paint.Radial(new Vector2(44, 40), 60, new Gradient(
            new GradientKey(0f, Kit.Hex("#4A3A8A")), new GradientKey(1f, Kit.Hex("#1A1440")))));
        p.StrokeCircle(50, 52, 45, 3f, Gold);
        switch (picture)
        {
            case UpgradePicture.CoinsPerBag:
                PaintBag(p);
                break;
            case UpgradePicture.Multiplier:
                PaintMultiplier(p);
                break;
            case UpgradePicture.StarDuration:
                PaintStarDuration(p);
                break;
            // StarRefill has no case of its own, so a new enum member without one would also get
            // this picture.
            default:
                PaintStarRefill(p);
                break;
        }

        return p.ToSprite($"RecapUpgrade{picture}{size}");
    }

    private static void PaintBag(Painter p)
    {
        var cloth = Kit.Hex("#C98A48");
        var ink = Kit.Hex("#6A3A18");
        var sack = new VectorPath().MoveTo(40, 38).CubicTo(18, 48, 14, 86, 32, 88).LineTo(68, 88).CubicTo(86, 86, 82, 48, 60, 38).Close();
        Kit.Outlined(p, sack, Kit.Ball(cloth, 50, 66, 32, 1.3f, 0.72f), ink, 2.5f);
        var mouth = new VectorPath().MoveTo(40, 38).CubicTo(32, 30, 36, 20, 42, 24).QuadraticTo(50, 16, 58, 24).CubicTo(64, 20, 68, 30, 60, 38).Close();
        Kit.Outlined(p, mouth, Kit.Lit(cloth, 18, 38, 1.25f, 0.85f), ink, 2.5f);
        // The red tie goes over both outlines, hiding the seam at y = 38 where sack and mouth
        // meet.
        p.StrokePath(new VectorPath().MoveTo(39, 38).QuadraticTo(50, 43, 61, 38), 4f, Kit.Hex("#C8403A"));
        CoinAt(p, 50, 66, 12);

        // Coins raining into the bag: more coins in each bag.
        CoinAt(p, 24, 24, 6);
        CoinAt(p, 78, 20, 7);
        CoinAt(p, 80, 44, 5);
        // With y growing downwards the tip at 58 lies above the base at 70, so this arrow points
        // up.
        p.FillPolygon(new[] { new Vector2(72, 70), new Vector2(88, 70), new Vector2(80, 58) }, Kit.Hex("#46C274"));
        p.FillRect(77, 70, 6, 12, Kit.Hex("#46C274"));
    }

    private static void PaintMultiplier(Painter p)
    {
        // Three stacked floors of a lit tower, the top one brightest, and a gold "×".
        var stone = Kit.Hex("#E8C48A");
        for (var i = 0; i < 3; i++)
        {
            // Floors rise 18 units at a time and are 16 high, leaving a gap of 2. They run y = 72,
            // 54, 36 with widths 44, 36, 28; the last spans x 36 to 64, which is the dome's base,
            // so the dome's numbers depend on these.
            var y = 72 - (i * 18);
            var w = 44 - (i * 8);
            var floor = new VectorPath().AddRoundedRect(50 - (w / 2f), y, w, 16, 3);
            Kit.Outlined(p, floor, Kit.Lit(stone, y, y + 16, 1.2f + (i * 0.1f), 0.8f), Kit.Hex("#7A4A20"), 2f);
            p.FillRoundedRect(50 - 4, y + 4, 8, 9, 3, Kit.Hex("#FFD56B"));
        }

        var dome = new VectorPath().MoveTo(36, 36).CubicTo(36, 20, 64, 20, 64, 36).Close();
        Kit.Outlined(p, dome, Kit.Lit(Kit.Hex("#46C274"), 20, 36), Kit.Hex("#1E6A3A"), 2f);
        p.StrokeLine(50, 22, 50, 12, 2f, Gold);
        p.FillCircle(50, 12, 3, Gold);
        // Both wide pale strokes come before both narrow gold ones; finishing one arm at a time
        // would lay the second pale stroke across the first gold one.
        p.StrokeLine(70, 26, 86, 42, 6f, GoldLight);
        p.StrokeLine(86, 26, 70, 42, 6f, GoldLight);
        p.StrokeLine(70, 26, 86, 42, 3f, Gold);
        p.StrokeLine(86, 26, 70, 42, 3f, Gold);
    }

    private static void PaintStarDuration(Painter p)
    {
        StarAt(p, 42, 52, 28);

        // An hourglass beside it: the star lasts longer.
        var glass = Kit.Hex("#E8F4FF");
        var frame = Kit.Hex("#B9772A");
        p.FillRect(66, 30, 22, 4, frame);
        p.FillRect(66, 74, 22, 4, frame);
        // The glass fills the space between the two bars, y 34 to 74, and narrows to 2 units at y
        // = 54, where the stream of sand starts.
        var bulbs = new VectorPath().MoveTo(68, 34).LineTo(86, 34).CubicTo(86, 46, 78, 50, 78, 54).CubicTo(78, 58, 86, 62, 86, 74)
            .LineTo(68, 74).CubicTo(68, 62, 76, 58, 76, 54).CubicTo(76, 50, 68, 46, 68, 34).Close();
        Kit.Outlined(p, bulbs, glass.WithAlpha(0.85f), Kit.Hex("#5A6A8A"), 1.8f);
        p.FillPolygon(new[] { new Vector2(70, 73), new Vector2(84, 73), new Vector2(77, 62) }, Kit.Hex("#FFC93A"));
        p.StrokeLine(77, 54, 77, 66, 1.5f, Kit.Hex("#FFC93A"));
    }

    private static void PaintStarRefill(Painter p)
    {
        // A gauge ring filling round a star, with a flame on top: the star comes back sooner.
        p.StrokeCircle(50, 54, 30, 7f, new Color(0f, 0f, 0.02f, 0.5f));
        var arc = new VectorPath();
        for (var i = 0; i <= 40; i++)
        {
            // The angle runs from -90° through 270° in 40 equal steps. As y grows downwards the
            // arc goes clockwise from the top, (50, 24), to the left, (20, 54), leaving the last
            // quarter of the dark track showing.
            var a = (-MathF.PI / 2f) + (i / 40f * MathF.PI * 1.5f);
            var x = 50 + (MathF.Cos(a) * 30);
            var y = 54 + (MathF.Sin(a) * 30);
            if (i == 0)
            {
                arc.MoveTo(x, y);
            }
            else
            {
                arc.LineTo(x, y);
            }
        }

        p.DrawWithGlow(Kit.Hex("#FFC94D").WithAlpha(0.8f), 4f, q => q.StrokePath(arc, 7f, Kit.Hex("#FFC23A")));
        StarAt(p, 50, 55, 18);
        var flame = new VectorPath().MoveTo(50, 4).CubicTo(60, 14, 62, 22, 56, 28).CubicTo(54, 22, 52, 22, 50, 26).CubicTo(48, 22, 46, 22, 44, 28).CubicTo(38, 22, 40, 14, 50, 4).Close();
        // Drawn last, the flame covers the start of the arc, since its foot at y = 28 reaches
        // below the ring's top.
        Kit.Outlined(p, flame, Paint.Linear(new Vector2(0, 4), new Vector2(0, 28), Kit.Hex("#FFF3B0"), Kit.Hex("#FF6A2A")), Kit.Hex("#B8401A"), 1.5f);
    }

    private static void StarAt(Painter p, float cx, float cy, float r)
    {
        var star = new VectorPath();
        // Kit.Outlined takes a path, so the corner points are joined into one: the first starts
        // it, the loop adds the rest and Close draws the last edge.
        var points = Kit.StarPoints(cx, cy, r, r * 0.45f, 5);
        star.MoveTo(points[0].X, points[0].Y);
        for (var i = 1; i < points.Length; i++)
        {
            star.LineTo(points[i].X, points[i].Y);
        }

        star.Close();
        p.DrawWithGlow(Kit.Hex("#FFE27A").WithAlpha(0.7f), 6f, q =>
            Kit.Outlined(q, star, Kit.Ball(Kit.Hex("#FFC93A"), cx, cy, r, 1.4f, 0.8f), Kit.Hex("#9A6A10"), 2f));
    }

    /// <summary>
    /// A simpler coin than PaintCoin's, without star or gloss, drawn into a larger picture. Its rim
    /// is thicker in proportion, with a floor of 1.2 units: the bag's small coins of radius 5 to 7
    /// all get 1.2, the one of radius 12 gets 1.92.
    /// </summary>
    private static void CoinAt(Painter p, float x, float y, float r)
    {
        var gold = Kit.Hex("#FFC93A");
        Kit.Outlined(p, new VectorPath().AddCircle(x, y, r), Kit.Ball(gold, x, y, r, 1.35f, 0.8f), Kit.Hex("#9A6A10"), MathF.Max(1.2f, r * 0.16f));
        p.StrokeCircle(x, y, r * 0.7f, MathF.Max(0.8f, r * 0.1f), Kit.Shade(gold, 0.78f));
    }
}
