/*
 * Paints ten dishes, each as a new sprite whenever its method is called. A dish method takes a
 * canvas with the shadow already on it from Start, paints its shapes from back to front, and
 * returns through Finish, which makes the sprite and adds the dark rim. Three dishes stand on the
 * shared Plate, and Triangle and Spiral paint the shapes that repeat within a dish. Coordinates
 * are pixels of the square, y growing downward, with the middle at x = 64. Nothing is kept between
 * calls, so a caller that reuses a dish should hold its sprite.
 */
using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>
/// The dishes of the evening meal the hero runs past: each 128 px square at 160 px a unit (0.8
/// units), pivot bottom-centre, standing on a soft shadow. Each has its own silhouette and colour so
/// it reads at a glance at 80 px.
/// </summary>
internal static class FoodRecipes
{
    /// <summary>
    /// The dishes are drawn with fixed pixel coordinates for this size. Changing it alone would
    /// crop them or leave empty space, not scale them.
    /// </summary>
    private const int Size = 128;
    /// <summary>
    /// Used only in Finish, so a change here alters the size in the world and leaves the drawing as
    /// it is.
    /// </summary>
    private const float Ppu = 160f;

    /// <summary>
    /// Methods, not sprites: nothing is painted until an entry is called, and by then the colour
    /// fields below, which are initialised after this one, are set. A new dish must be added here
    /// to be found through the list.
    /// </summary>
    public static readonly Func<Sprite>[] All =
    [
        Dates, Soup, Bread, Pastry, HoneySweets, FruitBowl, Milk, Teapot, Tagine, Watermelon,
    ];

    private static readonly Color Porcelain = Kit.Hex("#F4F1EA");
    private static readonly Color Blue = Kit.Hex("#2F6FC4");

    /// <summary>The dark rim round every dish, so it stands out from any street and sky.</summary>
    private static readonly Color Rim = Kit.Hex("#24121A").WithAlpha(0.92f);

    /// <summary>
    /// The outline is added to the finished sprite, after the last shape, so it follows the whole
    /// picture and not the separate parts. The call's result is not used: it has to work on the
    /// sprite itself.
    /// </summary>
    private static Sprite Finish(Painter p, string name)
    {
        var sprite = p.ToSprite("food." + name, 0.5f, 0f, Ppu);
        HazardArt.Outline(sprite, Rim, 3);
        return sprite;
    }

    /// <summary>A plate seen from a little above, its rim painted with a ring of blue.</summary>
    private static void Plate(Painter p, float cx, float cy, float rx, float ry, Color glaze, Color pattern)
    {
        p.FillEllipse(cx, cy + (ry * 0.35f), rx * 0.55f, ry * 0.6f, Kit.Shade(glaze, 0.72f));
        var rim = new VectorPath().AddEllipse(cx, cy, rx, ry);
        // The rim goes from light at the top to dark at the bottom (1.05 to 0.8). The well painted
        // next runs the other way (0.88 to 1.05), which makes it look sunk.
        Kit.Outlined(p, rim, Kit.Lit(glaze, cy - ry, cy + ry, 1.05f, 0.8f), Kit.Shade(glaze, 0.55f), 2.5f);
        p.FillEllipse(cx, cy + 1, rx * 0.72f, ry * 0.62f, Kit.Lit(glaze, cy - ry, cy + ry, 0.88f, 1.05f));
        // The ring, at 0.86 of the width, lies on the rim between the well, which ends at 0.72,
        // and the dots at 0.93.
        p.StrokePath(new VectorPath().AddEllipse(cx, cy, rx * 0.86f, ry * 0.8f), 2f, pattern.WithAlpha(0.85f));
        for (var i = 0; i < 14; i++)
        {
            // Fourteen equal steps of a full turn; i stops at 13 because step 14 would fall on the
            // first dot again.
            var a = i * MathF.Tau / 14f;
            p.FillCircle(cx + (MathF.Cos(a) * rx * 0.93f), cy + (MathF.Sin(a) * ry * 0.9f), 1.4f, pattern);
        }
    }

    /// <summary>
    /// The shadow goes on first so that the dish covers its middle. Callers pass a width to suit
    /// the base: 36 for the glass of milk, 54 for the plate of dates.
    /// </summary>
    private static Painter Start(float shadowWidth = 50f)
    {
        var p = new Painter(Size, Size);
        Kit.ContactShadow(p, 64, 120, shadowWidth, 7, 0.4f);
        return p;
    }

