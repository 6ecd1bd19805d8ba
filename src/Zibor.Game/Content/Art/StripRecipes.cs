/*
 * Paints three background strips that repeat sideways: FarHills, Town and Lanterns each fill a
 * Painter from back to front, turn it into a sprite and set its texture to repeat. The joins stay
 * hidden because ridges and the lantern cord return to their starting height after one width,
 * while Kit.Wrapped handles shapes that cross an edge. Town is built from two Quarter objects
 * sharing one Painter, the far one first; a Quarter gathers windows as buildings are added, so
 * Windows has to be called after them. Lantern can also draw a single lantern on another Painter.
 */
using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>
/// The scrolling strips behind the run: far hills, the town, and the strings of lanterns. Each is
/// 19.2 units wide and tiles with itself: waves have whole periods across the width, and anything
/// crossing an edge is drawn again a width away.
/// </summary>
internal static partial class StripRecipes
{
    /// <summary>
    /// The width of the town and lantern strips in pixels, and the distance at which Quarter wraps
    /// its shapes; at 100 pixels per unit it gives the 19.2 units. The hills use their own 960.
    /// </summary>
    private const float Width = 1920f;

    public static Sprite FarHills()
    {
        // Distant and soft: half resolution is enough.
        const int w = 960;
        const int h = 150;
        var p = new Painter(w, h);

        // The far range, pale in the haze, then the nearer one, deeper.
        var back = Ridge(w, h, 58f, [(2, 16f, 0.3f), (5, 9f, 1.7f), (11, 4f, 0.9f)]);
        p.FillPath(back, Paint.Linear(new Vector2(0, 30), new Vector2(0, h), Kit.Hex("#C27A9C"), Kit.Hex("#9C6290")));
        // The crest is traced again as an open path, so the pale line does not run down the sides
        // and along the bottom. Its waves must match those of the filled range.
        p.StrokePath(Ridge(w, h, 58f, [(2, 16f, 0.3f), (5, 9f, 1.7f), (11, 4f, 0.9f)], closed: false), 2f, Kit.Hex("#E6A2B0").WithAlpha(0.8f));

        // The amplitudes add up to 23, so this crest stays between y 73 and 119, inside the 150 of
        // the canvas.
        var front = Ridge(w, h, 96f, [(3, 13f, 2.2f), (7, 7f, 0.4f), (13, 3f, 2.9f)]);
        p.FillPath(front, Paint.Linear(new Vector2(0, 70), new Vector2(0, h), Kit.Hex("#8C5288"), Kit.Hex("#6E3F74")));
        p.StrokePath(Ridge(w, h, 96f, [(3, 13f, 2.2f), (7, 7f, 0.4f), (13, 3f, 2.9f)], closed: false), 1.6f, Kit.Hex("#C98AAA").WithAlpha(0.7f));

        // Rounded trees along the nearer ridge, in little groups.
        var tree = Kit.Hex("#6A3C6E");
        for (var i = 0; i < 14; i++)
        {
            var x = Kit.Noise(i, 41) * w;
            // One to three trees stand in a group, 9 pixels apart.
            var count = 1 + (int)(Kit.Noise(i, 42) * 3);
            for (var k = 0; k < count; k++)
            {
                var tx = x + (k * 9f);
                // The waves are those of the nearer ridge and must change with it, or the trees
                // leave the crest. A group may run past the right edge: x 973 gives the same
                // height as x 13, where the wrapped copy appears.
                var ty = RidgeY(tx, w, 96f, [(3, 13f, 2.2f), (7, 7f, 0.4f), (13, 3f, 2.9f)]);
                var r = Kit.Noise((i * 7) + k, 43, 4f, 7f);
                // The ellipse is centred 0.8 r above the ridge and reaches 1.2 r down, so the
                // tree's foot sinks 0.4 r into the hill and leaves no gap.
                Kit.Wrapped(p, tx, r + 1, w, ox => p.FillEllipse(ox, ty - (r * 0.8f), r * 0.8f, r * 1.2f, tree));
            }
        }

        // A light mist in the valleys.
        var mist = Kit.Hex("#F3B8B8");
        p.FillRect(0, h - 40, w, 40, Paint.Linear(new Vector2(0, h - 40), new Vector2(0, h), mist.WithAlpha(0f), mist.WithAlpha(0.22f)));

        // 960 pixels over 19.2 gives 50 pixels per unit, half the density of the other strips at
        // the same width in the world.
        var sprite = p.ToSprite("strip.hills", 0.5f, 0f, w / 19.2f);
        sprite.Texture.Repeat = true;
        return sprite;
    }

