/*
 * Draws small interface pictures in code with a Painter and hands them out as sprites held in one
 * shared PictureCache. A public member looks up its key, and the cache calls the matching Paint
 * method when it has no picture for it. The painters share a pattern: a body drawn inside
 * DrawWithShadow, in most cases a symbol drawn over it afterwards, then ToSprite. Coordinates are
 * pixels with y growing downwards.
 */
using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>
/// The tutorials' pictures: the pointing hand, the keys and pad buttons that stand in for it on
/// the desktop, the speech plate of the texts, and the story's illustrations.
/// </summary>
public static class TutorialArt
{
    /// <summary>
    /// The members share this cache, so a key must stand for one picture. Whatever changes the
    /// drawing has to be in the key, as the plate's width and height are.
    /// </summary>
    private static readonly PictureCache<string> Cache = new("tutorial");

    private static readonly Color Skin = Color.FromHex("#F8D7B0");
    private static readonly Color Ink = Color.FromHex("#5B3820");
    private static readonly Color Shadow = new(0.03f, 0.01f, 0.08f, 0.5f);
    private static readonly Color KeyFace = Color.FromHex("#F4EEE2");
    private static readonly Color KeyInk = Color.FromHex("#3B2F52");
    private static readonly Color Gold = Color.FromHex("#F2B844");

    /// <summary>A hand with its finger pointing up, 170 pixels square: the fingertip is the top centre.</summary>
    public static Sprite Hand => Cache.GetOrAdd("hand", static _ => PaintHand());

    /// <summary>The Space key, 230 × 130.</summary>
    public static Sprite SpaceKey => Cache.GetOrAdd("space", static _ => PaintKey(230, 130, space: true));

    /// <summary>The Down key, 130 pixels square.</summary>
    public static Sprite DownKey => Cache.GetOrAdd("down", static _ => PaintKey(130, 130, space: false));

    /// <summary>The pad's A button, 140 pixels square.</summary>
    public static Sprite PadA => Cache.GetOrAdd("padA", static _ => PaintPadA(140));

    /// <summary>The pad's cross with its down arm lit, 150 pixels square.</summary>
    public static Sprite PadDown => Cache.GetOrAdd("padDown", static _ => PaintPadDown(150));

    /// <summary>The plate behind a tutorial's text.</summary>
    public static Sprite TextPlate(int width, int height) => Cache.GetOrAdd($"plate{width}x{height}", _ => PaintTextPlate(width, height));

    private static Sprite PaintHand()
    {
        const int S = 170;
        var p = new Painter(S, S);
        // Draws the whole silhouette, pushed out by grow on all sides. With grow 4 the finger goes
        // from x 70..102 to 66..106, and its radius from 16 to 20, so the outline keeps an even
        // width round the corners.
        void Shapes(Painter q, Paint paint, float grow)
        {
            // Index finger up, three fingers folded on the palm, the thumb along its side.
            q.FillRoundedRect(70 - grow, 8 - grow, 32 + (2 * grow), 96 + (2 * grow), 16 + grow, paint);
            q.FillRoundedRect(52 - grow, 78 - grow, 88 + (2 * grow), 76 + (2 * grow), 26 + grow, paint);
            q.FillCircle(112, 84, 15 + grow, paint);
            q.FillCircle(130, 96, 13 + grow, paint);
            q.FillEllipse(50, 112, 14 + grow, 24 + grow, paint);
        }

        p.DrawWithShadow(Shadow, 8f, 3f, 5f, q =>
        {
            // The ink silhouette must be complete before the skin goes on. The skin then hides the
            // ink wherever parts overlap, leaving a 4 pixel outline round the hand as a whole.
            Shapes(q, Ink, 4f);
            Shapes(q, Kit.Lit(Skin, 8, 154), 0f);
            // The skin has covered the inner edges, so these two strokes part the fingers again: x
            // 100 lies between the raised finger and the first folded one, x 120 between the two
            // folded ones.
            q.StrokeLine(100, 78, 100, 96, 3f, Ink.WithAlpha(0.55f));
            q.StrokeLine(120, 90, 120, 106, 3f, Ink.WithAlpha(0.5f));
            q.FillRoundedRect(77, 14, 18, 20, 8, Color.White.WithAlpha(0.65f));
        });
        return p.ToSprite("TutoHand", 0.5f, 0.95f);
    }