    public static Sprite Dates()
    {
        var p = Start(54);
        Plate(p, 64, 106, 56, 15, Porcelain, Blue);
        var date = Kit.Hex("#8A3E1C");

        // A little pyramid of glossy dates.
        (float X, float Y, float A)[] pile =
        [
            (34, 98, -18), (54, 102, 8), (76, 101, -10), (96, 97, 16),
            (44, 86, 12), (66, 87, -14), (86, 85, 20),
            (56, 73, -6), (76, 73, 14),
            (66, 61, 4),
        ];
        // The pile is listed from the bottom row up, four, three, two and one, so each higher date
        // is painted over those it rests on. Keep that order when adding one.
        foreach (var (x, y, a) in pile)
        {
            p.PushTransform();
            // Moving before turning makes each date turn about its own centre, and its gloss turns
            // with it. The pop at the end of the loop is needed, or the next date would be placed
            // relative to this one.
            p.Translate(x, y);
            p.Rotate(a);
            var shell = new VectorPath().AddEllipse(0, 0, 14, 8);
            Kit.Outlined(p, shell, Kit.Ball(date, 0, 0, 14, 1.45f, 0.7f), Kit.Hex("#4A1A0C"), 2f);
            p.StrokePath(new VectorPath().MoveTo(-7, 2).QuadraticTo(0, 5, 8, 1), 1.2f, Kit.Hex("#5A2410").WithAlpha(0.7f));
            Kit.Gloss(p, -5, -3.5f, 5, 2.2f, 0.75f);
            p.PopTransform();
        }

        // A sprig of green.
        var leaf = Kit.Hex("#4DAA4A");
        Kit.Outlined(p, new VectorPath().MoveTo(88, 60).QuadraticTo(100, 48, 112, 52).QuadraticTo(102, 62, 88, 60).Close(), Kit.Lit(leaf, 48, 62), Kit.Ink(leaf), 1.5f);
        return Finish(p, "dates");
    }

    /// <summary>
    /// Works from the foot up to the rim. The belly ends in a flat edge at y = 66 from x = 14 to
    /// 114, just the width of the rim ellipse (64 ± 50), which is painted later and covers that
    /// edge. Move or widen one and the other must follow.
    /// </summary>
    public static Sprite Soup()
    {
        var p = Start(44);
        var bowl = Kit.Hex("#2C8FB0");
        var inside = Kit.Hex("#E9F3F0");

        // The foot, the bowl's belly and its patterned band.
        Kit.Outlined(p, new VectorPath().AddEllipse(64, 112, 22, 6), Kit.Shade(bowl, 0.7f), Kit.Ink(bowl), 2f);
        var belly = new VectorPath().MoveTo(14, 66).CubicTo(16, 100, 40, 114, 64, 114).CubicTo(88, 114, 112, 100, 114, 66).Close();
        Kit.Outlined(p, belly, Kit.LitBox(bowl, 14, 66, 100, 48, 1.3f, 0.75f), Kit.Ink(bowl), 2.5f);
        p.StrokePath(new VectorPath().MoveTo(20, 84).CubicTo(40, 96, 88, 96, 108, 84), 4f, Kit.Hex("#F2C14E"));
        for (var i = 0; i < 7; i++)
        {
            var x = 28 + (i * 12f);
            // Follows the yellow band's bend: 88 at both ends and 93 at i = 3. The stars are then
            // set 9 px lower, which puts them under the band.
            var y = 88 + (MathF.Sin((i / 6f) * MathF.PI) * 5f);
            p.FillPolygon(Kit.StarPoints(x, y + 9, 3.5f, 1.6f, 4), Color.White.WithAlpha(0.9f));
        }

        Kit.Gloss(p, 30, 78, 8, 4, 0.5f);

        // The rim and the soup, red-orange with herbs and a little cream.
        Kit.Outlined(p, new VectorPath().AddEllipse(64, 66, 50, 13), inside, Kit.Ink(bowl), 2.5f);
        var soup = Kit.Hex("#D9552A");
        // At 43 by 9.5 the soup stays inside the 50 by 13 rim, so a lip of the bowl shows. The
        // gradient's centre is left of the middle, to agree with the light.
        p.FillEllipse(64, 67, 43, 9.5f, Paint.Radial(new Vector2(54, 64), 44, Kit.Hex("#F08A3E"), soup));
        p.FillEllipse(76, 66, 8, 3, Kit.Hex("#FFE3C0").WithAlpha(0.85f));
        for (var i = 0; i < 11; i++)
        {
            // The box from 32 to 96 and 63 to 72 lies wholly within the soup's ellipse, corners
            // included, so no herb's centre lands on the rim. Across and down use separate noise
            // channels, 91 and 92, so that the two are not tied together.
            p.FillEllipse(Kit.Noise(i, 91, 32, 96), Kit.Noise(i, 92, 63, 72), 2f, 1.1f, Kit.Hex("#3D8B3D"));
        }

        // Steam rising in soft curls.
        p.DrawWithGlow(Color.White.WithAlpha(0.5f), 5f, q =>
        {
            foreach (var (x, phase) in new[] { (46f, 0f), (64f, 1.6f), (82f, 3f) })
            {
                // Each curl climbs eight steps of 5.5 px, from y = 56 to 12, and sways up to 5 px
                // to a side. The phase shifts the sway, so the three wisps do not run in parallel.
                var curl = new VectorPath().MoveTo(x, 56);
                for (var k = 1; k <= 8; k++)
                {
                    var y = 56 - (k * 5.5f);
                    curl.LineTo(x + (MathF.Sin((k * 0.9f) + phase) * 5f), y);
                }

                q.StrokePath(curl, 4f, Color.White.WithAlpha(0.55f));
            }
        }, 1f);
        return Finish(p, "soup");
    }

