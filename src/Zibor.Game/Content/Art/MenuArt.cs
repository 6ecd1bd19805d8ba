/*
 * Paints the menu pictures in code and keeps them for reuse: a public method builds a text key
 * from its arguments and asks the shared cache, which calls the matching private painter when the
 * key is new. A painter sizes a canvas, draws from back to front and turns the result into a named
 * sprite. Coordinates are canvas pixels with y growing downward, except for icons, which are laid
 * out on a 100 by 100 grid and scaled. Whatever changes a picture's pixels has to be in its key,
 * or two different requests would share one sprite.
 */
using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>
/// The menus' own pictures, in the run's style: the logo's arch (one for left-to-right languages,
/// one mirrored for Arabic), lit pill buttons, round gold-rimmed icon buttons with their icons, the
/// hover glow, and the terms panel's check box. Painted once per size at canvas scale and cached;
/// buttons carry the HUD's shadow margin (<see cref="HudArt.ShadowMargin"/>) on every side.
/// </summary>
public static class MenuArt
{
    /// <summary>
    /// A new member needs its own case in PaintIcon's switch, which has no default: without one the
    /// icon would come out as an empty picture. The member's name is also part of the cache key and
    /// the sprite's name.
    /// </summary>
    public enum Icon
    {
        Play,
        Gear,
        SoundOn,
        SoundOff,
        Star,
        Heart,
        Scroll,
        Back,
        Close,
        Pause,
        Restart,
        Map,
        Quit,
        Moon,
    }

    /// <summary>
    /// One cache serves six kinds of picture, so keys open with the kind: "button.200.80." plus the
    /// colour and "glow.200.80" stay apart although the sizes are equal.
    /// </summary>
    private static readonly PictureCache<string> Cache = new("menu");
    private static readonly Color Shadow = new(0.03f, 0.01f, 0.08f, 0.55f);
    private static readonly Color GoldLight = Kit.Hex("#FFE9A6");
    private static readonly Color Gold = Kit.Hex("#F2B844");
    private static readonly Color GoldDeep = Kit.Hex("#B9772A");
    private static readonly Color Cream = Kit.Hex("#FFF4DC");
    private static readonly Color Night = Kit.Hex("#1B1642");

    public static readonly Color Saffron = Kit.Hex("#F08A24");
    public static readonly Color Teal = Kit.Hex("#1F9E94");
    public static readonly Color Mint = Kit.Hex("#3FAE5E");
    public static readonly Color Rose = Kit.Hex("#C4474F");
    public static readonly Color Violet = Kit.Hex("#6A5ACD");
    public static readonly Color Plum = Kit.Hex("#4B2E83");

    /// <summary>The logo's arch with its crescent and lanterns, 760 × 500; mirrored, with the eight-pointed star, for Arabic.</summary>
    public static Sprite Logo(bool arabic) => Cache.GetOrAdd(arabic ? "logo.ar" : "logo.en", _ => PaintLogo(arabic));

    /// <summary>A lit pill button of <paramref name="width"/> × <paramref name="height"/> in <paramref name="color"/> (plus the shadow margin).</summary>
    public static Sprite Button(int width, int height, Color color) =>
        Cache.GetOrAdd($"button.{width}.{height}.{color}", _ => PaintButton(width, height, color));

    /// <summary>A round button of <paramref name="diameter"/> in <paramref name="color"/> with a gold rim (plus the shadow margin).</summary>
    public static Sprite RoundButton(int diameter, Color color) =>
        Cache.GetOrAdd($"round.{diameter}.{color}", _ => PaintRound(diameter, color));

    /// <summary>An icon drawn in cream with a dark outline, <paramref name="size"/> pixels square.</summary>
    public static Sprite IconSprite(Icon icon, int size) => Cache.GetOrAdd($"icon.{icon}.{size}", _ => PaintIcon(icon, size));

    /// <summary>The warm halo shown behind a button under the pointer or the focus, for a button of that size.</summary>
    public static Sprite HoverGlow(int width, int height) => Cache.GetOrAdd($"glow.{width}.{height}", _ => PaintGlow(width, height));

    /// <summary>The terms panel's check box, empty or ticked.</summary>
    public static Sprite CheckBox(int size, bool ticked) => Cache.GetOrAdd($"check.{size}.{ticked}", _ => PaintCheck(size, ticked));

