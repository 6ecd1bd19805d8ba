/*
 * Holds three sprites for the endless run, each painted when first read and shared from then on.
 * The properties read a Lazy, which runs NightMarketRecipe or SpeedLanternRecipe. The market
 * recipe paints six stalls from back to front, each in its own sixth of the canvas, with sizes and
 * goods taken from Kit.Noise by index. The lantern recipe paints both states from one set of
 * shapes. Since readers share a sprite, a change to its texture shows wherever it is used.
 */
using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>
/// The pictures of the endless run at night: the night market along the street, and the lantern of
/// each speed step, dark and lit. Painted by our own recipes once and kept.
/// </summary>
public static class EndlessArt
{
    private const float Width = 1920f;

    /// <summary>
    /// The recipes are handed over as delegates and run only when Value is read, once the static
    /// fields are set. That matters because NightMarketRecipe uses Awnings, which is initialised
    /// further down. If a recipe throws, Lazy keeps the exception and throws it again on later
    /// reads.
    /// </summary>
    private static readonly Lazy<Sprite> NightMarketArt = new(NightMarketRecipe);
    private static readonly Lazy<Sprite> LanternDarkArt = new(() => SpeedLanternRecipe(lit: false));
    private static readonly Lazy<Sprite> LanternLitArt = new(() => SpeedLanternRecipe(lit: true));

    /// <summary>
    /// One colour for each stall, while its hanging lantern takes the colour two places on. Both
    /// indexes wrap by the array's length, so the number of colours may differ from the number of
    /// stalls.
    /// </summary>
    private static readonly Color[] Awnings =
    [
        Kit.Hex("#C8393B"), Kit.Hex("#2E8B6E"), Kit.Hex("#D9892B"), Kit.Hex("#3B64B8"), Kit.Hex("#9B4AB8"), Kit.Hex("#C8393B"),
    ];

    /// <summary>Stalls of the night market under striped awnings, lit from inside, 19.2 × 2.6 units, pivot bottom-centre; repeats.</summary>
    public static Sprite NightMarket => NightMarketArt.Value;

    /// <summary>A speed step's lantern, not yet lit: 0.9 × 1.2 units (90 × 120 px on the canvas), pivot centre.</summary>
    public static Sprite LanternDark => LanternDarkArt.Value;

    /// <summary>The same lantern lit, with its glow.</summary>
    public static Sprite LanternLit => LanternLitArt.Value;

    private static Sprite NightMarketRecipe()
    {
        const int h = 260;
        var p = new Painter((int)Width, h);
        const int stalls = 6;
        const float span = Width / stalls;
        for (var i = 0; i < stalls; i++)
        {
            // Centres run from 160 to 1760 in steps of 320. A stall is at most 250 px wide and its
            // awning 270, so neighbours stay apart and no awning is cut at the seam.
            var cx = (i + 0.5f) * span;
            var w = Kit.Noise(i, 71, 200f, 250f);
            // At the lowest, 100, the scallops end near y = 160, still above the goods, which
            // reach up to about 170 from the counter at 190.
            var top = Kit.Noise(i, 72, 70f, 100f);
            var left = cx - (w * 0.5f);
            var awning = Awnings[i % Awnings.Length];

            // Warm light from inside the stall spills on the street in front.
            p.FillEllipse(cx, h - 6, w * 0.7f, 22f, Paint.Radial(new Vector2(cx, h - 6), w * 0.7f, Kit.Hex("#FFC66B").WithAlpha(0.45f), Kit.Hex("#FFC66B").WithAlpha(0f)));

            // The stall: its back wall glowing, posts, a counter with goods.
            p.FillRect(left + 10, top + 40, w - 20, h - top - 40, Paint.Linear(new Vector2(0, top + 40), new Vector2(0, h), Kit.Hex("#FFB65C"), Kit.Hex("#B8602E")));
            // The posts start 10 px above the awning's lower edge and run down behind the counter,
            // so shapes painted later cover both ends.
            p.FillRect(left + 4, top + 30, 10, h - top - 30, Kit.Hex("#4A2A2A"));
            p.FillRect(left + w - 14, top + 30, 10, h - top - 30, Kit.Hex("#4A2A2A"));
            var counterY = h - 70f;
            p.FillRoundedRect(left, counterY, w, 70, 6, Kit.LitBox(Kit.Hex("#7A4426"), left, counterY, w, 70));
            p.StrokeLine(left + 6, counterY + 4, left + w - 6, counterY + 4, 3f, Kit.Hex("#A8663A"));

            // Goods on the counter: piles of dates, bowls, round breads and sweets.
            for (var k = 0; k < 5; k++)
            {
                var gx = left + 24 + (k * (w - 48) / 4f);
                // Noise without a range is used as 0 to 1, so 0.6 gives 2.4 and kind 2. Kind 3
                // goes to default, as would 4 if the noise reached 1. k stays below 11, so each
                // place on each counter has its own index.
                var kind = (int)(Kit.Noise((i * 11) + k, 73) * 4);
                switch (kind)
                {
                    case 0:
                        for (var d = 0; d < 4; d++)
                        {
                            // Two rows of two: d % 2 picks the column and the whole-number d / 2
                            // the row, so d = 3 lies 6 px right of gx and 15 px above the counter.
                            p.FillEllipse(gx - 8 + (d % 2 * 14), counterY - 6 - (d / 2 * 9), 8, 5, Kit.Hex("#6B2E1A"));
                        }

                        break;
                    case 1:
                        p.FillPath(new VectorPath().MoveTo(gx - 16, counterY - 14).LineTo(gx + 16, counterY - 14).LineTo(gx + 10, counterY).LineTo(gx - 10, counterY).Close(), Kit.Hex("#2F7FA8"));
                        p.FillEllipse(gx, counterY - 14, 16, 4, Kit.Hex("#E8C26A"));
                        break;
                    case 2:
                        p.FillEllipse(gx, counterY - 8, 18, 8, Kit.Ball(Kit.Hex("#E0A85A"), gx, counterY - 8, 18));
                        break;
                    default:
                        for (var d = 0; d < 3; d++)
                        {
                            p.FillCircle(gx - 10 + (d * 10), counterY - 7, 6, Kit.Hex(d == 1 ? "#F2D27A" : "#E07A4A"));
                        }

                        break;
                }
            }

            // The striped awning with its scalloped edge.
            var stripes = 7;
            // The awning reaches 10 px past the counter on both sides. With an odd number of
            // stripes both outer ones take the stall's own colour.
            var sw = (w + 20) / stripes;
            for (var s = 0; s < stripes; s++)
            {
                var sx = left - 10 + (s * sw);
                var color = s % 2 == 0 ? awning : Kit.Hex("#F6E7C8");
                p.FillPath(new VectorPath().MoveTo(sx + 6, top).LineTo(sx + sw - 6 + 6, top).LineTo(sx + sw, top + 40).LineTo(sx, top + 40).Close(), color);
                // A circle as wide as the stripe, centred on its lower edge, so that its lower
                // half forms the scallop.
                p.FillCircle(sx + (sw * 0.5f), top + 40, sw * 0.5f, color);
            }

            p.StrokeLine(left - 4, top, left + w + 4, top, 4f, Kit.Ink(awning));

            // A small lantern hangs at the awning's corner.
            StripRecipes.Lantern(p, left + w - 18, top + 44, 0.6f, Awnings[(i + 2) % Awnings.Length]);
        }

        var sprite = p.ToSprite("endless.market", 0.5f, 0f, 100f);
        sprite.Texture.Repeat = true;
        return sprite;
    }