    public static Sprite Bread()
    {
        var p = Start(52);
        var crust = Kit.Hex("#D98E3A");
        var top = Kit.Hex("#EDB45C");

        // A round loaf seen at a tilt: its side, then the domed top with its pattern of docking marks.
        var side = new VectorPath().AddEllipse(64, 88, 56, 30);
        Kit.Outlined(p, side, Kit.Shade(crust, 0.85f), Kit.Ink(crust), 2.5f);
        var face = new VectorPath().AddEllipse(64, 80, 54, 28);
        p.FillPath(face, Paint.Radial(new Vector2(48, 66), 64, new Gradient(
            new GradientKey(0f, Kit.Shade(top, 1.3f)),
            new GradientKey(0.5f, top),
            new GradientKey(1f, crust))));
        p.StrokePath(face, 2f, Kit.Shade(crust, 0.7f));

        // Browned patches, a ring of marks and seeds, and a floury shine.
        for (var i = 0; i < 9; i++)
        {
            p.FillEllipse(Kit.Noise(i, 93, 26, 102), Kit.Noise(i, 94, 64, 96), Kit.Noise(i, 95, 4, 8), 2.5f, Kit.Hex("#B8682A").WithAlpha(0.35f));
        }

        p.StrokePath(new VectorPath().AddEllipse(64, 80, 34, 17), 2f, Kit.Hex("#B8682A").WithAlpha(0.7f));
        for (var i = 0; i < 12; i++)
        {
            // Twelve marks, 30 degrees apart. Their radii, 22 and 11, keep the two-to-one ratio of
            // the ring round them (34 and 17), so both seem to lie on the same tilted top.
            var a = i * MathF.Tau / 12f;
            p.FillCircle(64 + (MathF.Cos(a) * 22), 80 + (MathF.Sin(a) * 11), 1.8f, Kit.Hex("#9A5020"));
        }

        for (var i = 0; i < 26; i++)
        {
            var a = Kit.Noise(i, 96) * MathF.Tau;
            // The square root spreads the seeds evenly over the area. A noise of 0.25 gives half
            // the radius, and the inner half holds a quarter of the area; without the root the
            // seeds would crowd in the middle.
            var d = MathF.Sqrt(Kit.Noise(i, 97));
            p.FillEllipse(64 + (MathF.Cos(a) * d * 46), 80 + (MathF.Sin(a) * d * 22), 1.3f, 0.8f, Kit.Hex("#3A2418"));
        }

        Kit.Gloss(p, 44, 68, 16, 6, 0.45f);
        return Finish(p, "bread");
    }