    private static float RidgeY(float x, float w, float baseY, (int Waves, float Amp, float Phase)[] waves)
    {
        var y = baseY;
        foreach (var (n, amp, phase) in waves)
        {
            // Subtracting lifts the crest, as y grows downwards. A whole n makes both ends meet:
            // (2, 16, 0.3) takes 16 sin(0.3), about 4.7, off the base at x = 0 and again at x = w,
            // two full turns later. A fractional n would leave a step at the join.
            y -= amp * MathF.Sin((x / w * MathF.Tau * n) + phase);
        }

        return y;
    }

    private static VectorPath Ridge(float w, float h, float baseY, (int, float, float)[] waves, bool closed = true)
    {
        var path = new VectorPath();
        const int steps = 240;
        // Both ends are included, so 240 steps give 241 points, 4 pixels apart on a strip 960
        // wide.
        for (var i = 0; i <= steps; i++)
        {
            var x = w * i / steps;
            var y = RidgeY(x, w, baseY, waves);
            if (i == 0)
            {
                // The line starts 2 pixels outside the canvas and ends 2 pixels beyond the other
                // side, so a stroke's ends do not show at the join.
                path.MoveTo(x - 2, y);
            }

            path.LineTo(i == steps ? x + 2 : x, y);
        }

        if (closed)
        {
            // The closing edges run below and beside the canvas, which keeps them out of sight.
            path.LineTo(w + 2, h + 2).LineTo(-2, h + 2).Close();
        }

        return path;
    }

    // ---------------------------------------------------------------- the town

    public static Sprite Town()
    {
        const int h = 400;
        var p = new Painter((int)Width, h);

        // The far quarter: hazy domes and towers, lighter with distance.
        var far = Kit.Hex("#8A5790");
        var farLit = Kit.Hex("#A56A9E");
        // This quarter stands on y 330, 70 above the bottom. Windows is not called on it, so the
        // windows its minarets gather are not painted.
        var farSet = new Quarter(p, far, farLit, far, h - 70);
        farSet.Houses(-40, Width - 40, 150, 60, 40, 501);
        farSet.Dome(180, h - 150, 60);
        farSet.Minaret(340, 26, 270);
        farSet.Dome(720, h - 140, 48);
        farSet.Dome(1010, h - 160, 70);
        farSet.Minaret(1230, 24, 240);
        farSet.Dome(1480, h - 130, 46);
        farSet.Minaret(1800, 22, 220);
        // Fills the space under the far quarter's ground line, from y 310 to the bottom, before
        // the near buildings go over it.
        p.FillRect(0, h - 90, Width, 90, far);

        // The near quarter: deep plum walls, warm windows, palms.
        var wall = Kit.Hex("#4E2E62");
        var lit = Kit.Hex("#6E4278");
        var window = Kit.Hex("#FFC663");
        // The near quarter stands on the bottom edge. Its calls are in painting order, so a
        // building or palm covers those added before it where they overlap.
        var near = new Quarter(p, wall, lit, window, h);
        near.Palm(60, h, 190, -6f);
        near.House(-60, 220, 150, Roof.Flat);
        near.Arcade(150, 5, 46, 120, 60);
        near.House(400, 170, 200, Roof.Crenels);
        // Set on the house before it: the centre is 400 + 170 / 2 = 485 and the base is the roof
        // at h - 200. Moving the house means moving the dome as well.
        near.Dome(485, h - 200, 64);
        near.Minaret(640, 40, 340);
        near.House(690, 210, 130, Roof.Flat);
        near.Palm(930, h, 230, 7f);
        near.House(960, 150, 180, Roof.Crenels);
        near.House(1100, 260, 110, Roof.Flat);
        near.Dome(1230, h - 110, 90);
        near.Palm(1400, h, 170, -4f);
        near.Arcade(1380, 4, 50, 130, 58);
        near.House(1640, 160, 210, Roof.Crenels);
        near.Minaret(1850, 36, 300);
        // This house spans 1790 to 1980, so its last 60 pixels come back at the left edge of the
        // strip.
        near.House(1790, 190, 140, Roof.Flat);
        near.Palm(1610, h, 210, 5f);
        // Must follow the buildings: House and Minaret just store their windows, and those of a
        // building added later would not be lit.
        near.Windows();

        var sprite = p.ToSprite("strip.town", 0.5f, 0f, 100f);
        sprite.Texture.Repeat = true;
        return sprite;
    }

