/*
 * Paints pill-shaped buttons and potion flasks in any colour and keeps them in one shared
 * dictionary. Both methods work alike: they return the kept sprite if the key is known, and
 * otherwise paint it, store it and return it. Only the button adds a shadow margin around the size
 * asked for.
 */
using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>The windows' lit buttons and the potion flasks.</summary>
internal static class SaveMeArt
{
    /// <summary>
    /// The key is kind, width, height and colour; a flask gives its size twice to fit. Entries are
    /// not removed, so each new size or colour keeps one more sprite.
    /// </summary>
    private static readonly Dictionary<(string, int, int, Color), Sprite> Cache = [];
    private static readonly Color Rim = Color.FromHex("#FFE9A6");
    private static readonly Color Shadow = new(0.03f, 0.01f, 0.08f, 0.55f);

    /// <summary>A rounded button in <paramref name="color"/>, lighter at the top, with a pale rim (plus the shadow margin).</summary>
    public static Sprite Button(int width, int height, Color color)
    {
        if (Cache.TryGetValue(("button", width, height, color), out var cached))
        {
            return cached;
        }

        const int M = HudArt.ShadowMargin;
        var p = new Painter(width + (2 * M), height + (2 * M));
        var r = (height / 2f) - 1f;
        p.DrawWithShadow(Shadow, 10f, 0f, 5f, q =>
        {
            q.FillRoundedRect(M, M, width, height, r, Paint.Linear(new Vector2(0, M), new Vector2(0, M + height), Color.Lerp(color, Color.White, 0.25f), Color.Lerp(color, Color.Black, 0.3f)));
            // The shine covers the upper half and fades to nothing at mid-height, so its lower
            // edge does not show. For a height of 80 it runs from 6 to 40.
            q.FillRoundedRect(M + 8, M + 6, width - 16, (height / 2f) - 6, r - 8, Paint.Linear(new Vector2(0, M + 6), new Vector2(0, M + (height / 2f)), Color.White.WithAlpha(0.28f), Color.White.WithAlpha(0f)));
            q.StrokeRoundedRect(M + 2, M + 2, width - 4, height - 4, r - 2, 4f, Rim.WithAlpha(0.85f));
        });
        return Cache[("button", width, height, color)] = p.ToSprite($"SaveMeButton{width}x{height}");
    }

    /// <summary>A round flask of <paramref name="color"/> with a neck, a cork and a shine, <paramref name="size"/> pixels square.</summary>
    public static Sprite Flask(int size, Color color)
    {
        if (Cache.TryGetValue(("flask", size, size, color), out var cached))
        {
            return cached;
        }

        var p = new Painter(size, size);
        var cx = size / 2f;
        var bodyR = size * 0.34f;
        var bodyY = size * 0.62f;
        var glass = Color.FromHex("#E8F4FF");
        p.DrawWithShadow(Shadow, 6f, 0f, 3f, q =>
        {
            // The order builds the flask from back to front. At size 100 the neck spans y 14 to 44
            // and the body starts at 28, so they overlap without a gap; the cork, 6 to 18, then
            // covers the neck's top.
            q.FillRoundedRect(cx - (size * 0.12f), size * 0.14f, size * 0.24f, size * 0.3f, size * 0.04f, glass.WithAlpha(0.9f));
            q.FillCircle(cx, bodyY, bodyR, glass.WithAlpha(0.9f));
            // The liquid is smaller than the glass and set slightly low: at size 100 it leaves
            // about 7.5 pixels of glass above and 2 below.
            q.FillCircle(cx, bodyY + (bodyR * 0.08f), bodyR * 0.86f, Paint.Linear(new Vector2(0, bodyY - bodyR), new Vector2(0, bodyY + bodyR), Color.Lerp(color, Color.White, 0.3f), Color.Lerp(color, Color.Black, 0.35f)));
            q.FillRoundedRect(cx - (size * 0.1f), size * 0.06f, size * 0.2f, size * 0.12f, size * 0.03f, Color.FromHex("#B9772A"));
            q.FillEllipse(cx - (bodyR * 0.4f), bodyY - (bodyR * 0.35f), bodyR * 0.18f, bodyR * 0.3f, Color.White.WithAlpha(0.7f));
        });
        return Cache[("flask", size, size, color)] = p.ToSprite($"SaveMeFlask{size}");
    }
}