    public static Sprite Pastry()
    {
        var p = Start(50);
        Plate(p, 64, 108, 54, 13, Porcelain, Kit.Hex("#C8463A"));
        var gold = Kit.Hex("#E8A13E");

        // Two crisp triangles, the back one leaning on the front one.
        Triangle(p, 80, 88, 30, -22, Kit.Shade(gold, 0.9f));
        Triangle(p, 52, 96, 36, 12, gold);

        // A wedge of lemon on the side.
        var lemon = Kit.Hex("#F7D33A");
        // Sweeping 180 degrees on from 180 takes the arc over the top, so the wedge lies flat on y
        // = 104. The pale flesh below uses radii of 9 and 6 against 14 and 10, which leaves the
        // yellow as peel.
        var wedge = new VectorPath().MoveTo(96, 104).Arc(104, 104, 14, 10, 180f, 180f).Close();
        Kit.Outlined(p, wedge, Kit.Lit(lemon, 94, 104), Kit.Ink(lemon), 2f);
        p.FillPath(new VectorPath().MoveTo(99, 103).Arc(104, 104, 9, 6, 180f, 180f).Close(), Kit.Hex("#FFF2A8"));
        return Finish(p, "pastry");
    }

    /// <summary>
    /// Draws upright round a local origin in the middle of the base, with the tip at negative y,
    /// then places and turns the whole. The tip's curve bends towards -1.5 * size from ends at
    /// -1.35 * size, so it peaks at -1.425 * size, about 51 px up for size 36.
    /// </summary>
    private static void Triangle(Painter p, float cx, float baseY, float size, float turn, Color gold)
    {
        p.PushTransform();
        p.Translate(cx, baseY);
        p.Rotate(turn);
        var tri = new VectorPath().MoveTo(-size, 0).QuadraticTo(-size - 4, 6, -size + 6, 6)
            .LineTo(size - 6, 6).QuadraticTo(size + 4, 6, size, 0)
            .LineTo(4, -size * 1.35f).QuadraticTo(0, -size * 1.5f, -4, -size * 1.35f).Close();
        Kit.Outlined(p, tri, Kit.LitBox(gold, -size, -size * 1.5f, size * 2, size * 1.5f, 1.3f, 0.78f), Kit.Hex("#8A4A14"), 2.5f);

        // Blisters of the fried leaf and a folded edge.
        for (var i = 0; i < 10; i++)
        {
            // The first index starts from cx, 240 for the back pastry and 156 for the front one,
            // so their blisters fall in different places.
            var u = Kit.Noise((int)(cx * 3) + i, 98, -0.7f, 0.7f);
            var v = Kit.Noise((int)(cx * 3) + i, 99, 0.1f, 0.85f);
            // Multiplying by 1 - v narrows the spread towards the tip, as the pastry does. For
            // size 36 a blister may lie 22.7 px from the middle at v = 0.1 but only 3.8 px at v =
            // 0.85.
            p.FillCircle(u * size * (1 - v), -v * size * 1.3f, Kit.Noise(i, 100, 1.5f, 3f), Kit.Shade(gold, 1.35f).WithAlpha(0.8f));
        }

        p.StrokeLine(-size + 8, -2, -2, -size * 1.2f, 2f, Kit.Shade(gold, 0.7f).WithAlpha(0.8f));
        p.PopTransform();
    }

    public static Sprite HoneySweets()
    {
        var p = Start(50);
        Plate(p, 64, 110, 58, 13, Porcelain, Kit.Hex("#2E9A6A"));
        var honey = Kit.Hex("#F08A1C");

        // Spirals of fried batter soaked in honey, piled three high.
        Spiral(p, 38, 94, 22, honey);
        Spiral(p, 90, 94, 22, honey);
        Spiral(p, 64, 100, 22, Kit.Shade(honey, 0.95f));
        Spiral(p, 50, 72, 22, Kit.Shade(honey, 1.05f));
        Spiral(p, 78, 72, 22, Kit.Shade(honey, 1.02f));
        Spiral(p, 64, 50, 24, Kit.Shade(honey, 1.1f));

        // Drips of honey and sesame.
        var drip = Kit.Hex("#FFB52E").WithAlpha(0.85f);
        p.FillPath(new VectorPath().MoveTo(60, 104).QuadraticTo(62, 112, 63, 116).QuadraticTo(57, 114, 60, 104).Close(), drip);
        for (var i = 0; i < 22; i++)
        {
            p.FillEllipse(Kit.Noise(i, 101, 24, 104), Kit.Noise(i, 102, 40, 106), 1.6f, 1f, Kit.Hex("#FFF3D6"));
        }

        return Finish(p, "honeysweets");
    }