    private static Sprite PaintLogo(bool arabic)
    {
        const int W = 760;
        const int H = 500;
        var p = new Painter(W, H);
        // Matrix3x2 products apply the left factor first, so x turns into -x and then W - x: the
        // crescent drawn at 290 lands at 470. Without the shift the picture would fall at negative
        // x, off the canvas.
        if (arabic)
        {
            // The same picture read the other way: the crescent and the big lantern swap sides.
            p.Transform = Matrix3x2.CreateScale(-1f, 1f) * Matrix3x2.CreateTranslation(W, 0);
        }

        var cx = W / 2f;
        const float baseY = 430f;
        const float halfW = 250f;
        const float top = 40f;

        // A horseshoe arch: straight sides, a round head that swells past them.
        VectorPath Arch(float inset)
        {
            // The radius is 24 more than the straight half-width, and the sides stand where the
            // circle passes 15 degrees below its centre. For inset 0, r is 274 and side about
            // 264.7, so the head swells some 9 pixels past the sides.
            var r = halfW - inset + 24f;
            var side = r * MathF.Cos(15f * MathF.PI / 180f);
            var path = new VectorPath().MoveTo(cx - side, baseY - (inset * 0.2f));
            // The centre's y is top + r + inset, which is 314 whatever the inset, so the arches
            // are concentric and the border is even. The sweep starts at 165 degrees, passes the
            // top at 270 and ends at 375, the same as 15, right above the other side.
            path.Arc(cx, top + r + inset, r, r, 165f, 210f);
            return path.LineTo(cx + side, baseY - (inset * 0.2f)).Close();
        }

        p.DrawWithShadow(Shadow, 22f, 0f, 8f, q =>
        {
            Kit.Outlined(q, Arch(0), Kit.Lit(GoldDeep, top, baseY, 1.35f, 0.8f), Kit.Ink(GoldDeep), 4f);
            q.FillPath(Arch(22), Paint.Linear(new Vector2(0, top), new Vector2(0, baseY), new Gradient(
                new GradientKey(0f, Kit.Hex("#141A4F")),
                new GradientKey(0.55f, Kit.Hex("#3A2A7A")),
                new GradientKey(0.85f, Kit.Hex("#B4589A")),
                new GradientKey(1f, Kit.Hex("#F59A62")))));
            q.StrokePath(Arch(10), 3f, GoldLight.WithAlpha(0.9f));
        });

        // Stars in the arch's night.
        for (var i = 0; i < 26; i++)
        {
            var x = cx + Kit.Noise(i, 41, -190f, 190f);
            var y = Kit.Noise(i, 42, top + 60f, 300f);
            p.FillCircle(x, y, Kit.Noise(i, 43, 1.2f, 2.6f), Cream.WithAlpha(Kit.Noise(i, 44, 0.5f, 1f)));
        }

        // The crescent, glowing, high on the left; the town's domes low across the arch.
        p.DrawWithGlow(Kit.Hex("#FFE08A"), 18f, q => q.FillPath(SkyRecipes.Crescent(cx - 90f, 170f, 62f, 30f, 54f), Paint.Radial(new Vector2(cx - 110f, 150f), 80f, Kit.Hex("#FFFBE6"), Kit.Hex("#FFC94D"))), 1.2f);
        // The skyline follows y = 360, broken by a dome, a spire with its tip at y = 250 and a
        // wider dome. A dome's arc has to start where the line before it ends, as cx - 130 - 40 =
        // cx - 170 does, or a stray edge appears.
        var town = new VectorPath().MoveTo(cx - 228f, baseY);
        town.LineTo(cx - 228f, 360f).LineTo(cx - 170f, 360f).Arc(cx - 130f, 360f, 40f, 44f, 180f, 180f).LineTo(cx - 60f, 360f)
            .LineTo(cx - 60f, 300f).LineTo(cx - 48f, 250f).LineTo(cx - 36f, 300f).LineTo(cx - 36f, 360f)
            .LineTo(cx + 20f, 360f).Arc(cx + 70f, 360f, 50f, 60f, 180f, 180f).LineTo(cx + 228f, 360f).LineTo(cx + 228f, baseY).Close();
        p.FillPath(town, Kit.Hex("#2A1B4A"));
        for (var i = 0; i < 9; i++)
        {
            var x = cx - 200f + (i * 48f) + Kit.Noise(i, 45, -6f, 6f);
            p.FillRoundedRect(x, 385f + Kit.Noise(i, 46, -8f, 8f), 10f, 16f, 4f, Kit.Hex("#FFCB6B").WithAlpha(0.9f));
        }

        // Lanterns hanging from the arch: a big one on the right, two small ones.
        p.StrokeLine(cx + 120f, 96f, cx + 120f, 150f, 2.5f, Kit.Hex("#4A2A2A"));
        StripRecipes.Lantern(p, cx + 120f, 150f, 2.1f, Kit.Hex("#E5484D"));
        p.StrokeLine(cx + 40f, 70f, cx + 40f, 96f, 2f, Kit.Hex("#4A2A2A"));
        StripRecipes.Lantern(p, cx + 40f, 96f, 1.2f, Kit.Hex("#46C274"));
        p.StrokeLine(cx + 190f, 150f, cx + 190f, 196f, 2f, Kit.Hex("#4A2A2A"));
        StripRecipes.Lantern(p, cx + 190f, 196f, 1.1f, Kit.Hex("#3E8EF0"));

        // Still mirrored here, so x = 332 lands at 428, above the spire, whose tip at (cx - 48,
        // 250) is mirrored with it.
        if (arabic)
        {
            // An eight-pointed star over the domes, the mark of the Arabic logo.
            p.DrawWithGlow(Kit.Hex("#FFD66B"), 8f, q => q.FillPolygon(Kit.StarPoints(cx - 48f, 220f, 20f, 9f, 8), Kit.Hex("#FFE9A6")));
        }

        // The banner the title is written on, across the foot of the arch.
        p.ResetTransform();
        // The banner runs from 40 to 720, symmetric about 380, so it sits alike in both logos.
        // Coming last, it hides the arch's foot at y = 430 behind its own 392 to 484.
        p.DrawWithShadow(Shadow, 14f, 0f, 5f, q =>
        {
            var banner = new VectorPath().MoveTo(40f, 392f).LineTo(W - 40f, 392f).LineTo(W - 70f, 438f).LineTo(W - 40f, 484f)
                .LineTo(40f, 484f).LineTo(70f, 438f).Close();
            Kit.Outlined(q, banner, Kit.Lit(Kit.Hex("#C2452F"), 392f, 484f), Kit.Ink(Kit.Hex("#C2452F")), 3f);
            q.StrokeLine(76f, 400f, W - 76f, 400f, 2f, GoldLight.WithAlpha(0.8f));
            q.StrokeLine(76f, 476f, W - 76f, 476f, 2f, GoldLight.WithAlpha(0.8f));
        });
        return p.ToSprite(arabic ? "menu.logo.ar" : "menu.logo.en");
    }

