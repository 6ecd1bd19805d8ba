/*
 * Paints the near background strip for four of the five districts and returns it as a repeating
 * sprite. DistrictStrip picks the recipe; each recipe opens a Painter of Width by its own height,
 * has a Quarter lay down the houses and windows, may paint street details over them, and ends in
 * Finish. Coordinates are canvas pixels with y growing downward, so the ground is y = h. Each call
 * paints anew and nothing is kept here, so a caller that needs a strip again should hold on to it.
 * Because the strip repeats, spacings are chosen to carry on from the right edge to the left.
 */
using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>The quarters of the town the days run through, each in front of the town's skyline.</summary>
public enum District
{
    /// <summary>The old town: the skyline alone.</summary>
    OldTown,

    /// <summary>The market: stalls under striped awnings, crates of fruit.</summary>
    Market,

    /// <summary>The rooftops: terraces with parapets, water jars and washing lines.</summary>
    Rooftops,

    /// <summary>The mosque square: the great dome and its two minarets over an arcade.</summary>
    MosqueSquare,

    /// <summary>The feast street: houses dressed in bunting, garlands of lights and stars.</summary>
    FeastStreet,
}

/// <summary>The near strip of each district, 19.2 units wide, pivot bottom-centre, tiling left-right.</summary>
internal static partial class StripRecipes
{
    /// <summary>
    /// OldTown takes the default arm and throws, as does a value outside the enum, so a caller must
    /// rule out the old town before asking. A new district needs its own arm here or it throws as
    /// well.
    /// </summary>
    public static Sprite DistrictStrip(District district) => district switch
    {
        District.Market => Market(),
        District.Rooftops => Rooftops(),
        District.MosqueSquare => MosqueSquare(),
        District.FeastStreet => FeastStreet(),
        _ => throw new ArgumentOutOfRangeException(nameof(district), district, "the old town has no near strip"),
    };

    /// <summary>
    /// Gives the four recipes one name prefix, pivot and scale: 0.5 and 0 put the pivot at
    /// bottom-centre, and at 100 px a unit the 1920 px canvas becomes 19.2 units.
    /// </summary>
    private static Sprite Finish(Painter p, string name)
    {
        var sprite = p.ToSprite("strip." + name, 0.5f, 0f, 100f);
        sprite.Texture.Repeat = true;
        return sprite;
    }

    private static Sprite Market()
    {
        const int h = 260;
        var p = new Painter((int)Width, h);
        var wall = Kit.Hex("#6A3A4E");
        var q = new Quarter(p, wall, Kit.Hex("#8A5064"), Kit.Hex("#FFC663"), h);
        // House takes a left edge, a width and a height, so these stand at 80 to 320, 700 to 960
        // and 1300 to 1520, with gaps where the skyline can show.
        q.House(80, 240, 170, Roof.Flat);
        q.House(700, 260, 150, Roof.Crenels);
        q.House(1300, 220, 180, Roof.Flat);
        q.Windows();
        Color[][] stripes = [[Kit.Hex("#D9452B"), Kit.Hex("#F6EBD2")], [Kit.Hex("#2F8F7A"), Kit.Hex("#F2E2B8")], [Kit.Hex("#E0A030"), Kit.Hex("#7A2E4A")]];
        Color[] fruit = [Kit.Hex("#F28C28"), Kit.Hex("#D93A2E"), Kit.Hex("#7BBF3A"), Kit.Hex("#F2D03A")];
        // Six stalls at a pitch of 320 px make 1920, so the pitch carries on over the seam. Six is
        // also a multiple of the three stripe pairs: stall 5 has pair 2 and the next one, stall 0
        // of the repeat, has pair 0.
        for (var s = 0; s < 6; s++)
        {
            var x = 40 + (s * 320f);
            var colours = stripes[s % 3];
            Kit.Wrapped(p, x + 110, 130, Width, ox =>
            {
                var left = ox;
                // Posts, the counter and its crates of fruit.
                p.FillRect(left + 6, 120, 8, h - 120, Kit.Hex("#4A2A1C"));
                p.FillRect(left + 206, 120, 8, h - 120, Kit.Hex("#4A2A1C"));
                p.FillRect(left, h - 70, 220, 70, Kit.LitBox(Kit.Hex("#8A5A32"), left, h - 70, 220, 70));
                for (var c = 0; c < 4; c++)
                {
                    var cx = left + 30 + (c * 52);
                    for (var k = 0; k < 7; k++)
                    {
                        // c * 7 + k runs from 0 to 27, below the step of 40 between stalls, so no
                        // two fruits share a noise index. Heights lie 0 to 14 px above h - 78;
                        // with a radius of 7 the lowest fruit ends 1 px above the counter.
                        var fx = cx + Kit.Noise((s * 40) + (c * 7) + k, 5, -16, 16);
                        var fy = h - 78 - Kit.Noise((s * 40) + (c * 7) + k, 6, 0, 14);
                        p.FillCircle(fx, fy, 7, Kit.Ball(fruit[(c + s) % 4], fx, fy, 7));
                    }
                }

                // The awning, striped and scalloped.
                for (var i = 0; i < 9; i++)
                {
                    var sx = left - 10 + (i * 26.6f);
                    // The lower edge bends towards a control point 14 px down, and a quadratic
                    // curve reaches half of that, so the scallop hangs 7 px, to y = 139.
                    var stripe = new VectorPath().MoveTo(sx, 96).LineTo(sx + 26.6f, 96).LineTo(sx + 26.6f, 132).QuadraticTo(sx + 13.3f, 146, sx, 132).Close();
                    p.FillPath(stripe, colours[i % 2]);
                }

                // Spans y 90 to 98 and comes last, to hide the upper edge of the stripes at 96.
                p.FillRect(left - 12, 90, 244, 8, Kit.Hex("#4A2A1C"));
            });
        }

        return Finish(p, "market");
    }

