using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>What the hero runs on and through: the street, ledges, springs and the finish gate.</summary>
internal static class GroundRecipes
{
    private static readonly Color Sand = Kit.Hex("#E9BE82");
    private static readonly Color Stone = Kit.Hex("#D9A468");
    private static readonly Color Mortar = Kit.Hex("#8E5638");

    public static Sprite GroundTile()
    {
        const int w = 1920;
        const int h = 240;
        var p = new Painter(w, h);

        // Earth below, warm and darkening with depth.
        p.FillRect(0, 0, w, h, Paint.Linear(new Vector2(0, 80), new Vector2(0, h), Kit.Hex("#C47E4C"), Kit.Hex("#7A4030")));

        // Two courses of dressed stone under the street: the mortar, then each block lit from the upper left.
        p.FillRect(0, 20, w, 76, Mortar);
        for (var i = 0; i < 12; i++)
        {
            Block(p, i * 160f, 24f, 160f, 36f, i);
        }

        for (var i = 0; i < 16; i++)
        {
            var x = 60f + (i * 120f);
            var k = i;
            Kit.Wrapped(p, x + 60, 60, w, ox => Block(p, ox - 60, 62f, 120f, 32f, 100 + k));
        }

        // A shadow line under the blocks, then pebbles in the earth.
        p.FillRect(0, 96, w, 10, Paint.Linear(new Vector2(0, 96), new Vector2(0, 106), new Color(0.25f, 0.1f, 0.1f, 0.45f), new Color(0.25f, 0.1f, 0.1f, 0f)));
        for (var i = 0; i < 90; i++)
        {
            var x = Kit.Noise(i, 61) * w;
            var y = Kit.Noise(i, 62, 112f, 232f);
            var r = Kit.Noise(i, 63, 4f, 11f) * (0.6f + ((y - 100) / 260f));
            var shade = Kit.Noise(i, 64, 0.8f, 1.15f);
            Kit.Wrapped(p, x, r + 2, w, ox => Pebble(p, ox, y, r, Kit.Shade(Kit.Hex("#B88460"), shade)));
        }

        for (var i = 0; i < 26; i++)
        {
            var x = Kit.Noise(i, 65) * w;
            var y = Kit.Noise(i, 66, 120f, 220f);
            var len = Kit.Noise(i, 67, 30f, 90f);
            Kit.Wrapped(p, x, len, w, ox => p.StrokeLine(ox - len, y, ox + len, y + Kit.Noise(i, 68, -3, 3), 2f, Kit.Hex("#A9663E").WithAlpha(0.5f)));
        }

        // The street's top: smooth slabs with a sunlit lip along the very top row.
        p.FillRect(0, 0, w, 22, Paint.Linear(new Vector2(0, 0), new Vector2(0, 22), Kit.Hex("#F6D79E"), Kit.Hex("#DDB073")));
        for (var i = 0; i < 16; i++)
        {
            var x = (i * 120f) + 30f;
            p.StrokeLine(x, 3, x - 6, 19, 2f, Kit.Hex("#B98850").WithAlpha(0.8f));
            p.StrokeLine(x + 2, 3, x - 4, 19, 1f, Kit.Hex("#FFF1CC").WithAlpha(0.6f));
        }

        for (var i = 0; i < 60; i++)
        {
            var x = Kit.Noise(i, 69) * w;
            Kit.Wrapped(p, x, 4, w, ox => p.FillEllipse(ox, Kit.Noise(i, 70, 7f, 16f), Kit.Noise(i, 71, 1.5f, 3.5f), 1.2f, Kit.Hex("#C99A62").WithAlpha(0.7f)));
        }

        p.FillRect(0, 0, w, 3, Kit.Hex("#FFEFC4"));
        p.FillRect(0, 20, w, 4, Kit.Hex("#9A6238"));

        var sprite = p.ToSprite("ground.tile", 0.5f, 1f, 100f);
        sprite.Texture.Repeat = true;
        return sprite;
    }