    private static Sprite PaintButton(int width, int height, Color color)
    {
        const int M = HudArt.ShadowMargin;
        var p = new Painter(width + (2 * M), height + (2 * M));
        // Half the height less 1 gives round ends: a 200 by 80 button gets r = 39. The highlight
        // uses r - 8 and width - 16, so the height must stay above 18 and the width above 16.
        var r = (height / 2f) - 1f;
        p.DrawWithShadow(Shadow, 10f, 0f, 5f, q =>
        {
            q.FillRoundedRect(M, M, width, height, r, Paint.Linear(new Vector2(0, M), new Vector2(0, M + height), Kit.Shade(color, 1.25f), Kit.Shade(color, 0.72f)));
            // The highlight stops at mid-height, just where its white fades to nothing, so it
            // shows no lower edge. At a height of 80 it runs from M + 6 to M + 40.
            q.FillRoundedRect(M + 8, M + 6, width - 16, (height / 2f) - 6, r - 8, Paint.Linear(new Vector2(0, M + 6), new Vector2(0, M + (height / 2f)), Color.White.WithAlpha(0.3f), Color.White.WithAlpha(0f)));
            q.StrokeRoundedRect(M + 2, M + 2, width - 4, height - 4, r - 2, 4f, Paint.Linear(new Vector2(0, M), new Vector2(0, M + height), GoldLight, GoldDeep));
        });
        return p.ToSprite($"menu.button{width}x{height}");
    }