    /// <summary>
    /// Builds the coil as 60 short lines over 2.25 turns, about 27 to a turn, while the radius
    /// grows from 0.15 r to r. Heights are scaled by 0.55 so that it seems to lie flat. For r = 22
    /// the turns are about 8.3 px apart sideways, close to the 8.5 px outer stroke, so the coils
    /// touch; a much larger r would open gaps.
    /// </summary>
    private static void Spiral(Painter p, float cx, float cy, float r, Color c)
    {
        var path = new VectorPath();
        const int steps = 60;
        for (var i = 0; i <= steps; i++)
        {
            // The cast is needed: whole-number division would give 0 for each step but the last.
            var t = i / (float)steps;
            var a = t * MathF.Tau * 2.25f;
            var rr = r * (0.15f + (0.85f * t));
            var x = cx + (MathF.Cos(a) * rr);
            var y = cy + (MathF.Sin(a) * rr * 0.55f);
            if (i == 0)
            {
                path.MoveTo(x, y);
            }
            else
            {
                path.LineTo(x, y);
            }
        }

        // One path stroked three times, from wide to narrow. The 5.5 px body leaves 1.5 px of the
        // dark stroke on either side as an outline, and the thin pale line makes the shine.
        p.StrokePath(path, 8.5f, Kit.Hex("#8A3A08"));
        p.StrokePath(path, 5.5f, Paint.Linear(new Vector2(cx - r, cy - r), new Vector2(cx + r, cy + r), Kit.Shade(c, 1.3f), Kit.Shade(c, 0.85f)));
        p.StrokePath(path, 1.6f, Kit.Hex("#FFE6A0").WithAlpha(0.7f));
    }

    public static Sprite FruitBowl()
    {
        var p = Start(46);
        var wood = Kit.Hex("#B86A32");

        // Fruit first (the bowl's front rim covers their bottoms).
        var grape = Kit.Hex("#8CC63F");
        foreach (var (x, y) in new[] { (84f, 58f), (94f, 60f), (88f, 66f), (98f, 68f), (80f, 66f), (92f, 74f), (84f, 74f) })
        {
            Kit.Outlined(p, new VectorPath().AddCircle(x, y, 6), Kit.Ball(grape, x, y, 6), Kit.Ink(grape), 1.5f);
            Kit.Gloss(p, x - 2, y - 2, 2, 1.5f, 0.8f);
        }

        var banana = Kit.Hex("#F7D03C");
        // A long curve down and back with a short one at the right end. Its upper right corner,
        // (84, 52), is where the stem below begins, so move the two together.
        var bananaPath = new VectorPath().MoveTo(26, 56).QuadraticTo(50, 78, 84, 52).QuadraticTo(86, 56, 82, 60).QuadraticTo(50, 88, 22, 60).Close();
        Kit.Outlined(p, bananaPath, Kit.Lit(banana, 52, 76), Kit.Ink(banana), 2f);
        p.StrokeLine(84, 52, 88, 48, 3f, Kit.Hex("#6A4A1A"));

        var orange = Kit.Hex("#F39A22");
        Kit.Outlined(p, new VectorPath().AddCircle(44, 70, 17), Kit.Ball(orange, 44, 70, 17), Kit.Ink(orange), 2f);
        Kit.Gloss(p, 38, 63, 5, 3.5f, 0.7f);
        p.FillCircle(47, 56, 1.8f, Kit.Hex("#6A8A2A"));

        var apple = Kit.Hex("#DE3A3A");
        Kit.Outlined(p, new VectorPath().MoveTo(70, 58).CubicTo(56, 50, 50, 70, 58, 82).CubicTo(64, 90, 70, 86, 72, 86).CubicTo(74, 86, 80, 90, 86, 82).CubicTo(94, 70, 86, 50, 72, 58).Close(),
            Kit.Ball(apple, 72, 70, 16), Kit.Ink(apple), 2f);
        p.StrokeLine(71, 58, 73, 50, 2.5f, Kit.Hex("#5A3A1A"));
        Kit.Outlined(p, new VectorPath().MoveTo(73, 52).QuadraticTo(80, 44, 86, 48).QuadraticTo(80, 54, 73, 52).Close(), Kit.Hex("#4DAA4A"), 1.2f);
        Kit.Gloss(p, 64, 64, 4, 3, 0.7f);

        // The bowl: carved wood, lit on the left.
        var bowl = new VectorPath().MoveTo(12, 80).CubicTo(16, 104, 40, 112, 64, 112).CubicTo(88, 112, 112, 104, 116, 80).Close();
        // Covers the parts of the fruit that reach below y = 80, such as the orange, which ends at
        // 87. It must stay after the fruit.
        Kit.Outlined(p, bowl, Kit.LitBox(wood, 12, 80, 104, 32, 1.3f, 0.75f), Kit.Ink(wood), 2.5f);
        // The brim is a 5 px light stroke with a thin ink line along its middle, laid over the
        // bowl's flat upper edge.
        p.StrokeLine(12, 80, 116, 80, 5f, Kit.Shade(wood, 1.25f));
        p.StrokeLine(12, 80, 116, 80, 1.5f, Kit.Ink(wood));
        p.StrokePath(new VectorPath().MoveTo(22, 92).CubicTo(40, 100, 88, 100, 106, 92), 2f, Kit.Shade(wood, 0.75f));
        Kit.Outlined(p, new VectorPath().AddRoundedRect(46, 110, 36, 8, 3), Kit.Shade(wood, 0.8f), Kit.Ink(wood), 2f);
        return Finish(p, "fruitbowl");
    }