    private static void Block(Painter p, float x, float y, float w, float h, int seed)
    {
        var c = Kit.Shade(Stone, Kit.Noise(seed, 81, 0.88f, 1.1f));
        var path = new VectorPath().AddRoundedRect(x + 2.5f, y + 1.5f, w - 5, h - 3, 7);
        Kit.Outlined(p, path, Kit.LitBox(c, x, y, w, h, 1.18f, 0.86f), Kit.Shade(c, 0.62f), 2f);

        // A lit edge along the top-left, a few chips and a crack or two.
        p.StrokePath(new VectorPath().MoveTo(x + 9, y + 4.5f).LineTo(x + w - 12, y + 4.5f), 2f, Kit.Shade(c, 1.35f).WithAlpha(0.8f));
        for (var k = 0; k < 3; k++)
        {
            var cx = x + Kit.Noise((seed * 5) + k, 82, 14f, w - 14f);
            var cy = y + Kit.Noise((seed * 5) + k, 83, 10f, h - 8f);
            p.FillEllipse(cx, cy, Kit.Noise((seed * 5) + k, 84, 1.5f, 3.2f), 1.4f, Kit.Shade(c, 0.8f));
        }

        if (Kit.Noise(seed, 85) < 0.4f)
        {
            var cx = x + Kit.Noise(seed, 86, 20f, w - 30f);
            p.StrokePolyline([new Vector2(cx, y + 3), new Vector2(cx + 4, y + (h * 0.4f)), new Vector2(cx + 1, y + (h * 0.7f))], 1.3f, Kit.Shade(c, 0.7f));
        }
    }

    private static void Pebble(Painter p, float x, float y, float r, Color c)
    {
        p.FillEllipse(x + (r * 0.2f), y + (r * 0.25f), r * 1.25f, r * 0.85f, new Color(0.3f, 0.12f, 0.1f, 0.35f));
        p.FillEllipse(x, y, r * 1.2f, r * 0.8f, Kit.Ball(c, x, y, r * 1.2f, 1.25f, 0.8f));
    }

    public static Sprite Platform()
    {
        // A stone ledge with a band of glazed tiles: 4 × 0.5 units at 200 px a unit.
        const float ppu = 200f;
        const int w = 800;
        const int h = 100;
        var p = new Painter(w, h);
        var stone = Kit.Hex("#E2B47A");

        // The corbel under the ledge, set back, with its row of teeth.
        var under = new VectorPath().MoveTo(26, 70).LineTo(w - 26, 70).LineTo(w - 50, 98).LineTo(50, 98).Close();
        Kit.Outlined(p, under, Kit.Lit(Kit.Shade(stone, 0.8f), 70, 98), Kit.Ink(stone), 3f);
        for (var x = 66f; x < w - 60; x += 34)
        {
            p.FillRoundedRect(x, 78, 18, 14, 4, Kit.Shade(stone, 0.62f));
        }

        // The ledge itself: a lit top slab over a face of tiles.
        var body = new VectorPath().AddRoundedRect(3, 2, w - 6, 72, 12);
        Kit.Outlined(p, body, Kit.Lit(stone, 0, 74), Kit.Ink(stone), 4f);
        p.FillRoundedRect(12, 28, w - 24, 36, 6, Kit.Hex("#F4EAD4"));
        Zellige(p, 14, 30, w - 28, 32);
        p.StrokeRoundedRect(12, 28, w - 24, 36, 6, 3f, Kit.Shade(stone, 0.6f));
        p.FillRoundedRect(6, 4, w - 12, 20, 9, Paint.Linear(new Vector2(0, 4), new Vector2(0, 24), Kit.Hex("#FBE3B4"), Kit.Hex("#E6BB80")));
        p.StrokeLine(18, 8, w - 18, 8, 3f, Kit.Hex("#FFF6DC").WithAlpha(0.9f));
        p.StrokeLine(10, 25, w - 10, 25, 2.5f, Kit.Shade(stone, 0.7f));

        return p.ToSprite("platform.ledge", 0.5f, 0.5f, ppu);
    }