    private static Sprite PaintRound(int diameter, Color color)
    {
        const int M = HudArt.ShadowMargin;
        var size = diameter + (2 * M);
        var p = new Painter(size, size);
        var c = size / 2f;
        var r = diameter / 2f;
        p.DrawWithShadow(Shadow, 12f, 0f, 5f, q =>
        {
            q.FillCircle(c, c, r, Kit.Ball(color, c, c, r, 1.3f, 0.7f));
            // The 5 pixel rim is centred 3 inside the edge: for a diameter of 100 it covers radii
            // 44.5 to 49.5 and stays within the disc.
            q.StrokeCircle(c, c, r - 3f, 5f, Paint.Linear(new Vector2(0, c - r), new Vector2(0, c + r), new Gradient(
                new GradientKey(0f, GoldLight), new GradientKey(0.5f, Gold), new GradientKey(1f, GoldDeep))));
        });
        return p.ToSprite($"menu.round{diameter}");
    }

    private static Sprite PaintGlow(int width, int height)
    {
        // This margin is set apart from HudArt.ShadowMargin, so line a glow up with its button by
        // their centres, not their corners. For a 200 by 80 button the picture is 272 by 152.
        const int G = 36;
        var p = new Painter(width + (2 * G), height + (2 * G));
        var r = Math.Min(width, height) / 2f;
        p.DrawWithGlow(Kit.Hex("#FFD66B"), 26f, q => q.FillRoundedRect(G, G, width, height, r, Kit.Hex("#FFE9A6")), 1.3f, drawContent: false);
        return p.ToSprite($"menu.glow{width}x{height}");
    }

    private static Sprite PaintCheck(int size, bool ticked)
    {
        var p = new Painter(size, size);
        p.FillRoundedRect(3, 3, size - 6, size - 6, size * 0.18f, Night.WithAlpha(0.9f));
        p.StrokeRoundedRect(4, 4, size - 8, size - 8, size * 0.16f, 4f, Paint.Linear(Vector2.Zero, new Vector2(0, size), GoldLight, GoldDeep));
        if (ticked)
        {
            // The tick is laid out on a 64 grid and scaled: at size 32, s is 0.5 and its corner
            // falls at (13.5, 22.5). The frame's insets and stroke are plain pixels and do not
            // scale.
            var s = size / 64f;
            p.DrawWithGlow(Kit.Hex("#7CFF9A").WithAlpha(0.7f), 5f, q =>
                q.StrokePolyline([new Vector2(15 * s, 33 * s), new Vector2(27 * s, 45 * s), new Vector2(50 * s, 18 * s)], 8f * s, Kit.Hex("#8DF5A4")));
        }

        return p.ToSprite($"menu.check{size}{(ticked ? "on" : "off")}");
    }