    /// <summary>
    /// Both kinds get the parapet; Crenels adds the row of merlons, and Flat adds nothing.
    /// </summary>
    private enum Roof
    {
        Flat,
        Crenels,
    }

    /// <summary>One depth of the town: its colours and the lit windows its buildings collect.</summary>
    private sealed class Quarter(Painter p, Color wall, Color lit, Color window, float ground)
    {
        /// <summary>
        /// Left, top and size in strip pixels, before wrapping. House and Minaret add to it, and
        /// Windows reads it without emptying it.
        /// </summary>
        private readonly List<(float X, float Y, float W, float H, bool Arched)> _windows = [];

        /// <summary>
        /// Lit on the left and dark on the right. The caller passes the left edge of the copy being
        /// drawn, so a wrapped copy is shaded like the first.
        /// </summary>
        private Paint WallPaint(float x, float w) =>
            Paint.Linear(new Vector2(x, 0), new Vector2(x + w, 0), lit, wall);

        /// <summary>A row of low houses of random heights along the whole strip (for the far quarter).</summary>
        public void Houses(float x0, float x1, float maxH, float minW, float minH, int salt)
        {
            var x = x0;
            var i = 0;
            // The last house may start just before x1 and run past it; wrapping carries the rest
            // round. minW has to be above zero, or x would not advance and the loop would not end.
            while (x < x1)
            {
                var w = Kit.Noise(i, salt, minW, minW * 2.2f);
                var hh = Kit.Noise(i, salt + 1, minH, maxH);
                Kit.Wrapped(p, x + (w / 2), w / 2, Width, ox => p.FillRect(ox - (w / 2), ground - hh, w, hh + 1, wall));
                // Stepping 0.8 of the width tucks a fifth of the house under the next one, so no
                // sky shows between them: a house 60 wide is followed by one 48 further on.
                x += w * 0.8f;
                i++;
            }
        }

        public void House(float x, float w, float h, Roof roof)
        {
            // The drawing is given the centre x of the copy, so its positions must come from ox
            // and not from x. The 8 added to the reach leaves room for the parapet, which sticks
            // out 4 at the sides.
            Kit.Wrapped(p, x + (w / 2), (w / 2) + 8, Width, ox =>
            {
                var left = ox - (w / 2);
                var top = ground - h;
                p.FillRect(left, top, w, h + 1, WallPaint(left, w));

                // A parapet with a lit lip on top, a string course on tall houses, an arched door on wide ones.
                p.FillRect(left - 4, top - 6, w + 8, 8, lit);
                if (h > 160)
                {
                    p.FillRect(left, top + 62, w, 4, Kit.Shade(wall, 0.82f));
                    p.FillRect(left, top + 60, w, 2, lit);
                }

                // The door is 28 wide: sides 34 tall and a half circle of radius 14 on top, 48 in
                // all. A house exactly 150 wide gets none.
                if (w > 150)
                {
                    var dx = left + (w * 0.62f);
                    var door = new VectorPath().MoveTo(dx, ground + 1).LineTo(dx, ground - 34).Arc(dx + 14, ground - 34, 14, 14, 180f, 180f).LineTo(dx + 28, ground + 1).Close();
                    p.FillPath(door, Kit.Shade(wall, 0.7f));
                    p.StrokePath(door, 3f, lit);
                    p.StrokeLine(dx + 14, ground - 46, dx + 14, ground, 1.5f, Kit.Shade(wall, 0.55f));
                }
                if (roof == Roof.Crenels)
                {
                    // Merlons are 12 wide with gaps of 10. One is started while at least a little
                    // over 6 pixels of wall remain: a roof of 170 gets eight, the last from 154 to
                    // 166.
                    for (var cx = left; cx < left + w - 6; cx += 22)
                    {
                        var merlon = new VectorPath().MoveTo(cx, top - 6).LineTo(cx, top - 18).QuadraticTo(cx + 6, top - 24, cx + 12, top - 18).LineTo(cx + 12, top - 6).Close();
                        p.FillPath(merlon, lit);
                    }
                }
            });

            // Windows are gathered outside the wrapped drawing, so a house at the edge stores them
            // once and not once per copy. Rows and columns are rounded down: a house 170 by 200
            // has two rows of two places.
            var rows = (int)(h / 70);
            for (var r = 0; r < rows; r++)
            {
                for (var c = 0; c < (int)(w / 60); c++)
                {
                    // Mixes the house's position with the row and column. The row step of 7 keeps
                    // the places of one house apart as long as it has no more than seven columns.
                    var seed = (int)(x * 13) + (r * 7) + c;
                    // Places whose noise is 0.34 or more stay bare wall.
                    if (Kit.Noise(seed, 77) < 0.34f)
                    {
                        var wx = x + 22 + (c * 60) + Kit.Noise(seed, 78, 0, 10);
                        var wy = ground - h + 30 + (r * 70);
                        _windows.Add((wx, wy, 16, 26, Kit.Noise(seed, 79) < 0.6f));
                    }
                }
            }
        }

