/*
 * Paints the story's pictures from shapes and gradients on a 1000 by 500 canvas, one per page
 * number. Page checks the number and asks the cache, which runs PaintPage for a page it does not
 * hold. PaintPage layers the scene from back to front on one Painter, so the order of the calls
 * decides what covers what, and Frame comes last to trim the edges. Town and Lanterns serve
 * several pages and take the height they stand at or hang from; y grows downwards.
 */
using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>
/// The story's four illustrations, in the run's look: the town at dusk with its lanterns, the
/// family's sunset table, the hero racing between the dishes, and the crescent over the night town.
/// </summary>
public static class StoryArt
{
    /// <summary>
    /// Many positions below are plain numbers fitted to this size, such as the table's centre at
    /// 500 and the road from 400 down, so changing the size here does not rescale the scenes.
    /// </summary>
    public const int Width = 1000;
    public const int Height = 500;
    /// <summary>
    /// Page checks against this count; a further page also needs its own case in PaintPage, or it
    /// falls to the default and shows the night.
    /// </summary>
    public const int PageCount = 4;

    /// <summary>
    /// Keyed by the page number, from 0.
    /// </summary>
    private static readonly PictureCache<int> Cache = new("story");
    private static readonly Color Gold = Color.FromHex("#F2B844");
    private static readonly Color GoldLight = Color.FromHex("#FFE9A6");
    private static readonly Color Silhouette = Color.FromHex("#3A1F4A");
    private static readonly Color NightTown = Color.FromHex("#141A44");

    /// <summary>The illustration of page <paramref name="page"/> (0 to 3).</summary>
    public static Sprite Page(int page)
    {
        // Both checks come before the cache, so a bad number throws here and is not painted as the
        // default page.
        ArgumentOutOfRangeException.ThrowIfNegative(page);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(page, PageCount);
        return Cache.GetOrAdd(page, static k => PaintPage(k));
    }

    private static Sprite PaintPage(int page)
    {
        var p = new Painter(Width, Height);
        // The default stands for page 3, the one number left once Page has checked the range.
        switch (page)
        {
            case 0:
                DuskSky(p);
                p.FillCircle(640, 330, 70, Paint.Radial(new Vector2(640, 330), 70, Color.FromHex("#FFF1B8"), Color.FromHex("#FFB347")));
                Town(p, 360, Silhouette, Color.FromHex("#FFD27A"));
                Lanterns(p, 40);
                break;
            case 1:
                Table(p);
                break;
            case 2:
                DuskSky(p);
                Town(p, 330, Kit.Shade(Silhouette, 1.3f), Color.FromHex("#FFD27A"));
                Street(p);
                break;
            default:
                Night(p);
                break;
        }

        Frame(p);
        // The name counts from 1: page 0 becomes StoryPage1.
        return p.ToSprite($"StoryPage{page + 1}");
    }

    private static void DuskSky(Painter p) =>
        p.FillRect(0, 0, Width, Height, Paint.Linear(Vector2.Zero, new Vector2(0, Height), new Gradient(
            new GradientKey(0f, Color.FromHex("#3B2466")),
            new GradientKey(0.45f, Color.FromHex("#B8487A")),
            new GradientKey(0.8f, Color.FromHex("#FF9A4D")),
            new GradientKey(1f, Color.FromHex("#FFC46B")))));

    /// <summary>Domes, arches and a minaret along the line <paramref name="ground"/>, with lit windows.</summary>
    private static void Town(Painter p, float ground, Color body, Color window)
    {
        // The two arrays run in step: the left edge of a house and its height above the ground
        // line. Both need the same length.
        float[] xs = [20, 150, 300, 470, 610, 760, 880];
        float[] heights = [90, 130, 70, 150, 100, 120, 80];
        for (var i = 0; i < xs.Length; i++)
        {
            var x = xs[i];
            var h = heights[i];
            var w = 120 + (Kit.Noise(i, 3) * 40);
            // The wall runs from the roof to the bottom of the canvas: with ground 360 and h 90 it
            // starts at 270 and is 230 tall, ending at 500.
            p.FillRect(x, ground - h, w, Height - ground + h, body);
            // Houses 1, 3 and 5 get a dome. It is centred on the roof line, so its lower half
            // melts into the wall of the same colour.
            if (i % 2 == 1)
            {
                p.FillEllipse(x + (w / 2f), ground - h, w * 0.38f, w * 0.34f, body);
                p.FillRect(x + (w / 2f) - 3, ground - h - (w * 0.5f), 6, 22, body);
            }

            for (var k = 0; k < 2; k++)
            {
                // The windows sit evenly: the left one starts 22 from the left wall, and the right
                // one starts at w - 40 and, being 18 wide, ends 22 from the right wall.
                var wx = x + 22 + (k * (w - 62));
                p.FillRoundedRect(wx, ground - h + 28, 18, 28, 9, window.WithAlpha(0.85f));
            }
        }

        // The minaret: a slim tower, its balcony and its little dome.
        p.FillRect(540, ground - 260, 40, 260 + Height, body);
        p.FillRect(530, ground - 200, 60, 14, body);
        p.FillEllipse(560, ground - 262, 24, 26, body);
        p.FillRect(558, ground - 305, 4, 26, body);
        // Drawn after the buildings, this darker ground hides their feet from 40 below the ground
        // line.
        p.FillRect(0, ground + 40, Width, Height, Kit.Shade(body, 0.8f));
    }

