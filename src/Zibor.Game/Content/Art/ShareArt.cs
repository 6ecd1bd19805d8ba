using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>
/// The sharing pictures, at canvas scale: the round share button (three lit beads joined by gold
/// threads, as lanterns hang on their strings), the gold frame around a shared picture, and the
/// night of the invitation card. Each is painted once per size and kept.
/// </summary>
public static class ShareArt
{
    /// <summary>Pixels of shadow around a round button, on each side (the map's plate is painted for it).</summary>
    public const int Margin = MapArt.Margin;

    private static readonly PictureCache<(string Kind, int A, int B)> Cache = new("share");
    private static readonly Color GoldLight = Kit.Hex("#FFE9A6");
    private static readonly Color Gold = Kit.Hex("#F2B844");
    private static readonly Color GoldDeep = Kit.Hex("#B9772A");

    /// <summary>The share button, <paramref name="diameter"/> across plus <see cref="Margin"/> of shadow on each side.</summary>
    public static Sprite ShareButton(int diameter) => Cache.GetOrAdd(("button", diameter, 0), static k => PaintShareButton(k.A));

    /// <summary>A gold frame of <paramref name="width"/> × <paramref name="height"/>, empty inside, for a picture laid under it.</summary>
    public static Sprite Frame(int width, int height) => Cache.GetOrAdd(("frame", width, height), static k => PaintFrame(k.A, k.B));

    /// <summary>The invitation's night: deep blue sky, stars and a string of lanterns above the town's domes (the crescent goes over it).</summary>
    public static Sprite InvitationNight(int width, int height) => Cache.GetOrAdd(("night", width, height), static k => PaintNight(k.A, k.B));

    // The map's round plate, with one bead on the left sending to two on the right: the threads
    // first, the beads over them.
    private static Sprite PaintShareButton(int diameter) =>
        MapArt.PaintRoundPlate(diameter, $"ShareButton{diameter}", static (q, c, r) =>
        {
            var from = new Vector2(c - (r * 0.34f), c);
            var up = new Vector2(c + (r * 0.3f), c - (r * 0.36f));
            var down = new Vector2(c + (r * 0.3f), c + (r * 0.36f));
            var thread = r * 0.09f;
            q.StrokeLine(from.X, from.Y, up.X, up.Y, thread, GoldLight);
            q.StrokeLine(from.X, from.Y, down.X, down.Y, thread, GoldLight);
            foreach (var bead in new[] { from, up, down })
            {
                q.FillCircle(bead.X, bead.Y, r * 0.17f, Paint.Radial(new Vector2(bead.X - (r * 0.05f), bead.Y - (r * 0.06f)), r * 0.2f, GoldLight, Gold));
                q.StrokeCircle(bead.X, bead.Y, r * 0.17f, 2f, GoldDeep);
            }
        });

    private static Sprite PaintFrame(int width, int height)
    {
        const float Border = 12f;
        var p = new Painter(width, height);
        var gold = Paint.Linear(new Vector2(0, 0), new Vector2(0, height), GoldLight, GoldDeep);
        p.StrokeRoundedRect(Border / 2f, Border / 2f, width - Border, height - Border, 22f, Border, gold);
        p.StrokeRoundedRect(Border + 3f, Border + 3f, width - (2 * Border) - 6f, height - (2 * Border) - 6f, 14f, 2f, GoldDeep.WithAlpha(0.8f));

        // A small eight-pointed star at each corner, as on the town's tiles.
        foreach (var (x, y) in new[] { (Border, Border), (width - Border, Border), (Border, height - Border), (width - Border, height - Border) })
        {
            p.FillPolygon(Kit.StarPoints(x, y, 16f, 8f, 8), Paint.Radial(new Vector2(x, y), 16f, GoldLight, Gold));
        }

        return p.ToSprite($"ShareFrame{width}x{height}");
    }

    private static Sprite PaintNight(int width, int height)
    {
        var p = new Painter(width, height);
        p.Fill(Paint.Linear(new Vector2(0, 0), new Vector2(0, height), new Gradient(
            new GradientKey(0f, Kit.Hex("#0E0A2A")),
            new GradientKey(0.55f, Kit.Hex("#2B1D4A")),
            new GradientKey(1f, Kit.Hex("#6B3563")))));

        // Stars, thicker towards the top.
        for (var i = 0; i < 90; i++)
        {
            var x = Kit.Noise(i, 31) * width;
            var y = Kit.Noise(i, 32) * Kit.Noise(i, 33) * height * 0.8f;
            var s = Kit.Noise(i, 34, 1f, 2.6f);
            p.FillCircle(x, y, s, Color.White.WithAlpha(Kit.Noise(i, 35, 0.45f, 0.95f)));
        }

        // A string of lanterns across the sky.
        var sag = height * 0.09f;
        var top = height * 0.08f;
        var points = new Vector2[25];
        for (var i = 0; i < points.Length; i++)
        {
            var t = i / (float)(points.Length - 1);
            points[i] = new Vector2(t * width, top + (sag * 4f * t * (1f - t)));
        }

        p.StrokePolyline(points, 2.5f, Kit.Hex("#2A1836"));
        var colours = new[] { "#F25C54", "#F2B844", "#4FC3A1", "#A77BF3", "#F28A3C" };
        // The right of the sky is left to the crescent, laid over this picture.
        for (var i = 1; i < 6; i++)
        {
            var t = i / 8f;
            var x = t * width;
            var y = top + (sag * 4f * t * (1f - t));
            var colour = Kit.Hex(colours[i % colours.Length]);
            var lw = height * 0.035f;
            var lh = height * 0.07f;
            p.StrokeLine(x, y, x, y + (lh * 0.3f), 2f, Kit.Hex("#2A1836"));
            p.DrawWithGlow(colour.WithAlpha(0.5f), lw, q =>
                q.FillRoundedRect(x - (lw / 2f), y + (lh * 0.3f), lw, lh, lw * 0.4f, Kit.Lit(colour, y + (lh * 0.3f), y + (lh * 1.3f))));
            p.FillRect(x - (lw * 0.6f), y + (lh * 0.25f), lw * 1.2f, lh * 0.12f, GoldDeep);
        }

        // The town's domes and minarets against the sky, with warm windows.
        var ground = height * 0.82f;
        var town = Kit.Hex("#1A1030");
        p.FillRect(0, ground, width, height - ground, town);
        for (var i = 0; i < 9; i++)
        {
            var x = (i + 0.5f) * width / 9f;
            var w = width / 9f * Kit.Noise(i, 41, 0.7f, 1.05f);
            var h = height * Kit.Noise(i, 42, 0.1f, 0.2f);
            p.FillRect(x - (w / 2f), ground - h, w, h + 1f, town);
            if (i % 3 == 1)
            {
                p.FillCircle(x, ground - h, w * 0.34f, town);
                p.FillRect(x - 2f, ground - h - (w * 0.5f), 4f, w * 0.2f, town);
            }
            else if (i % 4 == 0)
            {
                p.FillRect(x + (w * 0.3f), ground - (h * 2.1f), w * 0.12f, h * 1.2f, town);
            }

            for (var k = 0; k < 2; k++)
            {
                var wx = x - (w * 0.25f) + (k * w * 0.4f);
                p.FillRoundedRect(wx, ground - (h * 0.6f), w * 0.1f, h * 0.28f, w * 0.05f, Kit.Hex("#FFC96B").WithAlpha(0.9f));
            }
        }

        return p.ToSprite($"ShareNight{width}x{height}");
    }
}