    /// <summary>
    /// The flag changes paint, glow, shine and sprite name, but not the shapes' positions, the
    /// canvas or the pivot, so a lantern does not shift when its picture is swapped.
    /// </summary>
    private static Sprite SpeedLanternRecipe(bool lit)
    {
        const int w = 90;
        const int h = 120;
        var p = new Painter(w, h);
        var glass = lit ? Kit.Hex("#F2B33D") : Kit.Hex("#4A4560");
        if (lit)
        {
            // Comes first to lie behind the lantern, and before the transform, so it is in canvas
            // pixels. It fades to nothing at radius 42, 3 px inside the sides of the canvas, so no
            // hard edge shows.
            p.FillCircle(w / 2f, 66, 42, Paint.Radial(new Vector2(w / 2f, 66), 42, Kit.Hex("#FFD77A").WithAlpha(0.75f), Kit.Hex("#FFD77A").WithAlpha(0f)));
        }

        p.PushTransform();
        p.Translate(w / 2f, 8);
        // Until PopTransform, x = 0 is the lantern's middle and y = 0 lies 8 px down the canvas.
        // The glass corner (16, 32) lands at (45 + 24.8, 8 + 49.6) = (69.8, 57.6).
        p.Scale(1.55f);
        var body = new VectorPath().MoveTo(-9, 14).LineTo(9, 14).LineTo(16, 32).LineTo(9, 50).LineTo(-9, 50).LineTo(-16, 32).Close();
        p.FillPath(body, lit
            ? Paint.Radial(new Vector2(-2, 30), 20, new Gradient(
                new GradientKey(0f, Kit.Hex("#FFF6C8")),
                new GradientKey(0.4f, Kit.Shade(glass, 1.4f)),
                new GradientKey(1f, glass)))
            : Kit.LitBox(glass, -16, 14, 32, 36));
        var brass = lit ? Kit.Hex("#D9A23A") : Kit.Hex("#7A6A55");
        var dark = Kit.Shade(brass, 0.6f);
        p.StrokePath(new VectorPath().MoveTo(-9, 14).LineTo(-16, 32).LineTo(-9, 50).MoveTo(9, 14).LineTo(16, 32).LineTo(9, 50).MoveTo(0, 14).LineTo(0, 50).MoveTo(-16, 32).LineTo(16, 32), 1.6f, dark);
        // Cap and foot are painted after the ribs and overlap the glass by 1 px, at y 14 to 15 and
        // 49 to 50, to cover the ribs' ends.
        var cap = new VectorPath().MoveTo(-12, 15).LineTo(12, 15).LineTo(6, 5).LineTo(-6, 5).Close();
        Kit.Outlined(p, cap, Kit.LitBox(brass, -12, 5, 24, 10), dark, 1.4f);
        p.StrokeCircle(0, 2.5f, 3f, 1.6f, dark);
        var foot = new VectorPath().MoveTo(-10, 49).LineTo(10, 49).LineTo(4, 57).LineTo(-4, 57).Close();
        Kit.Outlined(p, foot, Kit.LitBox(brass, -10, 49, 20, 8), dark, 1.4f);
        if (lit)
        {
            p.FillEllipse(-7, 24, 2.2f, 5f, Color.White.WithAlpha(0.75f));
        }

        p.PopTransform();
        return p.ToSprite(lit ? "endless.lantern.lit" : "endless.lantern.dark", 0.5f, 0.5f, 100f);
    }
}
