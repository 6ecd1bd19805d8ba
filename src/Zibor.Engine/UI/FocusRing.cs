using System.Collections.Concurrent;
using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Engine.UI;

/// <summary>
/// The glowing outline drawn around the selectable with the keyboard focus, over it and its
/// children; it breathes gently so the eye finds it. One picture per size, painted once.
/// </summary>
internal static class FocusRing
{
    /// <summary>Pixels the ring stands out from the selectable's rectangle on every side.</summary>
    public const int Margin = 14;

    private static readonly ConcurrentDictionary<(int W, int H), Sprite> Cache = new();
    private static readonly Color Glow = Color.FromHex("#FFD66B");
    private static readonly Color Line = Color.FromHex("#FFF6D0");

    public static void Emit(DrawList list, in UIFrame frame, float alpha, float time)
    {
        var size = frame.Size;
        if (size.X < 1 || size.Y < 1)
        {
            return;
        }

        var sprite = For((int)MathF.Round(size.X), (int)MathF.Round(size.Y));
        var breathe = 0.88f + (0.12f * MathF.Sin(time * 5f));
        var min = frame.Min - new Vector2(Margin);
        UIDraw.Quad(list, frame, min, size + new Vector2(2 * Margin), sprite.Texture, sprite.X, sprite.Y, sprite.Width, sprite.Height, Color.White.WithAlpha(alpha * breathe));
    }

    private static Sprite For(int width, int height) => Cache.GetOrAdd((width, height), static k =>
    {
        var w = k.W + (2 * Margin);
        var h = k.H + (2 * Margin);
        var p = new Painter(w, h);
        var radius = Math.Min(k.H / 2f, 30f) + 6f;
        p.DrawWithGlow(Glow, 9f, q => q.StrokeRoundedRect(Margin - 5, Margin - 5, k.W + 10, k.H + 10, radius, 7f, Line), 2f);
        return p.ToSprite($"FocusRing{k.W}x{k.H}");
    });
}