        /// <summary>A wall of horseshoe arches with a warm arcade behind them.</summary>
        public void Arcade(float x, int count, float archW, float h, float archH)
        {
            // Arches plus a pier of 14 on both sides of them: 5 arches of 46 give 230 + 6 * 14 =
            // 314.
            var w = (count * archW) + ((count + 1) * 14);
            Kit.Wrapped(p, x + (w / 2), (w / 2) + 8, Width, ox =>
            {
                var left = ox - (w / 2);
                var top = ground - h;
                // The wall and its arches share one path, so that the even-odd fill further down
                // leaves the arches open.
                var path = new VectorPath().AddRect(left, top, w, h + 1);
                for (var i = 0; i < count; i++)
                {
                    var ax = left + 14 + (i * (archW + 14));
                    path.MoveTo(ax, ground + 1).LineTo(ax, ground - archH + (archW / 2));
                    // The radii are more than half the opening, and the arc begins and ends 12
                    // degrees below the level of its centre, which makes it bulge past the piers
                    // like a horseshoe. With archW 46 and archH 60 its top is about 65.5 above the
                    // ground, still within the glow's 70.
                    path.Arc(ax + (archW / 2), ground - archH + (archW / 2), archW * 0.56f, archW * 0.62f, 168f, 204f);
                    path.LineTo(ax + archW, ground + 1).Close();
                }

                // The glow under the arches first, then the wall with its arches cut out.
                p.FillRect(left + 6, ground - archH - 10, w - 12, archH + 10, Kit.Hex("#8E4A48"));
                for (var i = 0; i < count; i++)
                {
                    var lx = left + 14 + (i * (archW + 14)) + (archW / 2);
                    // The same height as the lamp drawn below, so the light spreads from it;
                    // change the two together.
                    var ly = ground - archH + 22;
                    p.FillRect(lx - archW, ground - archH - 10, archW * 2, archH + 10, Paint.Radial(new Vector2(lx, ly), archH * 0.95f, new Gradient(
                        new GradientKey(0f, Kit.Hex("#FFD98A")),
                        new GradientKey(0.35f, Kit.Hex("#E98A4C")),
                        new GradientKey(1f, Kit.Hex("#8E4A48").WithAlpha(0f)))));
                }
                // The wall goes over the glow and hides what spilled onto the piers, leaving the
                // light in the openings.
                p.FillPath(path, WallPaint(left, w), FillRule.EvenOdd);
                p.FillRect(left - 4, top - 6, w + 8, 8, lit);
                for (var i = 0; i < count; i++)
                {
                    var ax = left + 14 + (i * (archW + 14));
                    var lamp = new Vector2(ax + (archW / 2), ground - archH + 22);
                    p.StrokeLine(lamp.X, ground - archH - 2, lamp.X, lamp.Y - 5, 1.5f, wall);
                    p.FillPath(new VectorPath().MoveTo(lamp.X - 4, lamp.Y - 4).LineTo(lamp.X + 4, lamp.Y - 4).LineTo(lamp.X + 6, lamp.Y + 2).LineTo(lamp.X, lamp.Y + 8).LineTo(lamp.X - 6, lamp.Y + 2).Close(), Kit.Hex("#FFF0B0"));
                }
            });
        }