    private static Sprite PaintIcon(Icon icon, int size)
    {
        var p = new Painter(size, size);
        var s = size / 100f;
        // From here on, coordinates and stroke widths are in hundredths of the icon's side: at
        // size 50 an outline of 9 comes out 4.5 pixels wide.
        p.Transform = Matrix3x2.CreateScale(s);
        var ink = Kit.Hex("#2A1640");
        void Shape(VectorPath path)
        {
            // Ink first, then cream: the fill covers the inner half of the stroke and leaves 4.5
            // units outside the shape. The other way round, the see-through ink would darken the
            // shape's edge.
            p.StrokePath(path, 9f, ink.WithAlpha(0.6f));
            p.FillPath(path, Kit.Lit(Cream, 10, 90, 1.05f, 0.85f));
        }

        void Line(VectorPath path, float width)
        {
            // The ink is 6 wider, so 3 shows on either side. Strokes that cross belong in one
            // path, as in Close; in two calls the second's ink would run over the first's cream.
            p.StrokePath(path, width + 6f, ink.WithAlpha(0.6f));
            p.StrokePath(path, width, Cream);
        }

        switch (icon)
        {
            case Icon.Play:
                Shape(new VectorPath().MoveTo(34, 22).LineTo(80, 50).LineTo(34, 78).Close());
                break;
            case Icon.Gear:
                {
                    // Sixteen points 22.5 degrees apart, at radius 40 for even and 31 for odd
                    // indexes, make eight teeth: point 0 is (90, 50), point 1 about (78.6, 61.9).
                    var teeth = new Vector2[16];
                    for (var i = 0; i < 16; i++)
                    {
                        var a = i * MathF.PI / 8f;
                        var r = (i & 1) == 0 ? 40f : 31f;
                        teeth[i] = new Vector2(50 + (MathF.Cos(a) * r), 50 + (MathF.Sin(a) * r));
                    }

                    var gear = new VectorPath().AddPolygon(teeth).AddCircle(50, 50, 13);
                    p.StrokePath(gear, 9f, ink.WithAlpha(0.6f));
                    // Even-odd filling leaves the hub open, because a point in the circle lies
                    // inside two outlines. Shape passes no fill rule, so the gear does its outline
                    // and fill here.
                    p.FillPath(gear, Kit.Lit(Cream, 10, 90, 1.05f, 0.85f), FillRule.EvenOdd);
                    break;
                }

            // Both icons share the speaker. For the cross, both ink strokes are laid before the
            // red ones, so that neither red arm is crossed by ink.
            case Icon.SoundOn or Icon.SoundOff:
                Shape(new VectorPath().MoveTo(18, 38).LineTo(34, 38).LineTo(54, 20).LineTo(54, 80).LineTo(34, 62).LineTo(18, 62).Close());
                if (icon == Icon.SoundOn)
                {
                    Line(new VectorPath().Arc(56, 50, 16, 16, -45, 90), 6f);
                    Line(new VectorPath().Arc(56, 50, 30, 30, -45, 90), 6f);
                }
                else
                {
                    p.StrokeLine(64, 34, 88, 66, 14f, ink.WithAlpha(0.6f));
                    p.StrokeLine(88, 34, 64, 66, 14f, ink.WithAlpha(0.6f));
                    p.StrokeLine(64, 34, 88, 66, 8f, Kit.Hex("#FF6B6B"));
                    p.StrokeLine(88, 34, 64, 66, 8f, Kit.Hex("#FF6B6B"));
                }

                break;
            case Icon.Star:
                Shape(new VectorPath().AddPolygon(Kit.StarPoints(50, 53, 40, 17, 5)));
                break;
            case Icon.Heart:
                Shape(new VectorPath().MoveTo(50, 84).CubicTo(10, 58, 12, 22, 34, 22).CubicTo(44, 22, 50, 30, 50, 36)
                    .CubicTo(50, 30, 56, 22, 66, 22).CubicTo(88, 22, 90, 58, 50, 84).Close());
                break;
            case Icon.Scroll:
                Shape(new VectorPath().AddRoundedRect(24, 16, 52, 68, 8));
                for (var i = 0; i < 4; i++)
                {
                    p.StrokeLine(34, 32 + (i * 12), 66 - (i == 3 ? 14 : 0), 32 + (i * 12), 5f, ink.WithAlpha(0.75f));
                }

                break;
            case Icon.Back:
                Shape(new VectorPath().MoveTo(18, 50).LineTo(48, 22).LineTo(48, 38).LineTo(82, 38).LineTo(82, 62).LineTo(48, 62).LineTo(48, 78).Close());
                break;
            case Icon.Close:
                Line(new VectorPath().MoveTo(28, 28).LineTo(72, 72).MoveTo(72, 28).LineTo(28, 72), 12f);
                break;
            case Icon.Pause:
                Shape(new VectorPath().AddRoundedRect(26, 22, 17, 56, 4).AddRoundedRect(57, 22, 17, 56, 4));
                break;
            case Icon.Restart:
                // The arc sweeps 290 degrees from -60 and leaves a 70 degree gap at the top. It
                // starts at about (64, 28), where the arrowhead, drawn after it, covers the end.
                Line(new VectorPath().Arc(50, 52, 28, 28, -60, 290), 10f);
                Shape(new VectorPath().MoveTo(58, 8).LineTo(80, 28).LineTo(54, 38).Close());
                break;
            case Icon.Map:
                Shape(new VectorPath().MoveTo(50, 88).CubicTo(34, 66, 22, 54, 22, 38).CubicTo(22, 22, 35, 12, 50, 12).CubicTo(65, 12, 78, 22, 78, 38).CubicTo(78, 54, 66, 66, 50, 88).Close());
                p.FillCircle(50, 38, 11, ink.WithAlpha(0.8f));
                break;
            case Icon.Quit:
                Shape(new VectorPath().MoveTo(22, 14).LineTo(62, 14).LineTo(62, 86).LineTo(22, 86).Close());
                p.FillCircle(52, 52, 4, ink);
                Line(new VectorPath().MoveTo(70, 50).LineTo(90, 50).MoveTo(82, 40).LineTo(91, 50).LineTo(82, 60), 6f);
                break;
            case Icon.Moon:
                Shape(SkyRecipes.Crescent(46, 50, 36, 18, 30));
                break;
        }

        return p.ToSprite($"menu.icon.{icon}{size}");
    }
}