    public static Sprite Milk()
    {
        var p = Start(36);
        var glassInk = Kit.Hex("#7FA6C9");

        // A tall glass of milk: the milk's body, its surface, then the glass over it.
        var milk = new VectorPath().MoveTo(40, 34).LineTo(88, 34).LineTo(83, 112).QuadraticTo(64, 118, 45, 112).Close();
        // Both points have y = 0, so the colour changes only from left to right, brightest on the
        // side the light comes from.
        p.FillPath(milk, Paint.Linear(new Vector2(40, 0), new Vector2(88, 0), new Gradient(
            new GradientKey(0f, Kit.Hex("#FFFFFF")),
            new GradientKey(0.6f, Kit.Hex("#F2F0EA")),
            new GradientKey(1f, Kit.Hex("#D9DCE6")))));
        p.FillEllipse(64, 34, 24, 5.5f, Kit.Hex("#FFFFFF"));
        p.StrokePath(new VectorPath().AddEllipse(64, 34, 24, 5.5f), 1.5f, Kit.Hex("#D8DCE8"));
        // The glass starts at y = 20 and the milk at 34, which leaves 14 px unfilled at the top.
        // Its thin tint comes over the milk, so the milk seems to be inside.
        var glass = new VectorPath().MoveTo(36, 20).LineTo(92, 20).LineTo(86, 114).QuadraticTo(64, 121, 42, 114).Close();
        p.FillPath(glass, Kit.Hex("#CFE6FF").WithAlpha(0.18f));
        p.StrokePath(glass, 3f, glassInk);
        p.StrokePath(new VectorPath().AddEllipse(64, 20, 28, 5.5f), 2.5f, glassInk);
        p.FillEllipse(64, 20, 27, 4.5f, Kit.Hex("#E8F4FF").WithAlpha(0.4f));

        // Reflections down the glass, from the light on the left.
        p.StrokeLine(46, 28, 50, 104, 5f, Color.White.WithAlpha(0.75f));
        p.StrokeLine(56, 40, 57, 70, 2f, Color.White.WithAlpha(0.55f));

        // A date beside it, for the meal.
        p.PushTransform();
        // The date is drawn round (0, 0) and then moved, so its shading and gloss tilt with it.
        // Coming after the glass, it lies in front.
        p.Translate(100, 112);
        p.Rotate(-12);
        Kit.Outlined(p, new VectorPath().AddEllipse(0, 0, 13, 7), Kit.Ball(Kit.Hex("#8A3E1C"), 0, 0, 13, 1.45f, 0.7f), Kit.Hex("#4A1A0C"), 2f);
        Kit.Gloss(p, -4, -3, 4, 2, 0.75f);
        p.PopTransform();
        return Finish(p, "milk");
    }