        /// <summary>A dome on a drum, pointed a little at the top, with a crescent finial.</summary>
        public void Dome(float cx, float baseY, float r)
        {
            Kit.Wrapped(p, cx, r + 10, Width, ox =>
            {
                // The drum reaches down to the ground, so a dome can stand without a house. Over a
                // house it covers a band 1.8 r wide of the front.
                p.FillRect(ox - (r * 0.9f), baseY, r * 1.8f, ground - baseY + 1, WallPaint(ox - r, r * 2));
                p.FillRect(ox - (r * 0.98f), baseY - 4, r * 1.96f, 7, lit);
                // Two mirrored curves rise from 0.9 r either side of the centre to a point 1.32 r
                // above the base, where the finial starts: 84.5 for r = 64.
                var dome = new VectorPath().MoveTo(ox - (r * 0.9f), baseY - 2)
                    .CubicTo(ox - (r * 0.98f), baseY - (r * 0.9f), ox - (r * 0.25f), baseY - (r * 1.05f), ox, baseY - (r * 1.32f))
                    .CubicTo(ox + (r * 0.25f), baseY - (r * 1.05f), ox + (r * 0.98f), baseY - (r * 0.9f), ox + (r * 0.9f), baseY - 2).Close();
                p.FillPath(dome, Paint.Radial(new Vector2(ox - (r * 0.45f), baseY - (r * 0.8f)), r * 1.3f, lit, wall));
                Finial(ox, baseY - (r * 1.32f), r * 0.22f);
            });
        }

        public void Minaret(float cx, float w, float h)
        {
            Kit.Wrapped(p, cx, w + 12, Width, ox =>
            {
                var top = ground - h;
                var left = ox - (w / 2);
                // The shaft takes the lower 80% of h and the narrower storey the next 13%. For h =
                // 340 the shaft is 272 tall and the storey ends about 316 above the ground; the
                // cap and finial come above that.
                p.FillRect(left, top + (h * 0.2f), w, (h * 0.8f) + 1, WallPaint(left, w));

                // The balcony, the lantern storey and its small dome.
                var balcony = top + (h * 0.2f);
                p.FillRect(left - 8, balcony - 8, w + 16, 10, lit);
                // A bracket that narrows from the balcony's overhang of 8 back to the shaft.
                p.FillPath(new VectorPath().MoveTo(left - 8, balcony + 2).LineTo(left + w + 8, balcony + 2).LineTo(left + w, balcony + 14).LineTo(left, balcony + 14).Close(), wall);
                var upperW = w * 0.72f;
                p.FillRect(ox - (upperW / 2), top + (h * 0.07f), upperW, (h * 0.13f) + 1, WallPaint(ox - (upperW / 2), upperW));
                p.FillRect(ox - (upperW / 2) - 4, top + (h * 0.07f) - 5, upperW + 8, 6, lit);
                var r = upperW * 0.5f;
                var capBase = top + (h * 0.07f) - 5;
                // The cap rises 1.5 r from its base. With w = 40 and h = 340, r is 14.4 and the
                // tip comes to about 343, so the finial stands above the nominal height.
                var cap = new VectorPath().MoveTo(ox - r, capBase)
                    .CubicTo(ox - r, capBase - (r * 0.9f), ox - (r * 0.2f), capBase - r, ox, capBase - (r * 1.5f))
                    .CubicTo(ox + (r * 0.2f), capBase - r, ox + r, capBase - (r * 0.9f), ox + r, capBase).Close();
                p.FillPath(cap, Paint.Radial(new Vector2(ox - (r * 0.4f), capBase - r), r * 1.6f, lit, wall));
                Finial(ox, capBase - (r * 1.5f), r * 0.45f);
            });

            // One window in the upper storey, which lies between 7% and 20% of h from the top, and
            // one about halfway up the shaft. Both are 10 wide, hence cx - 5.
            _windows.Add((cx - 5, ground - h + (h * 0.11f), 10, 16, true));
            _windows.Add((cx - 5, ground - (h * 0.55f), 10, 22, true));
        }

