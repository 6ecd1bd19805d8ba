using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Rendering;

/// <summary>
/// A sprite repeated over <see cref="Size"/> world units, as one quad whose source rectangle runs past
/// the texture (the texture is set to repeat). Scrolling backgrounds move <see cref="TextureOffset"/>
/// every frame. The sprite must be its whole texture, since the repeat wraps the texture, not a region.
/// </summary>
public sealed class TiledSpriteRenderer : Renderer, IOpacity
{
    private Sprite? _sprite;
    private Sprite? _warnedAbout;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            if (value is not null)
            {
                value.Texture.Repeat = true;
            }
        }
    }

    /// <summary>World units covered before the object's scale; the sprite's pivot is a fraction of this.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Shift of the pattern in tiles (1 = one whole tile); x grows to the right, y grows up.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Tiles per sprite-sized area: 2 draws each tile at half its size.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Color Color { get; set; } = Color.White;

    public float Opacity { get; set; } = 1f;

    internal override bool AddCommands(DrawList list, in CameraView view)
    {
        if (_sprite is not { } sprite)
        {
            return false;
        }

        var tint = Color with { A = Color.A * Opacity };
        if (tint.A <= 0f || TextureScale.X == 0 || TextureScale.Y == 0)
        {
            return false;
        }

        var t = Transform;
        var p = t.Position;
        var scale = t.LossyScale;
        var rotation = t.Rotation;
        var worldW = Size.X * scale.X;
        var worldH = Size.Y * scale.Y;
        if (worldW == 0 || worldH == 0)
        {
            return false;
        }

        var origin = new Vector2(p.X, p.Y);
        if (!view.Bounds.Overlaps(RotatedRect.Bounds(origin, rotation, worldW, worldH, sprite.PivotX, sprite.PivotY)))
        {
            return false;
        }

        var texture = sprite.Texture;
        texture.Repeat = true;
        if ((sprite.X != 0 || sprite.Y != 0 || sprite.Width != texture.Width || sprite.Height != texture.Height) && _warnedAbout != sprite)
        {
            _warnedAbout = sprite;
            Log.Warning($"'{GameObject.Name}': tiled sprite '{sprite.Name}' is a region of texture '{texture.Name}'; the repeat wraps the whole texture");
        }

        // Source in texture pixels: tiles across times the region, started at the offset's fraction
        // (kept small so a long scroll does not lose float precision).
        var srcW = Size.X * TextureScale.X / sprite.WorldWidth * sprite.Width;
        var srcH = Size.Y * TextureScale.Y / sprite.WorldHeight * sprite.Height;
        var srcX = sprite.X + (Fraction(TextureOffset.X) * sprite.Width);

        // Tiles rest on the bottom edge, and a positive y offset moves the pattern down (texture rows run top-down).
        var srcY = sprite.Y + Wrap((sprite.Height * (1f - Fraction(TextureOffset.Y))) - srcH, sprite.Height);

        // A strip that repeats only sideways (one tile high, not scrolled vertically) keeps half a texel
        // off its top and bottom, or smooth sampling wraps its bottom row onto its top edge.
        if (Fraction(TextureOffset.Y) == 0 && MathF.Abs(srcH - sprite.Height) < 0.01f && srcH > 1f)
        {
            srcY += 0.5f;
            srcH -= 1f;
        }

        var flipX = worldW < 0;
        var flipY = worldH < 0;
        var size = new Vector2(MathF.Abs(worldW), MathF.Abs(worldH)) * view.PixelsPerUnit;
        EmitQuad(list, view, sprite, texture, srcX, srcY, srcW, srcH, flipX, flipY, p, size, rotation, tint);
        return true;
    }

    private static float Fraction(float v) => v - MathF.Floor(v);

    private static float Wrap(float v, float period) => v - (MathF.Floor(v / period) * period);
}