    public static Sprite Teapot()
    {
        var p = Start(40);
        var silver = Kit.Hex("#C5CEDD");
        var ink = Kit.Hex("#4E5A74");

        // The long curved spout (facing left), the handle, the belly, the domed lid.
        var spout = new VectorPath().MoveTo(42, 86).CubicTo(28, 84, 22, 62, 8, 46).LineTo(14, 42).CubicTo(30, 56, 36, 70, 48, 72).Close();
        Kit.Outlined(p, spout, Kit.LitBox(silver, 8, 42, 40, 44), ink, 2.5f);
        // The handle is the same curve stroked twice: 7 px of ink under 3.5 px of silver leaves an
        // outline of 1.75 px on either side. Change both paths together.
        p.StrokePath(new VectorPath().MoveTo(88, 64).CubicTo(118, 58, 118, 102, 90, 98), 7f, ink);
        p.StrokePath(new VectorPath().MoveTo(88, 64).CubicTo(118, 58, 118, 102, 90, 98), 3.5f, silver);

        Kit.Outlined(p, new VectorPath().AddRoundedRect(46, 106, 36, 10, 3), Kit.Shade(silver, 0.8f), ink, 2f);
        var belly = new VectorPath().MoveTo(50, 58).CubicTo(30, 70, 30, 108, 64, 108).CubicTo(98, 108, 98, 70, 78, 58).Close();
        Kit.Outlined(p, belly, Kit.Ball(silver, 64, 84, 30, 1.4f, 0.7f), ink, 2.5f);

        // Engraved bands and a golden star on the belly.
        p.StrokePath(new VectorPath().MoveTo(38, 76).CubicTo(50, 82, 78, 82, 90, 76), 2f, Kit.Shade(silver, 0.7f));
        p.StrokePath(new VectorPath().MoveTo(36, 96).CubicTo(50, 101, 78, 101, 92, 96), 2f, Kit.Shade(silver, 0.7f));
        p.FillPolygon(Kit.StarPoints(64, 88, 7, 3.5f, 8), Kit.Hex("#E3B84A"));
        Kit.Outlined(p, new VectorPath().AddRoundedRect(48, 52, 32, 8, 3), Kit.Shade(silver, 0.9f), ink, 2f);
        var lid = new VectorPath().MoveTo(50, 53).CubicTo(50, 36, 58, 34, 64, 22).CubicTo(70, 34, 78, 36, 78, 53).Close();
        Kit.Outlined(p, lid, Kit.Ball(silver, 64, 42, 16, 1.4f, 0.7f), ink, 2.5f);
        // The knob reaches down to 24.5 and so covers the lid's pointed tip at 22.
        Kit.Outlined(p, new VectorPath().AddCircle(64, 20, 4.5f), Kit.Ball(silver, 64, 20, 4.5f), ink, 2f);
        Kit.Gloss(p, 48, 74, 7, 10, 0.8f);
        Kit.Gloss(p, 58, 40, 3, 6, 0.8f);

        // Two wisps of steam from the spout.
        p.StrokePath(new VectorPath().MoveTo(10, 38).QuadraticTo(4, 30, 12, 22).QuadraticTo(18, 14, 12, 6), 3f, Color.White.WithAlpha(0.6f));
        return Finish(p, "teapot");
    }

