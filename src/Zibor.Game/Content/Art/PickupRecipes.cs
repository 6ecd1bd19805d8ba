/*
 * Paints pickups, HUD hearts and a dust puff in code and returns them as named sprites. A public
 * method draws from back to front on a canvas of fixed size, in pixels with y growing downward,
 * and ends in ToSprite with a pivot and a number of pixels per unit. Nothing is kept here, so a
 * second call paints again. Coordinates are tied to the canvas size, so changing that size means
 * moving the shapes too. Coin, RoundedStar and HeartPath build the shapes that are used more than
 * once.
 */
using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>Things to pick up and the pieces of the HUD: the money bag, the basket, the star, hearts, dust.</summary>
internal static class PickupRecipes
{
    private const float Ppu = 160f;

    /// <summary>
    /// Heart treats Locked as the default in both its switches, so a new kind would come out with
    /// the padlock and the locked name until it gets its own cases.
    /// </summary>
    public enum HeartKind
    {
        Full,
        Empty,
        Locked,
    }

    public static Sprite MoneyBag()
    {
        // 0.7 units: 112 px at 160 a unit.
        const int s = 112;
        var p = new Painter(s, s);
        Kit.ContactShadow(p, 56, 106, 40, 5, 0.4f);
        var cloth = Kit.Hex("#C98A48");
        var ink = Kit.Hex("#6A3A18");
        var gold = Kit.Hex("#FFC93A");

        // The bag: a round sack gathered at the neck, its mouth flaring above the tie.
        var sack = new VectorPath().MoveTo(42, 40).CubicTo(14, 52, 8, 100, 30, 104).LineTo(82, 104).CubicTo(104, 100, 98, 52, 70, 40).Close();
        Kit.Outlined(p, sack, Kit.Ball(cloth, 56, 74, 40, 1.3f, 0.72f), ink, 3f);
        var mouth = new VectorPath().MoveTo(42, 40).CubicTo(30, 30, 34, 18, 40, 22).QuadraticTo(48, 12, 56, 20).QuadraticTo(64, 12, 72, 22).CubicTo(78, 18, 82, 30, 70, 40).Close();
        Kit.Outlined(p, mouth, Kit.Lit(cloth, 14, 40, 1.25f, 0.85f), ink, 3f);
        Coin(p, 56, 22, 7, gold);
        p.StrokePath(new VectorPath().MoveTo(40, 40).QuadraticTo(56, 46, 72, 40), 6f, Kit.Hex("#C8403A"));
        p.StrokePath(new VectorPath().MoveTo(40, 40).QuadraticTo(56, 46, 72, 40), 2f, Kit.Hex("#FF8A7A"));
        p.StrokePath(new VectorPath().MoveTo(66, 43).QuadraticTo(74, 54, 70, 60), 3f, Kit.Hex("#C8403A"));

        // A big golden coin sign on the front.
        Coin(p, 56, 76, 17, gold);
        p.FillPolygon(Kit.StarPoints(56, 76, 8, 3.5f, 5), Kit.Shade(gold, 0.72f));
        Kit.Gloss(p, 34, 62, 7, 10, 0.45f);

        // A little stack of coins spilled in front.
        foreach (var y in new[] { 102f, 97f, 92f })
        {
            var flat = new VectorPath().AddEllipse(88, y, 13, 5);
            Kit.Outlined(p, flat, Kit.Lit(gold, y - 5, y + 5, 1.3f, 0.8f), Kit.Hex("#9A6A10"), 1.8f);
        }

        p.StrokePath(new VectorPath().AddEllipse(88, 92, 8, 2.5f), 1.2f, Kit.Shade(gold, 0.75f));
        return p.ToSprite("pickup.moneybag", 0.5f, 0.04f, Ppu);
    }

    private static void Coin(Painter p, float x, float y, float r, Color gold)
    {
        // Outline and ring widths follow the radius down to a floor that keeps small coins
        // readable: at r = 17 the outline is 2.72, while at r = 7 it would be 1.12 and is raised
        // to 1.5.
        Kit.Outlined(p, new VectorPath().AddCircle(x, y, r), Kit.Ball(gold, x, y, r, 1.35f, 0.8f), Kit.Hex("#9A6A10"), MathF.Max(1.5f, r * 0.16f));
        p.StrokeCircle(x, y, r * 0.72f, MathF.Max(1f, r * 0.1f), Kit.Shade(gold, 0.78f));
        Kit.Gloss(p, x - (r * 0.35f), y - (r * 0.4f), r * 0.3f, r * 0.22f, 0.8f);
    }