    private static void Lanterns(Painter p, float top)
    {
        var line = new VectorPath().MoveTo(0, top).QuadraticTo(Width / 2f, top + 90, Width, top);
        p.StrokePath(line, 3f, Color.FromHex("#2A1534"));
        for (var i = 1; i < 8; i++)
        {
            var x = i * (Width / 8f);
            var u = x / Width;
            // The same curve as the cord: a control point 90 below the ends makes the middle sag
            // half of that, 45. The lantern at i = 4 has u = 0.5 and hangs at top + 45 + 4.
            // Changing the 90 above means changing the 45 here.
            var y = top + (4 * 45 * u * (1 - u)) + 4;
            var colour = i % 3 == 0 ? Color.FromHex("#E5484D") : i % 3 == 1 ? Gold : Color.FromHex("#46C274");
            p.DrawWithGlow(colour.WithAlpha(0.7f), 14f, q =>
            {
                q.FillRoundedRect(x - 13, y + 6, 26, 38, 10, Kit.Lit(colour, y + 6, y + 44));
            });
            // The cap comes after the glass and its glow, overlapping the top 2 pixels of the
            // glass.
            p.FillRect(x - 8, y, 16, 8, Color.FromHex("#2A1534"));
        }
    }

    private static void Table(Painter p)
    {
        // A warm room: the window shows the dusk, the cloth is laid with the evening meal.
        p.FillRect(0, 0, Width, Height, Paint.Linear(Vector2.Zero, new Vector2(0, Height), Color.FromHex("#6B3A5A"), Color.FromHex("#3A1F3A")));
        p.FillRoundedRect(330, 40, 340, 220, 160, Paint.Linear(new Vector2(0, 40), new Vector2(0, 260), Color.FromHex("#B8487A"), Color.FromHex("#FFB35C")));
        p.StrokeRoundedRect(330, 40, 340, 220, 160, 10f, Color.FromHex("#2A1534"));
        p.FillCircle(500, 200, 40, Color.FromHex("#FFE9A6").WithAlpha(0.9f));
        Lanterns(p, 20);
        // The cloth spans y 280 to 520, running off the bottom of the picture; the shading takes
        // the same two limits.
        p.FillEllipse(500, 400, 470, 120, Kit.Lit(Color.FromHex("#F4EEE2"), 280, 520));
        p.StrokePath(new VectorPath().AddEllipse(500, 400, 470, 120), 4f, Gold);

        // Dates on a plate, a bowl of soup, flat bread, a glass of milk, sweets.
        Dish(p, 250, 380, 80);
        // Alternate dates sit 8 lower, and x runs from 222 to 278, centred on the plate at 250.
        for (var i = 0; i < 5; i++)
        {
            p.FillEllipse(222 + (i * 14), 370 + (i % 2 * 8), 12, 8, Kit.Lit(Color.FromHex("#7A3B1E"), 360, 380));
        }

        p.FillEllipse(430, 370, 70, 26, Color.FromHex("#F4EEE2"));
        // The order makes the bowl: this body covers the lower half of the pale rim, then the
        // smaller soup ellipse goes on top and leaves a ring of rim showing behind it.
        p.FillPath(new VectorPath().MoveTo(360, 370).QuadraticTo(430, 450, 500, 370).Close(), Kit.Lit(Color.FromHex("#2E6FB0"), 370, 430));
        p.FillEllipse(430, 370, 62, 20, Color.FromHex("#E8892F"));
        p.FillEllipse(580, 390, 76, 34, Kit.Lit(Color.FromHex("#E8B46A"), 360, 420));
        p.FillEllipse(580, 386, 48, 18, Color.FromHex("#F6CF8E"));
        // The glass is half transparent; the milk is inset 4 at the sides and starts 22 below the
        // brim.
        p.FillRoundedRect(690, 300, 46, 88, 10, Color.White.WithAlpha(0.5f));
        p.FillRoundedRect(694, 322, 38, 62, 8, Color.FromHex("#FFFDF5"));
        Dish(p, 790, 400, 64);
        for (var i = 0; i < 3; i++)
        {
            p.FillCircle(770 + (i * 20), 390, 12, Kit.Ball(Gold, 770 + (i * 20), 390, 12));
        }
    }