    /// <summary>A band of glazed tiles: blue and green diamonds with little white stars between them.</summary>
    public static void Zellige(Painter p, float x, float y, float w, float h)
    {
        var colours = new[] { Kit.Hex("#2D74C9"), Kit.Hex("#1E9E74"), Kit.Hex("#2D74C9"), Kit.Hex("#E5A52A") };
        var d = h * 0.5f;
        var count = (int)(w / h);
        var step = w / count;
        for (var i = 0; i < count; i++)
        {
            var cx = x + (step * (i + 0.5f));
            var cy = y + (h / 2);
            var c = colours[i % colours.Length];
            var diamond = new VectorPath().MoveTo(cx, cy - d + 1).LineTo(cx + d - 1, cy).LineTo(cx, cy + d - 1).LineTo(cx - d + 1, cy).Close();
            p.FillPath(diamond, Kit.LitBox(c, cx - d, cy - d, d * 2, d * 2, 1.3f, 0.85f));
            p.StrokePath(diamond, 1.2f, Kit.Shade(c, 0.6f));
            p.FillPolygon(Kit.StarPoints(cx, cy, d * 0.42f, d * 0.2f, 4, 45f), Kit.Hex("#FFF6E0"));
            if (i < count - 1)
            {
                var ex = cx + (step / 2);
                p.FillPolygon(Kit.StarPoints(ex, cy - (h * 0.3f), d * 0.28f, d * 0.12f, 4), Kit.Hex("#D8453A"));
                p.FillPolygon(Kit.StarPoints(ex, cy + (h * 0.3f), d * 0.28f, d * 0.12f, 4), Kit.Hex("#D8453A"));
            }
        }
    }

    public static Sprite Spring()
    {
        // 1 × 0.6 units at 200 px a unit; pivot bottom-centre.
        const float ppu = 200f;
        const int w = 200;
        const int h = 120;
        var p = new Painter(w, h);
        Kit.ContactShadow(p, 100, 116, 92, 6, 0.4f);

        var steel = Kit.Hex("#AEB9D0");
        var dark = Kit.Hex("#4B5470");
        var plate = new VectorPath().AddRoundedRect(18, 100, 164, 16, 6);
        Kit.Outlined(p, plate, Kit.Lit(Kit.Hex("#6A7490"), 100, 116), dark, 3f);

        // The coil: a stack of steel rings, the far half of each behind and darker, the near half lit.
        const int rings = 5;
        const float coilTop = 40f;
        const float coilBottom = 96f;
        var pitch = (coilBottom - coilTop) / (rings - 1);
        for (var i = 0; i < rings; i++)
        {
            var back = new VectorPath().Arc(100, coilTop + (pitch * i), 62, 9, 180f, 180f);
            p.StrokePath(back, 8f, dark);
            p.StrokePath(back, 4f, Kit.Shade(steel, 0.62f));
        }

        for (var i = 0; i < rings; i++)
        {
            var cy = coilTop + (pitch * i);
            var front = new VectorPath().Arc(100, cy, 62, 9, 180f, -180f);
            p.StrokePath(front, 10f, dark);
            p.StrokePath(front, 6f, Paint.Linear(new Vector2(38, 0), new Vector2(162, 0), Kit.Shade(steel, 1.4f), Kit.Shade(steel, 0.8f)));
            p.StrokePath(new VectorPath().Arc(100, cy, 62, 9, 160f, -50f), 2.2f, Color.White.WithAlpha(0.8f));
        }

        // The top: a red cushion with two bright chevrons saying "up".
        var red = Kit.Hex("#E5483C");
        var top = new VectorPath().AddRoundedRect(8, 8, 184, 28, 12);
        Kit.Outlined(p, top, Kit.Lit(red, 8, 36, 1.25f, 0.8f), Kit.Ink(red), 3.5f);
        p.StrokeLine(24, 14, 176, 14, 3f, Kit.Hex("#FF9A8A").WithAlpha(0.9f));
        var gold = Kit.Hex("#FFD447");
        foreach (var cx in new[] { 76f, 124f })
        {
            p.StrokePolyline([new Vector2(cx - 11, 29), new Vector2(cx, 18), new Vector2(cx + 11, 29)], 5f, Kit.Shade(gold, 0.7f));
            p.StrokePolyline([new Vector2(cx - 11, 28), new Vector2(cx, 17), new Vector2(cx + 11, 28)], 3f, gold);
        }

        return p.ToSprite("spring", 0.5f, 0f, ppu);
    }