        private void Finial(float x, float y, float size)
        {
            // The stem starts 2 inside the dome so no gap shows, and is at least 2 wide so that it
            // stays visible on small domes.
            p.StrokeLine(x, y + 2, x, y - (size * 1.6f), MathF.Max(2f, size * 0.25f), lit);
            p.FillCircle(x, y - (size * 0.9f), size * 0.35f, lit);
            p.PushTransform();
            // The crescent is turned a quarter about its own centre. That centre is 2.3 sizes up
            // and its radius is 0.7, so the disc touches the stem's end at 1.6.
            p.RotateAbout(-90f, x, y - (size * 2.3f));
            p.FillPath(SkyRecipes.Crescent(x, y - (size * 2.3f), size * 0.7f, size * 0.45f, size * 0.6f), lit);
            p.PopTransform();
        }

        public void Palm(float x, float baseY, float h, float lean)
        {
            // The reach has to hold the lean and the fronds. For h = 230 and lean 7 the crown
            // moves 40 and a frond goes about 94.5 further, 135 against a reach of 138. A lean
            // beyond about 7.5 needs a larger factor, or fronds may be cut at the edge.
            Kit.Wrapped(p, x, h * 0.6f, Width, ox =>
            {
                var topX = ox + (lean * h / 40f);
                var topY = baseY - h;
                var trunk = new VectorPath().MoveTo(ox - 12, baseY + 1)
                    .QuadraticTo(ox + (lean * h / 60f) - 8, baseY - (h * 0.5f), topX - 5, topY)
                    .LineTo(topX + 5, topY)
                    .QuadraticTo(ox + (lean * h / 60f) + 8, baseY - (h * 0.5f), ox + 12, baseY + 1).Close();
                p.FillPath(trunk, Paint.Linear(new Vector2(ox - 10, 0), new Vector2(ox + 10, 0), lit, wall));

                // Rings on the trunk, catching the light on the left.
                for (var k = 1; k < 9; k++)
                {
                    var t = k / 9f;
                    var tx = ox + ((topX - ox) * t * t);
                    var ty = baseY - (h * t);
                    p.StrokeLine(tx - 9 + (t * 4), ty, tx + 3, ty - 4, 2.2f, lit);
                }

                // Fronds: long curved leaves drooping from the crown.
                var leaves = new[] { -168f, -140f, -115f, -65f, -38f, -12f, -90f };
                var l = h * 0.42f;
                foreach (var a in leaves)
                {
                    var rad = a * MathF.PI / 180f;
                    var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
                    // The droop grows with how far the frond points sideways: none for the upright
                    // one, about 0.44 l at -12 degrees, which puts that tip below the crown.
                    var tip = new Vector2(topX, topY) + (dir * l) + new Vector2(0, l * 0.45f * MathF.Abs(dir.X));
                    var mid = new Vector2(topX, topY) + (dir * l * 0.55f) - new Vector2(0, l * 0.12f);
                    // A sideways step across the line from crown to tip; bending one edge through
                    // mid + n and the other through mid - n gives the leaf its width. It needs h
                    // above zero, as a line of no length cannot be normalised.
                    var n = Vector2.Normalize(new Vector2(-(tip.Y - topY), tip.X - topX)) * (l * 0.12f);
                    var leaf = new VectorPath().MoveTo(topX, topY)
                        .QuadraticTo(mid.X + n.X, mid.Y + n.Y, tip.X, tip.Y)
                        .QuadraticTo(mid.X - n.X, mid.Y - n.Y, topX, topY).Close();
                    // Fronds left of upright take the light and have a dark rib; the rest, the
                    // upright one included, are the other way round.
                    p.FillPath(leaf, a < -90 ? lit : wall);
                    p.StrokePath(new VectorPath().MoveTo(topX, topY).QuadraticTo(mid.X, mid.Y, tip.X, tip.Y), 2f, a < -90 ? wall : lit);
                }

                // Covers the point where the trunk and the fronds meet.
                p.FillCircle(topX, topY + 4, 7, wall);
            });
        }

