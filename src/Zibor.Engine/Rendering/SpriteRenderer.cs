using System.Numerics;
using Zibor.Engine.Core;

namespace Zibor.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's place: the sprite's pivot sits on the world position, its size is
/// the sprite's pixels over its pixels-per-unit times the lossy scale, and it turns with the
/// object's rotation. A negative scale mirrors like <see cref="FlipX"/> / <see cref="FlipY"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer, IOpacity
{
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies the tint's alpha; fades drive it.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Mirror left-right about the pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirror top-bottom about the pivot.</summary>
    public bool FlipY { get; set; }

    /// <summary>The world rectangle the sprite covers now (the box around it when rotated); empty at the position without a sprite.</summary>
    public WorldBounds Bounds
    {
        get
        {
            var p = Transform.Position;
            var origin = new Vector2(p.X, p.Y);
            if (Sprite is not { } sprite)
            {
                return new WorldBounds(origin, origin);
            }

            var scale = Transform.LossyScale;
            return RotatedRect.Bounds(origin, Transform.Rotation, SignedWidth(sprite, scale.X), SignedHeight(sprite, scale.Y), sprite.PivotX, sprite.PivotY);
        }
    }

    internal override bool AddCommands(DrawList list, in CameraView view)
    {
        if (Sprite is not { } sprite)
        {
            return false;
        }

        var tint = Color;
        tint = tint with { A = tint.A * Opacity };
        if (tint.A <= 0f)
        {
            return false;
        }

        var t = Transform;
        var p = t.Position;
        var scale = t.LossyScale;
        var rotation = t.Rotation;
        // A flip is a mirror about the pivot, the same as a negative scale.
        var worldW = SignedWidth(sprite, scale.X);
        var worldH = SignedHeight(sprite, scale.Y);
        if (worldW == 0 || worldH == 0)
        {
            return false;
        }

        var origin = new Vector2(p.X, p.Y);
        if (!view.Bounds.Overlaps(RotatedRect.Bounds(origin, rotation, worldW, worldH, sprite.PivotX, sprite.PivotY)))
        {
            return false;
        }

        var flipX = worldW < 0;
        var flipY = worldH < 0;
        var size = new Vector2(MathF.Abs(worldW), MathF.Abs(worldH)) * view.PixelsPerUnit;

        EmitQuad(list, view, sprite, sprite.Texture, sprite.X, sprite.Y, sprite.Width, sprite.Height, flipX, flipY, p, size, rotation, tint);
        return true;
    }

    private float SignedWidth(Sprite sprite, float scale) => sprite.WorldWidth * scale * (FlipX ? -1f : 1f);

    private float SignedHeight(Sprite sprite, float scale) => sprite.WorldHeight * scale * (FlipY ? -1f : 1f);
}

/// <summary>World boxes around rotated rectangles, for culling.</summary>
internal static class RotatedRect
{
    /// <summary>The box around a <paramref name="width"/> × <paramref name="height"/> rectangle whose pivot (fractions from bottom-left) sits at <paramref name="origin"/>, turned by <paramref name="degrees"/> counter-clockwise.</summary>
    public static WorldBounds Bounds(Vector2 origin, float degrees, float width, float height, float pivotX, float pivotY)
    {
        var left = -pivotX * width;
        var bottom = -pivotY * height;
        var a = new Vector2(left, bottom);
        var b = new Vector2(left + width, bottom + height);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        if (degrees == 0)
        {
            return new WorldBounds(origin + min, origin + max);
        }

        var (s, co) = MathF.SinCos(degrees * (MathF.PI / 180f));
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var x = (i & 1) == 0 ? min.X : max.X;
            var y = (i & 2) == 0 ? min.Y : max.Y;
            var r = new Vector2((x * co) - (y * s), (x * s) + (y * co));
            lo = Vector2.Min(lo, r);
            hi = Vector2.Max(hi, r);
        }

        return new WorldBounds(origin + lo, origin + hi);
    }
}