    public static Sprite FinishGate()
    {
        // 3 × 5 units at 100 px a unit; pivot bottom-centre. The arch is open: the hero runs through it.
        const int w = 300;
        const int h = 500;
        var p = new Painter(w, h);
        var wall = Kit.Hex("#EDBE82");
        var ink = Kit.Ink(wall);
        const float cx = 150f;
        const float springY = 270f;
        const float openHalf = 84f;

        // Room above the dome for its crescent; the wall simply runs past the bottom edge.
        p.Translate(0, 18);

        var opening = ArchOpening(cx, springY, openHalf, h);

        // The gate's mass with its opening cut through.
        var body = new VectorPath().AddRect(14, 92, w - 28, h - 92);
        AppendArch(body, cx, springY, openHalf, h);
        p.FillPath(body, Kit.LitBox(wall, 14, 92, w - 28, h - 92, 1.15f, 0.82f), FillRule.EvenOdd);
        p.StrokePath(body, 4f, ink);
        p.FillPath(body, Paint.Linear(new Vector2(0, 300), new Vector2(0, h), wall.WithAlpha(0f), Kit.Shade(wall, 0.7f).WithAlpha(0.5f)), FillRule.EvenOdd);

        // The band of alternating stones around the arch.
        var ring = new VectorPath();
        AppendArch(ring, cx, springY, openHalf + 24, h);
        AppendArch(ring, cx, springY, openHalf, h);
        p.FillPath(ring, Kit.Hex("#F7E3C0"), FillRule.EvenOdd);
        for (var i = 0; i < 13; i += 2)
        {
            var a0 = 165f + (i * (210f / 13f));
            var a1 = a0 + (210f / 13f);
            var seg = new VectorPath().Arc(cx, springY, (openHalf + 24) * 1.12f, (openHalf + 24) * 1.2f, a0, a1 - a0)
                .Arc(cx, springY, openHalf * 1.12f, openHalf * 1.2f, a1, a0 - a1).Close();
            p.FillPath(seg, Kit.Hex("#C8553C"));
        }

        p.StrokePath(opening, 4f, ink);

        // Tiled panels on both piers.
        foreach (var px in new[] { 24f, w - 24f - 36f })
        {
            p.FillRoundedRect(px - 2, 300, 40, 180, 4, Kit.Hex("#F4EAD4"));
            p.PushTransform();
            p.RotateAbout(90f, px + 18, 390);
            Zellige(p, px + 18 - 90, 390 - 18, 180, 36);
            p.PopTransform();
            p.StrokeRoundedRect(px - 2, 300, 40, 180, 4, 2.5f, ink);
        }

        // A green tiled awning over the gate, and the crenellated crown.
        var green = Kit.Hex("#2E9A6A");
        var awning = new VectorPath().MoveTo(4, 120).LineTo(w - 4, 120).LineTo(w - 24, 92).LineTo(24, 92).Close();
        Kit.Outlined(p, awning, Kit.Lit(green, 92, 120), Kit.Ink(green), 3f);
        for (var x = 30f; x < w - 20; x += 16)
        {
            p.StrokeLine(x, 95, x - 4, 118, 2f, Kit.Shade(green, 0.7f));
        }

        p.StrokeLine(8, 118, w - 8, 118, 3f, Kit.Shade(green, 1.4f));
        var crown = new VectorPath().AddRect(30, 52, w - 60, 40);
        Kit.Outlined(p, crown, Kit.LitBox(wall, 30, 52, w - 60, 40), ink, 3.5f);
        for (var x = 34f; x < w - 50; x += 30)
        {
            var merlon = new VectorPath().MoveTo(x, 53).LineTo(x, 38).QuadraticTo(x + 10, 28, x + 20, 38).LineTo(x + 20, 53).Close();
            Kit.Outlined(p, merlon, Kit.LitBox(wall, x, 28, 20, 25), ink, 3f);
        }

        // A small dome with the crescent on top.
        var dome = new VectorPath().MoveTo(cx - 34, 40).CubicTo(cx - 36, 14, cx - 10, 10, cx, 2)
            .CubicTo(cx + 10, 10, cx + 36, 14, cx + 34, 40).Close();
        Kit.Outlined(p, dome, Kit.Ball(green, cx, 26, 34), Kit.Ink(green), 3f);
        var gold = Kit.Hex("#FFC83D");
        p.DrawWithGlow(gold.WithAlpha(0.8f), 10f, q =>
        {
            q.FillCircle(cx, 4, 5, gold);
            q.PushTransform();
            q.RotateAbout(-90f, cx, -8);
            q.FillPath(SkyRecipes.Crescent(cx, -8, 9, 5, 8), gold);
            q.PopTransform();
        }, 1f);

        // A row of star tiles on the crown.
        for (var i = 0; i < 4; i++)
        {
            var sx = 75f + (i * 50f);
            p.FillPolygon(Kit.StarPoints(sx, 72, 10, 5, 8), Kit.Hex("#2D74C9"));
            p.FillCircle(sx, 72, 3.5f, Kit.Hex("#FFF6E0"));
        }

        // Lanterns: one in the crown of the arch, one by each pier.
        p.StrokeLine(cx, springY - (openHalf * 1.2f), cx, 220, 2.5f, Kit.Hex("#4A2A2A"));
        StripRecipes.Lantern(p, cx, 220, 1.35f, Kit.Hex("#E8453C"));
        StripRecipes.Lantern(p, 32, 262, 1.05f, Kit.Hex("#F2B33D"));
        StripRecipes.Lantern(p, w - 32, 262, 1.05f, Kit.Hex("#2FB58A"));
        foreach (var bx in new[] { 32f, w - 32f })
        {
            p.StrokeLine(bx, 250, bx, 262, 2.5f, Kit.Hex("#4A2A2A"));
            p.StrokeLine(bx - 12, 250, bx + 12, 250, 4f, Kit.Hex("#6A4028"));
        }

        return p.ToSprite("finish.gate", 0.5f, 0f, 100f);
    }

    private static VectorPath ArchOpening(float cx, float springY, float half, float bottom)
    {
        var path = new VectorPath();
        AppendArch(path, cx, springY, half, bottom);
        return path;
    }

    /// <summary>A horseshoe arch: wider above its springing than its jambs, on a straight opening to the bottom.</summary>
    private static void AppendArch(VectorPath path, float cx, float springY, float half, float bottom)
    {
        var rx = half * 1.12f;
        var ry = half * 1.2f;
        var a = MathF.Acos(half / rx) * (180f / MathF.PI);
        var startY = springY + (ry * MathF.Sin(a * MathF.PI / 180f));
        path.MoveTo(cx - half, bottom + 1).LineTo(cx - half, startY);
        path.Arc(cx, springY, rx, ry, 180f - a, 180f + (2f * a));
        path.LineTo(cx + half, bottom + 1).Close();
    }
}