        /// <summary>Paints the warm windows collected from the buildings, glowing softly.</summary>
        public void Windows()
        {
            p.DrawWithGlow(window.WithAlpha(0.9f), 14f, q =>
            {
                foreach (var (x, y, w, h, arched) in _windows)
                {
                    Kit.Wrapped(q, x + (w / 2), w, Width, ox =>
                    {
                        var left = ox - (w / 2);
                        // An arched window ends in a half circle as wide as itself: one of 16 by
                        // 26 has 8 of arch over 18 of straight side.
                        var path = arched
                            ? new VectorPath().MoveTo(left, y + h).LineTo(left, y + (w / 2)).Arc(ox, y + (w / 2), w / 2, w / 2, 180f, 180f).LineTo(left + w, y + h).Close()
                            : new VectorPath().AddRect(left, y, w, h);
                        q.FillPath(path, Paint.Linear(new Vector2(0, y), new Vector2(0, y + h), Kit.Hex("#FFE9A0"), window));
                    });
                }
            }, 0.7f);

            // Wooden shutters' frames over the glow.
            foreach (var (x, y, w, h, _) in _windows)
            {
                // Drawn on p once the glow is finished, so the bar stays dark, and wrapped with
                // the same reach as its window so the two stay together.
                Kit.Wrapped(p, x + (w / 2), w, Width, ox => p.StrokeLine(ox, y + (w * 0.4f), ox, y + h, 1.5f, Kit.Hex("#B8743C").WithAlpha(0.8f)));
            }
        }
    }

    // ---------------------------------------------------------------- lanterns

    public static Sprite Lanterns()
    {
        const int h = 150;
        var p = new Painter((int)Width, h);
        const int spans = 4;
        const float span = Width / spans;
        const float sag = 38f;
        var palette = new[] { Kit.Hex("#E8453C"), Kit.Hex("#F2B33D"), Kit.Hex("#2FB58A"), Kit.Hex("#3E7BE0"), Kit.Hex("#B055D6"), Kit.Hex("#F07A2E") };

        // The string, sagging between its anchors at the top edge.
        float StringY(float x)
        {
            // Adding span before the second remainder keeps u from 0 up to 1 for negative x too,
            // as the C# remainder takes the sign of x: -2 becomes 478.
            var u = ((x % span) + span) % span / span;
            // 3 pixels down at the anchors, 41 in the middle of a span and 31.5 at a quarter. Four
            // whole spans fill the width, so both ends of the strip meet at 3.
            return 3f + (sag * 4f * u * (1f - u));
        }

        var cord = new VectorPath();
        for (var i = 0; i <= 480; i++)
        {
            // Steps of 4 pixels put a point exactly on each anchor, 120 steps apart, so the sharp
            // corners there are kept.
            var x = Width * i / 480;
            if (i == 0)
            {
                cord.MoveTo(x - 2, StringY(x));
            }

            cord.LineTo(i == 480 ? x + 2 : x, StringY(x));
        }

        p.StrokePath(cord, 3.2f, Kit.Hex("#4A2A2A"));

        // Little bulbs along the string between the lanterns.
        p.DrawWithGlow(Kit.Hex("#FFD36B"), 8f, q =>
        {
            for (var i = 0; i < 64; i++)
            {
                var x = (i + 0.5f) * Width / 64;
                var u = (x % span) / span;
                // Leaves room for the lanterns. A span has 16 bulbs, 30 pixels apart, and the two
                // nearest each lantern fall within 0.05, so ten remain.
                if (MathF.Abs(u - 0.25f) < 0.05f || MathF.Abs(u - 0.5f) < 0.05f || MathF.Abs(u - 0.75f) < 0.05f)
                {
                    continue;
                }

                q.FillCircle(x, StringY(x) + 5, 3.2f, Kit.Hex("#FFF2B8"));
            }
        }, 1.2f);

        // Where each lantern hangs; their glows are laid in one pass, then the lanterns over them.
        var hung = new List<(float X, float Top, float Drop, float Scale, Color Glass)>();
        for (var s = 0; s < spans; s++)
        {
            foreach (var u in new[] { 0.25f, 0.5f, 0.75f })
            {
                // A running number across the spans, 0 to 11. It picks the noise and the colour,
                // so with six colours lantern 6 repeats the colour of lantern 0.
                var i = hung.Count;
                var x = (s + u) * span;
                // The lowest case still fits the canvas of 150: string at 41, drop of 36 and a
                // lantern of 66.4 * 1.05, about 70, come to 147. A longer drop or a deeper sag
                // needs a taller canvas.
                hung.Add((x, StringY(x), 10f + (Kit.Noise(i, 51) * 26f), Kit.Noise(i, 52, 0.85f, 1.05f), palette[i % palette.Length]));
            }
        }

        // Lays down the glow without the glass, which Lantern draws afterwards with its own glow
        // off. Separate glows would fall on lanterns already painted.
        p.DrawWithGlow(Kit.Hex("#FFC870").WithAlpha(0.85f), 22f, q =>
        {
            foreach (var (x, top, drop, scale, glass) in hung)
            {
                LanternGlass(q, x, top + drop, scale, glass);
            }
        }, 0.8f, drawContent: false);
        foreach (var (x, top, drop, scale, glass) in hung)
        {
            p.StrokeLine(x, top, x, top + drop, 2f, Kit.Hex("#4A2A2A"));
            Lantern(p, x, top + drop, scale, glass, glow: false);
        }

        var sprite = p.ToSprite("strip.lanterns", 0.5f, 1f, 100f);
        sprite.Texture.Repeat = true;
        return sprite;
    }