    public static Sprite Basket()
    {
        // 0.9 units: 144 px at 160 a unit.
        const int s = 144;
        var p = new Painter(s, s);
        Kit.ContactShadow(p, 72, 136, 56, 6, 0.4f);
        var wicker = Kit.Hex("#D49A52");
        var ink = Kit.Hex("#6E4218");

        // The handle behind everything.
        p.StrokePath(new VectorPath().MoveTo(24, 72).CubicTo(24, 10, 120, 10, 120, 72), 11f, ink);
        p.StrokePath(new VectorPath().MoveTo(24, 72).CubicTo(24, 10, 120, 10, 120, 72), 6f, Kit.Shade(wicker, 1.1f));
        // Short slanted strokes bind the handle at nine points of the same cubic curve, so the
        // control points here must match the two strokes above. t is taken mid-ninth, from 1/18 to
        // 17/18, which leaves the ends bare; at i = 4, t is 0.5 and the point is (72, 25.5).
        for (var i = 0; i < 9; i++)
        {
            var t = (i + 0.5f) / 9f;
            var u = 1 - t;
            var pt = (u * u * u * new Vector2(24, 72)) + (3 * u * u * t * new Vector2(24, 10)) + (3 * u * t * t * new Vector2(120, 10)) + (t * t * t * new Vector2(120, 72));
            p.StrokeLine(pt.X - 3, pt.Y - 3, pt.X + 3, pt.Y + 3, 1.5f, Kit.Shade(wicker, 0.7f));
        }

        // What is inside: bread, a bottle of milk, grapes, an orange, dates.
        var bottle = new VectorPath().MoveTo(86, 80).LineTo(86, 46).QuadraticTo(86, 38, 92, 34).LineTo(92, 24).LineTo(102, 24).LineTo(102, 34).QuadraticTo(108, 38, 108, 46).LineTo(108, 80).Close();
        Kit.Outlined(p, bottle, Paint.Linear(new Vector2(86, 0), new Vector2(108, 0), Kit.Hex("#FFFFFF"), Kit.Hex("#D6DCE8")), Kit.Hex("#7FA6C9"), 2.5f);
        p.FillRect(91, 20, 12, 6, Kit.Hex("#3E7BE0"));
        p.StrokeLine(91, 44, 91, 74, 3f, Color.White);
        var loaf = new VectorPath().AddEllipse(52, 70, 32, 16);
        Kit.Outlined(p, loaf, Kit.Ball(Kit.Hex("#E8A54C"), 52, 70, 32), Kit.Hex("#8A4A14"), 2.5f);
        foreach (var x in new[] { 36f, 48f, 60f })
        {
            p.StrokeLine(x, 62, x + 8, 74, 2.5f, Kit.Hex("#B8682A"));
        }

        Kit.Gloss(p, 42, 62, 10, 4, 0.5f);
        var orange = Kit.Hex("#F39A22");
        Kit.Outlined(p, new VectorPath().AddCircle(80, 80, 12), Kit.Ball(orange, 80, 80, 12), Kit.Ink(orange), 2f);
        foreach (var (x, y) in new[] { (108f, 78f), (116f, 82f), (112f, 88f), (120f, 90f) })
        {
            Kit.Outlined(p, new VectorPath().AddCircle(x, y, 5.5f), Kit.Ball(Kit.Hex("#9A4FC8"), x, y, 5.5f), Kit.Hex("#4A2070"), 1.5f);
        }

        // The basket's woven body, lit on the left, with a band of colour.
        var body = new VectorPath().MoveTo(12, 80).LineTo(132, 80).LineTo(118, 130).QuadraticTo(72, 136, 26, 130).Close();
        // Painted after the goods, so it hides what the loaf, orange and grapes have below y = 80
        // and they seem to sit inside.
        Kit.Outlined(p, body, Kit.LitBox(wicker, 12, 80, 120, 54, 1.25f, 0.75f), ink, 3f);
        for (var row = 0; row < 4; row++)
        {
            var y = 90 + (row * 10f);
            for (var i = 0; i < 12; i++)
            {
                // Odd rows shift by 4.75, half the 9.5 step, so the patches overlap like bricks.
                var x = 20 + (i * 9.5f) + ((row & 1) * 4.75f) + (row * 1.2f);
                // The limits close in by 3.5 a row because the body narrows downward. Row 0 keeps
                // 20 to 115 and drops 124.5; row 3 drops 28.35, just short of its limit of 28.5,
                // and keeps 37.85 to 104.35.
                if (x < 18 + (row * 3.5f) || x > 124 - (row * 3.5f))
                {
                    continue;
                }

                p.FillRoundedRect(x, y - 3, 7, 6, 2.5f, Kit.Shade(wicker, row % 2 == 0 ? 1.15f : 0.9f));
            }
        }

        // At y = 108 the body spans about 19.8 to 124.2, which the band's 20 to 124 fits; moving
        // the band up or down needs a new width.
        p.FillRect(20, 108, 104, 6, Kit.Hex("#D8453A"));
        p.StrokeLine(10, 81, 134, 81, 7f, Kit.Shade(wicker, 1.2f));
        p.StrokeLine(10, 81, 134, 81, 2f, ink);
        return p.ToSprite("pickup.basket", 0.5f, 0.04f, Ppu);
    }