    private static Sprite Rooftops()
    {
        const int h = 300;
        var p = new Painter((int)Width, h);
        var wall = Kit.Hex("#5E3A5A");
        var lit = Kit.Hex("#80506E");
        var q = new Quarter(p, wall, lit, Kit.Hex("#FFC663"), h);
        (float X, float W, float H)[] roofs = [(0, 260, 200), (250, 200, 150), (440, 300, 230), (730, 180, 170), (900, 280, 210), (1170, 220, 140), (1380, 300, 240), (1670, 250, 180)];
        // Each roof starts 10 px before the one on its left ends (250 against 0 + 260), and the
        // last ends at 1670 + 250 = 1920, so the row has no gap. Keep both rules when changing a
        // width.
        foreach (var (x, w, hh) in roofs)
        {
            q.House(x, w, hh, Roof.Flat);
        }

        q.Windows();
        // A second pass over the same roofs, after the houses and windows, so that no neighbour's
        // wall is painted over a jar or a pole.
        foreach (var (x, w, hh) in roofs)
        {
            // The tallest roof, 240, puts top at 60 and the upper ends of its poles, at top - 60,
            // on the canvas edge. A taller roof needs a larger h.
            var top = h - hh;
            Kit.Wrapped(p, x + (w / 2), w, Width, ox =>
            {
                // Water jars on the terrace, a washing line across it.
                var left = ox - (w / 2);
                p.FillEllipse(left + 30, top - 20, 13, 16, Kit.Ball(Kit.Hex("#B8643A"), left + 26, top - 24, 14));
                p.FillRect(left + 24, top - 40, 12, 6, Kit.Hex("#8A4A2A"));
                p.StrokeLine(left + 50, top - 60, left + 50, top - 6, 3f, Kit.Hex("#3A2430"));
                p.StrokeLine(left + w - 30, top - 60, left + w - 30, top - 6, 3f, Kit.Hex("#3A2430"));
                // The control point is midway between the poles and 18 px below the tie points, so
                // the line sags 9 px at its middle.
                var line = new VectorPath().MoveTo(left + 50, top - 58).QuadraticTo(left + (w / 2) + 10, top - 40, left + w - 30, top - 58);
                p.StrokePath(line, 1.5f, Kit.Hex("#E8D8C0"));
                Color[] cloth = [Kit.Hex("#E8E0D0"), Kit.Hex("#4A8AC8"), Kit.Hex("#E07A5A")];
                for (var k = 0; k < 3; k++)
                {
                    // On a roof 300 px wide the step is (300 - 120) / 3 = 60, so the cloths start
                    // 70, 130 and 190 px in. The k % 2 * 3 below hangs the middle one 3 px lower.
                    var cx = left + 70 + (k * (w - 120) / 3f);
                    p.FillRect(cx, top - 52 + (k % 2 * 3), 22, 26, cloth[k]);
                }
            });
        }

        return Finish(p, "rooftops");
    }