    private static void Dish(Painter p, float cx, float cy, float r) =>
        p.FillEllipse(cx, cy, r, r * 0.38f, Kit.Lit(Color.FromHex("#D9C7A8"), cy - 20, cy + 20));

    private static void Street(Painter p)
    {
        p.FillRect(0, 400, Width, 100, Kit.Lit(Color.FromHex("#C98B4E"), 400, 500));
        for (var x = 0; x < Width; x += 80)
        {
            p.StrokeLine(x, 420, x + 40, 420, 4f, Color.FromHex("#A36A36"));
        }

        // Dishes in the air and on the road, the hero leaping over one.
        Dish(p, 250, 392, 56);
        p.FillEllipse(250, 380, 34, 18, Color.FromHex("#E8892F"));
        Dish(p, 760, 392, 56);
        for (var i = 0; i < 3; i++)
        {
            p.FillCircle(740 + (i * 20), 380, 12, Kit.Ball(Gold, 740 + (i * 20), 380, 12));
        }

        // The whole figure is placed relative to this point, so moving the hero means changing
        // just these two values.
        var hx = 500f;
        var hy = 250f;
        var shirt = Color.FromHex("#3E8EF0");
        p.StrokePath(new VectorPath().MoveTo(hx + 60, hy + 70).QuadraticTo(hx + 30, hy - 30, hx - 90, hy + 10), 5f, GoldLight.WithAlpha(0.7f));
        // The legs come before the shirt, which reaches down to hy + 70 and hides their upper
        // ends.
        p.StrokeLine(hx - 6, hy + 60, hx - 40, hy + 92, 16f, Color.FromHex("#2A2550"));
        p.StrokeLine(hx + 10, hy + 60, hx + 44, hy + 80, 16f, Color.FromHex("#2A2550"));
        p.FillRoundedRect(hx - 26, hy - 4, 52, 74, 22, Kit.Lit(shirt, hy, hy + 70));
        p.StrokeLine(hx - 20, hy + 14, hx - 56, hy - 14, 13f, shirt);
        p.StrokeLine(hx + 20, hy + 14, hx + 50, hy + 36, 13f, shirt);
        p.FillCircle(hx, hy - 30, 30, Kit.Ball(Color.FromHex("#E9B98A"), hx, hy - 30, 30));
        p.FillEllipse(hx, hy - 52, 30, 13, Color.FromHex("#F4EEE2"));
        p.FillCircle(hx - 11, hy - 30, 4, Color.FromHex("#2A1534"));
    }

    private static void Night(Painter p)
    {
        p.FillRect(0, 0, Width, Height, Paint.Linear(Vector2.Zero, new Vector2(0, Height), Color.FromHex("#0B1240"), Color.FromHex("#2B2A7A")));
        for (var i = 0; i < 40; i++)
        {
            SkyRecipes.Sparkle(p, Kit.Noise(i, 11) * Width, Kit.Noise(i, 12) * 300, 3 + (Kit.Noise(i, 13) * 6), GoldLight.WithAlpha(0.55f + (Kit.Noise(i, 14) * 0.45f)));
        }

        p.DrawWithGlow(Color.FromHex("#FFE9A8").WithAlpha(0.9f), 40f, q =>
        {
            q.PushTransform();
            q.RotateAbout(-28f, 760, 130);
            // The bite is a disc of radius 62 centred 35 to the right, at 805. Before the turn the
            // moon's left edge is at 700 and the bite's at 743, so the crescent is 43 thick in the
            // middle.
            q.FillPath(SkyRecipes.Crescent(770, 130, 70, 35, 62), Paint.Radial(new Vector2(740, 100), 100, Color.FromHex("#FFFBEA"), Color.FromHex("#FFD978")));
            q.PopTransform();
        });
        Town(p, 360, NightTown, Color.FromHex("#FFD27A"));
        Lanterns(p, 250);
    }

    private static void Frame(Painter p)
    {
        // Outside the rounded frame the picture is clear: the panel shows through its corners.
        var corners = new VectorPath().AddRect(-2, -2, Width + 4, Height + 4).AddRoundedRect(6, 6, Width - 12, Height - 12, 28);
        // The even-odd rule leaves the area inside both shapes unpainted, so the dark colour lands
        // on the margin and corners and the scene stays visible. The outer rectangle overshoots
        // the canvas by 2 to cover its very edge.
        p.FillPath(corners, Color.FromHex("#0A0C29"), FillRule.EvenOdd);
        // The gold line follows the edge of the cut-out and covers the seam between the dark
        // margin and the scene.
        p.StrokeRoundedRect(6, 6, Width - 12, Height - 12, 28, 10f, Gold);
        p.StrokeRoundedRect(16, 16, Width - 32, Height - 32, 22, 2f, GoldLight.WithAlpha(0.6f));
    }
}