    public static Sprite StarPickup()
    {
        // 0.7 units: 112 px at 160 a unit; pivot centre, so it can spin about itself.
        const int s = 112;
        var p = new Painter(s, s);
        var gold = Kit.Hex("#FFCB2E");
        var star = RoundedStar(56, 58, 44, 21, 5);
        p.DrawWithGlow(Kit.Hex("#FFE680").WithAlpha(0.8f), 14f, q => q.FillPath(star, gold), 1f, drawContent: false);
        Kit.Outlined(p, star, Kit.Ball(gold, 56, 58, 44, 1.35f, 0.78f), Kit.Hex("#B8720E"), 3.5f);
        p.FillPath(RoundedStar(56, 58, 30, 14, 5), Kit.Shade(gold, 1.18f).WithAlpha(0.6f));

        // A friendly face.
        p.FillEllipse(47, 56, 3.5f, 5.5f, Kit.Hex("#6A3A0E"));
        p.FillEllipse(65, 56, 3.5f, 5.5f, Kit.Hex("#6A3A0E"));
        p.FillCircle(46, 54, 1.4f, Color.White);
        p.FillCircle(64, 54, 1.4f, Color.White);
        p.StrokePath(new VectorPath().MoveTo(48, 66).QuadraticTo(56, 73, 64, 66), 2.5f, Kit.Hex("#6A3A0E"));
        p.FillEllipse(40, 65, 4, 2.5f, Kit.Hex("#FF8A5A").WithAlpha(0.55f));
        p.FillEllipse(72, 65, 4, 2.5f, Kit.Hex("#FF8A5A").WithAlpha(0.55f));
        Kit.Gloss(p, 40, 40, 8, 5, 0.8f);
        return p.ToSprite("pickup.star", 0.5f, 0.5f, Ppu);
    }

    /// <summary>A star whose tips and notches are rounded a little, softer and friendlier than a sharp one.</summary>
    private static VectorPath RoundedStar(float cx, float cy, float outer, float inner, int points)
    {
        var pts = Kit.StarPoints(cx, cy, outer, inner, points);
        var path = new VectorPath();
        var n = pts.Length;
        for (var i = 0; i < n; i++)
        {
            // Adding n before taking the remainder keeps the index from going negative: with 10
            // points, point 0 has point 9 before it.
            var prev = pts[(i + n - 1) % n];
            var cur = pts[i];
            var next = pts[(i + 1) % n];
            // A corner is cut back along both edges, and a curve with the corner as its control
            // point bridges the cut. An edge loses 0.18 at one end and 0.12 at the other, leaving
            // 70 percent straight; the two must add up to less than 1 or the cuts would overlap.
            var round = (i & 1) == 0 ? 0.18f : 0.12f;
            var a = Vector2.Lerp(cur, prev, round);
            var b = Vector2.Lerp(cur, next, round);
            // The path opens at the first cut, not at the corner, so Close can join the last curve
            // to it with a straight edge.
            if (i == 0)
            {
                path.MoveTo(a.X, a.Y);
            }
            else
            {
                path.LineTo(a.X, a.Y);
            }

            path.QuadraticTo(cur.X, cur.Y, b.X, b.Y);
        }

        return path.Close();
    }