    /// <summary>
    /// Paints either key; space picks the symbol and the sprite's name, not the size.
    /// </summary>
    private static Sprite PaintKey(int width, int height, bool space)
    {
        var p = new Painter(width, height);
        const float M = 10f;
        var w = width - (2 * M);
        var h = height - (2 * M);
        p.DrawWithShadow(Shadow, 8f, 0f, 5f, q =>
        {
            // The shaded slab shows below the lit face as the key's thickness. At height 130 it
            // ends at y 120 and the face at 108, so 12 pixels stay visible.
            q.FillRoundedRect(M, M + 8, w, h - 8, 20, Kit.Shade(KeyFace, 0.62f));
            q.FillRoundedRect(M, M, w, h - 12, 20, Kit.Lit(KeyFace, M, M + h));
            q.StrokeRoundedRect(M + 1, M + 1, w - 2, h - 2, 19, 3f, KeyInk.WithAlpha(0.55f));
        });
        var cx = width / 2f;
        // Raised 4 pixels because the lit face sits above the middle of the sprite.
        var cy = (height / 2f) - 4f;
        if (space)
        {
            // The space sign: a long bar with its ends turned up.
            var half = w * 0.3f;
            p.StrokePolyline([new(cx - half, cy - 8), new(cx - half, cy + 10), new(cx + half, cy + 10), new(cx + half, cy - 8)], 8f, KeyInk);
        }
        else
        {
            // The shaft stops at cy + 20, inside the head that runs from cy + 8 to cy + 34, so its
            // 10 pixel width doesn't blunt the tip.
            p.StrokeLine(cx, cy - 28, cx, cy + 20, 10f, KeyInk);
            p.FillPolygon([new(cx - 24, cy + 8), new(cx + 24, cy + 8), new(cx, cy + 34)], KeyInk);
        }

        return p.ToSprite(space ? "TutoSpaceKey" : "TutoDownKey");
    }

    /// <summary>
    /// Only the disc follows size. The letter's offsets are fixed pixels that suit 140, so another
    /// size needs them changed too.
    /// </summary>
    private static Sprite PaintPadA(int size)
    {
        var p = new Painter(size, size);
        var c = size / 2f;
        var r = (size / 2f) - 12f;
        var green = Color.FromHex("#3FAE5E");
        p.DrawWithShadow(Shadow, 8f, 0f, 5f, q =>
        {
            q.FillCircle(c, c, r, Kit.Ball(green, c, c, r));
            q.StrokeCircle(c, c, r - 2, 4f, Color.White.WithAlpha(0.7f));
        });

        // The letter A, drawn: two legs and the bar.
        p.StrokePolyline([new(c - 24, c + 28), new(c, c - 30), new(c + 24, c + 28)], 10f, Color.White);
        // At c + 6 the legs are about 15 pixels from the centre, so a bar reaching 13 ends under
        // their 10 pixel strokes.
        p.StrokeLine(c - 13, c + 6, c + 13, c + 6, 9f, Color.White);
        return p.ToSprite("TutoPadA");
    }

    private static Sprite PaintPadDown(int size)
    {
        var p = new Painter(size, size);
        var c = size / 2f;
        // For size 150 this gives bars 60 wide and 130 long, 10 pixels clear of the edges.
        var arm = size * 0.2f;
        var reach = (size / 2f) - 10f;
        var body = Color.FromHex("#4A3F66");
        p.DrawWithShadow(Shadow, 8f, 0f, 5f, q =>
        {
            q.FillRoundedRect(c - arm, c - reach, 2 * arm, 2 * reach, 10, Kit.Lit(body, c - reach, c + reach));
            q.FillRoundedRect(c - reach, c - arm, 2 * reach, 2 * arm, 10, Kit.Lit(body, c - arm, c + arm));
            // Drawn after both bars so the crossing can't cover it. It starts 4 pixels below the
            // centre and stays 4 inside the arm's sides and end.
            q.FillRoundedRect(c - arm + 4, c + 4, (2 * arm) - 8, reach - 8, 8, Gold);
        });
        p.FillPolygon([new(c - 15, c + 18), new(c + 15, c + 18), new(c, c + 40)], KeyInk);
        return p.ToSprite("TutoPadDown");
    }

    /// <summary>
    /// Both sizes must exceed 28, or the border's width or height is no longer positive: 12 of
    /// margin and 2 of inset go from each side.
    /// </summary>
    private static Sprite PaintTextPlate(int width, int height)
    {
        var p = new Painter(width, height);
        const float M = 12f;
        p.DrawWithShadow(Shadow, 10f, 0f, 5f, q =>
        {
            q.FillRoundedRect(M, M, width - (2 * M), height - (2 * M), 34, Paint.Linear(new Vector2(0, M), new Vector2(0, height - M),
                Color.FromHex("#3A2C6B").WithAlpha(0.92f), Color.FromHex("#1B1236").WithAlpha(0.92f)));
            // Inset by 2, half the stroke's width, with the radius cut from 34 to 32 to match, so
            // the gold follows the plate's edge.
            q.StrokeRoundedRect(M + 2, M + 2, width - (2 * M) - 4, height - (2 * M) - 4, 32, 4f, Gold);
        });
        return p.ToSprite($"TutoTextPlate{width}x{height}");
    }
}