    public static Sprite Tagine()
    {
        var p = Start(52);
        var clay = Kit.Hex("#C85A32");
        var paint = Kit.Hex("#F3E2C0");

        // The wide dish, then the tall cone of the lid painted with bands and a knob on top.
        var dish = new VectorPath().MoveTo(8, 96).LineTo(120, 96).CubicTo(116, 112, 96, 116, 64, 116).CubicTo(32, 116, 12, 112, 8, 96).Close();
        Kit.Outlined(p, dish, Kit.LitBox(clay, 8, 96, 112, 20, 1.2f, 0.75f), Kit.Ink(clay), 2.5f);
        p.FillEllipse(64, 96, 56, 7, Kit.Shade(clay, 1.15f));
        p.StrokePath(new VectorPath().AddEllipse(64, 96, 56, 7), 2f, Kit.Ink(clay));
        for (var i = 0; i < 9; i++)
        {
            p.FillCircle(20 + (i * 11f), 106, 2f, paint);
        }

        // The cone's base runs from 16 to 112 on the dish's upper edge, which runs from 8 to 120,
        // so 8 px of the dish show on either side. It is painted after the dish to stand in it.
        var cone = new VectorPath().MoveTo(16, 96).CubicTo(30, 88, 50, 60, 56, 26).LineTo(72, 26).CubicTo(78, 60, 98, 88, 112, 96).Close();
        Kit.Outlined(p, cone, Kit.LitBox(Kit.Hex("#2F86C4"), 16, 26, 96, 70, 1.3f, 0.75f), Kit.Hex("#1A4A78"), 2.5f);
        p.StrokePath(new VectorPath().MoveTo(26, 88).QuadraticTo(64, 98, 102, 88), 5f, paint);
        p.StrokePath(new VectorPath().MoveTo(40, 68).QuadraticTo(64, 76, 88, 68), 4f, Kit.Hex("#F2C14E"));
        for (var i = 0; i < 5; i++)
        {
            // The row bends 3 px down at its middle star (i = 2, x = 64), in step with the bands
            // above and below it. The 4f keeps the division from dropping to whole numbers.
            p.FillPolygon(Kit.StarPoints(42 + (i * 11f), 80 + (MathF.Sin(i / 4f * MathF.PI) * 3f), 4f, 1.8f, 4), paint);
        }

        p.StrokePath(new VectorPath().MoveTo(52, 48).QuadraticTo(64, 52, 76, 48), 3f, paint);
        // This collar, from y 19 to 29, hides the cone's flat cut at 26, and the knob is then set
        // on top of it.
        Kit.Outlined(p, new VectorPath().AddEllipse(64, 24, 12, 5), Kit.Hex("#2F86C4"), 2f);
        Kit.Outlined(p, new VectorPath().AddCircle(64, 15, 7), Kit.Ball(Kit.Hex("#F2C14E"), 64, 15, 7), Kit.Hex("#8A6414"), 2f);
        Kit.Gloss(p, 44, 66, 5, 12, 0.5f);
        return Finish(p, "tagine");
    }

    public static Sprite Watermelon()
    {
        var p = Start(50);
        var rind = Kit.Hex("#2E8B3E");

        // A fat half-moon slice standing on its rind.
        var outer = new VectorPath().MoveTo(8, 80).Arc(64, 80, 56, 40, 180f, -180f).Close();
        Kit.Outlined(p, outer, Kit.Lit(rind, 80, 120), Kit.Ink(rind), 2.5f);
        p.FillPath(new VectorPath().MoveTo(14, 80).Arc(64, 80, 50, 34, 180f, -180f).Close(), Kit.Hex("#D8F0B0"));
        var flesh = new VectorPath().MoveTo(18, 80).Arc(64, 80, 46, 30, 180f, -180f).Close();
        p.FillPath(flesh, Paint.Radial(new Vector2(50, 78), 56, Kit.Hex("#FF6B6B"), Kit.Hex("#E8354A")));

        // The cut face, lighter at the top, and its seeds.
        p.FillEllipse(64, 80, 56, 5, Kit.Hex("#FF8A8A"));
        p.StrokePath(new VectorPath().AddEllipse(64, 80, 56, 5), 2f, Kit.Hex("#B8203A"));
        // Each seed is placed by x and y and turned by a, which is negative on the left and
        // positive on the right, so that the seeds fan out from the middle.
        foreach (var (x, y, a) in new[] { (36f, 90f, -30f), (52f, 96f, -10f), (70f, 97f, 10f), (88f, 91f, 30f), (46f, 104f, -15f), (78f, 104f, 15f), (62f, 88f, 0f) })
        {
            p.PushTransform();
            p.Translate(x, y);
            p.Rotate(a);
            p.FillEllipse(0, 0, 2.4f, 4f, Kit.Hex("#2A1A14"));
            p.PopTransform();
        }

        Kit.Gloss(p, 34, 86, 8, 4, 0.5f);
        return Finish(p, "watermelon");
    }
}