    public static Sprite Heart(HeartKind kind)
    {
        // HUD pieces are 80 canvas pixels: painted at that size, 100 a unit.
        const int s = 80;
        var p = new Painter(s, s);
        var heart = HeartPath(40, 42, 34);
        switch (kind)
        {
            case HeartKind.Full:
                var red = Kit.Hex("#F0413E");
                p.DrawWithShadow(new Color(0.3f, 0.05f, 0.1f, 0.45f), 4f, 1.5f, 2.5f, q =>
                    Kit.Outlined(q, heart, Kit.Ball(red, 40, 42, 34, 1.35f, 0.72f), Kit.Hex("#8A1428"), 3.5f));
                Kit.Gloss(p, 26, 27, 8, 6, 0.85f);
                p.FillCircle(55, 24, 2.5f, Color.White.WithAlpha(0.7f));
                break;
            case HeartKind.Empty:
                p.FillPath(heart, new Color(0.15f, 0.1f, 0.25f, 0.45f));
                p.StrokePath(heart, 4f, Kit.Hex("#F4E6E8"));
                p.StrokePath(HeartPath(40, 42, 27), 1.5f, Color.White.WithAlpha(0.35f));
                break;
            default:
                var grey = Kit.Hex("#9A97A8");
                Kit.Outlined(p, heart, Kit.Ball(grey, 40, 42, 34, 1.25f, 0.75f), Kit.Hex("#4E4A60"), 3.5f);

                // A golden padlock over it.
                var gold = Kit.Hex("#F2B63A");
                // The legs stand at 40 - 9 and 40 + 9, where the half circle starts and ends. They
                // run down to y = 46, and the lock's body, drawn afterwards from y = 43, covers
                // their ends.
                p.StrokePath(new VectorPath().MoveTo(31, 46).LineTo(31, 36).Arc(40, 36, 9, 9, 180f, 180f).LineTo(49, 46), 5f, Kit.Hex("#6A4A10"));
                p.StrokePath(new VectorPath().MoveTo(31, 46).LineTo(31, 36).Arc(40, 36, 9, 9, 180f, 180f).LineTo(49, 46), 2.5f, Kit.Hex("#D8DCE8"));
                Kit.Outlined(p, new VectorPath().AddRoundedRect(25, 43, 30, 23, 5), Kit.LitBox(gold, 25, 43, 30, 23, 1.3f, 0.8f), Kit.Hex("#6A4A10"), 2.5f);
                p.FillCircle(40, 52, 3.5f, Kit.Hex("#6A4A10"));
                p.FillRect(38.8f, 52, 2.4f, 8, Kit.Hex("#6A4A10"));
                break;
        }

        var name = kind switch
        {
            HeartKind.Full => "hud.heart",
            HeartKind.Empty => "hud.heart.empty",
            _ => "hud.heart.locked",
        };
        return p.ToSprite(name, 0.5f, 0.5f, 100f);
    }

    private static VectorPath HeartPath(float cx, float cy, float r)
    {
        // Two lobes and a soft point, r being half the width.
        var top = cy - (r * 0.55f);
        // The left half runs from the notch down to the point, and the right half mirrors it back
        // up. At cx - r and cx + r the control points lie straight above and below, so the curves
        // join without a kink. With cy = 42 and r = 27 the notch is at y = 33.9 and the point at
        // 71.7.
        return new VectorPath().MoveTo(cx, top + (r * 0.25f))
            .CubicTo(cx - (r * 0.1f), top - (r * 0.35f), cx - r, top - (r * 0.4f), cx - r, top + (r * 0.3f))
            .CubicTo(cx - r, top + (r * 0.95f), cx - (r * 0.35f), top + (r * 1.3f), cx, top + (r * 1.65f))
            .CubicTo(cx + (r * 0.35f), top + (r * 1.3f), cx + r, top + (r * 0.95f), cx + r, top + (r * 0.3f))
            .CubicTo(cx + r, top - (r * 0.4f), cx + (r * 0.1f), top - (r * 0.35f), cx, top + (r * 0.25f)).Close();
    }

    public static Sprite Dust()
    {
        const int s = 64;
        var p = new Painter(s, s);
        var puff = Kit.Hex("#F3DDB8");
        p.DrawWithGlow(puff, 8f, q =>
        {
            q.FillCircle(26, 36, 13, puff);
            q.FillCircle(40, 32, 11, puff);
            q.FillCircle(33, 24, 10, puff);
        }, 1f, drawContent: false);
        // The gradient centres sit up and left of the puffs, so the light seems to come from
        // there. This one is 5 pixels off: the near edge is 7 away and stays fairly solid, the far
        // edge is 17 away, past the radius of 15, and drops to 0.4 alpha.
        p.FillCircle(27, 35, 12, Paint.Radial(new Vector2(24, 31), 15, puff, puff.WithAlpha(0.4f)));
        p.FillCircle(40, 32, 10, Paint.Radial(new Vector2(37, 29), 12, puff, puff.WithAlpha(0.4f)));
        p.FillCircle(33, 25, 9, Paint.Radial(new Vector2(30, 22), 11, Kit.Hex("#FFF6E4"), puff.WithAlpha(0.4f)));
        return p.ToSprite("fx.dust", 0.5f, 0.5f, 100f);
    }
}