    /// <summary>A hanging lantern of coloured glass in a brass frame, its hook at (x, top).</summary>
    /// <summary>The lit glass of a lantern hung at (x, top), the flame bright at its heart.</summary>
    private static void LanternGlass(Painter p, float x, float top, float scale, Color glass)
    {
        p.PushTransform();
        // Moving before scaling keeps x and top in the caller's pixels; the shape is then drawn in
        // its own units, with the hook at (0, 0).
        p.Translate(x, top);
        p.Scale(scale);
        // Six corners from y 14 to 50, widest at 32. The ribs in Lantern go through the same
        // points and must change with them.
        var body = new VectorPath().MoveTo(-9, 14).LineTo(9, 14).LineTo(16, 32).LineTo(9, 50).LineTo(-9, 50).LineTo(-16, 32).Close();
        p.FillPath(body, Paint.Radial(new Vector2(-2, 30), 20, new Gradient(
            new GradientKey(0f, Kit.Hex("#FFF6C8")),
            new GradientKey(0.35f, Kit.Shade(glass, 1.45f)),
            new GradientKey(1f, glass))));
        p.PopTransform();
    }

    /// <summary>
    /// Draws the glass first and the brass frame over it, hung from (x, top). Pass glow as false
    /// when the caller has already laid the glow itself, as Lanterns does.
    /// </summary>
    public static void Lantern(Painter p, float x, float top, float scale, Color glass, bool glow = true)
    {
        // Glow of the flame through the glass (a strip lays all its lanterns' glows at once instead).
        if (glow)
        {
            // The glow is asked for outside the scaled drawing, so its radius is multiplied by
            // scale here.
            p.DrawWithGlow(Kit.Shade(glass, 1.3f).WithAlpha(0.85f), 22f * scale, q => LanternGlass(q, x, top, scale, glass), 0.8f);
        }
        else
        {
            LanternGlass(p, x, top, scale, glass);
        }

        p.PushTransform();
        p.Translate(x, top);
        p.Scale(scale);
        var brass = Kit.Hex("#D9A23A");
        var brassDark = Kit.Hex("#8A5A1E");

        // The frame: ribs, the cap with its ring, the drip below.
        var ribs = new VectorPath().MoveTo(-9, 14).LineTo(-16, 32).LineTo(-9, 50).MoveTo(9, 14).LineTo(16, 32).LineTo(9, 50)
            .MoveTo(0, 14).LineTo(0, 50).MoveTo(-16, 32).LineTo(16, 32);
        p.StrokePath(ribs, 1.6f, brassDark);
        // The cap reaches 1 below the top of the glass and the foot starts 1 above its bottom,
        // which hides the glass edges.
        var cap = new VectorPath().MoveTo(-12, 15).LineTo(12, 15).LineTo(6, 5).LineTo(-6, 5).Close();
        Kit.Outlined(p, cap, Kit.LitBox(brass, -12, 5, 24, 10), brassDark, 1.4f);
        p.StrokeCircle(0, 2.5f, 3f, 1.6f, brassDark);
        var foot = new VectorPath().MoveTo(-10, 49).LineTo(10, 49).LineTo(4, 57).LineTo(-4, 57).Close();
        Kit.Outlined(p, foot, Kit.LitBox(brass, -10, 49, 20, 8), brassDark, 1.4f);
        p.StrokeLine(0, 57, 0, 63, 2f, brassDark);
        // The lowest part: the bead ends 66.4 units below the hook, the length a strip has to
        // leave room for.
        p.FillCircle(0, 64, 2.4f, brass);

        // A sparkle on the upper left of the glass.
        p.FillEllipse(-7, 24, 2.2f, 5f, Color.White.WithAlpha(0.7f));
        p.PopTransform();
    }
}