    private static Sprite MosqueSquare()
    {
        const int h = 420;
        var p = new Painter((int)Width, h);
        var wall = Kit.Hex("#3E3A6E");
        var lit = Kit.Hex("#5E5A96");
        var q = new Quarter(p, wall, lit, Kit.Hex("#FFD27A"), h);
        // The mosque is laid out evenly about x = 960, the middle of the canvas: minarets at 960 ±
        // 400, small domes at 960 ± 200. Move them in pairs.
        q.Minaret(560, 46, 400);
        q.Minaret(1360, 46, 400);
        q.Dome(960, h - 170, 160);
        q.Dome(760, h - 120, 60);
        q.Dome(1160, h - 120, 60);
        q.Arcade(600, 10, 52, 150, 96);
        q.Palm(200, h, 240, -5f);
        q.Palm(1700, h, 260, 6f);
        // The end houses overrun the canvas, one from -40 and one to 1980, so neither stops short
        // of the seam.
        q.House(-40, 200, 120, Roof.Crenels);
        q.House(1780, 200, 130, Roof.Crenels);
        q.Windows();
        return Finish(p, "mosque");
    }

    private static Sprite FeastStreet()
    {
        const int h = 320;
        var p = new Painter((int)Width, h);
        var wall = Kit.Hex("#5A2E58");
        var q = new Quarter(p, wall, Kit.Hex("#7E4474"), Kit.Hex("#FFD070"), h);
        float[] xs = [0, 240, 480, 720, 960, 1200, 1440, 1680];
        for (var i = 0; i < xs.Length; i++)
        {
            // Houses 230 px wide on a pitch of 240 leave 10 px between them, and noise takes the
            // height from 200 up to 290. The even count keeps the two roof kinds alternating over
            // the seam.
            q.House(xs[i], 230, 200 + Kit.Noise(i, 33, 0, 90), i % 2 == 0 ? Roof.Crenels : Roof.Flat);
        }

        q.Windows();

        // Bunting and strings of lights from house to house, stars and crescents hung between.
        Color[] flags = [Kit.Hex("#E8453C"), Kit.Hex("#F2B33D"), Kit.Hex("#2FB58A"), Kit.Hex("#3E7BE0"), Kit.Hex("#F6EBD2")];
        for (var span = 0; span < 8; span++)
        {
            var x0 = span * 240f;
            var y0 = 70f + (span % 2 * 18);
            var rope = new VectorPath().MoveTo(x0, y0).QuadraticTo(x0 + 120, y0 + 50, x0 + 240, y0);
            p.StrokePath(rope, 2f, Kit.Hex("#2A1A20"));
            for (var k = 1; k < 12; k++)
            {
                var t = k / 12f;
                var fx = x0 + (240 * t);
                // Height of the rope at t: with level ends and the control point 50 px below, the
                // curve comes down to 50 * 2t(1 - t). At k = 3, t is 0.25 and the flag hangs 18.75
                // px below y0; at k = 6 it hangs the full 25. If the rope's sag changes, this 50
                // must follow.
                var fy = y0 + (50 * 2 * t * (1 - t));
                p.FillPolygon([new Vector2(fx - 8, fy), new Vector2(fx + 8, fy), new Vector2(fx, fy + 18)], flags[(k + span) % flags.Length]);
            }

            var lights = new VectorPath().MoveTo(x0, y0 + 60).QuadraticTo(x0 + 120, y0 + 100, x0 + 240, y0 + 60);
            p.StrokePath(lights, 1.5f, Kit.Hex("#2A1A20"));
            p.DrawWithGlow(Kit.Hex("#FFE08A").WithAlpha(0.9f), 6f, g =>
            {
                for (var k = 1; k < 10; k++)
                {
                    var t = k / 10f;
                    // The same formula for the cord's 40 px control point, plus 3 px so that the
                    // bulbs hang under it.
                    g.FillCircle(x0 + (240 * t), y0 + 60 + (40 * 2 * t * (1 - t)) + 3, 3.5f, Kit.Hex("#FFF2B0"));
                }
            });
            // The centre at y0 + 130 keeps the 16 px shape clear of the lowest bulb, whose centre
            // is at y0 + 83.
            if (span % 2 == 1)
            {
                p.FillPolygon(Kit.StarPoints(x0 + 120, y0 + 130, 16, 7, 5), Kit.Hex("#FFD45A"));
            }
            else
            {
                p.FillPath(SkyRecipes.Crescent(x0 + 120, y0 + 130, 16, 11, 7), Kit.Hex("#FFD45A"));
            }
        }

        return Finish(p, "feast");
    }
}
