/*
 * Turns the first _count entries of the particle array into quad commands for one camera view,
 * changing no simulation state. AddCommands works out scale, frame and sprite once, then filters
 * each particle by size, view and opacity before adding a command. Positions are read in the space
 * the spawning code stored them in, so local ones are mapped to the world here.
 */
using System.Numerics;

namespace Zibor.Engine.Rendering;

/// <summary>Drawing: each living particle in view becomes one quad of the sprite, tinted and sized over its life.</summary>
public sealed partial class ParticleSystem
{
    /// <summary>
    /// Painted at the first read of DefaultSprite and then shared by the systems that set no
    /// sprite.
    /// </summary>
    private static readonly Lazy<Sprite> SoftDot = new(MakeSoftDot);

    /// <summary>The soft round dot particles are drawn with when no sprite is set.</summary>
    public static Sprite DefaultSprite => SoftDot.Value;

    internal override bool AddCommands(DrawList list, in CameraView view)
    {
        if (_count == 0)
        {
            return false;
        }

        var sprite = Sprite ?? DefaultSprite;
        var t = Transform;
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var frame = local ? WorldFrame.Of(t) : default;
        // World-space particles got the object's turn added when they were spawned, so adding it
        // again would turn them twice.
        var extraRotation = local ? t.Rotation : 0f;
        var scale = t.LossyScale;
        var sx = MathF.Abs(scale.X);
        // A particle's size is its width; height follows the sprite's shape. A sprite 32 wide and
        // 64 high at size 0.2 and scale 1 gives 0.2 by 0.4.
        var sy = MathF.Abs(scale.Y) * (sprite.Height / sprite.Width);
        var flash = FlashValue;
        var gradient = ColorOverLifetime;
        var sizeCurve = SizeOverLifetime;
        var start = StartColor;
        var bounds = view.Bounds;
        var ppu = view.PixelsPerUnit;
        var any = false;

        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var life = p.Lifetime > 0 ? p.Age / p.Lifetime : 1f;
            var size = p.Size * (sizeCurve?.Evaluate(life) ?? 1f);
            var w = size * sx;
            var h = size * sy;
            if (w <= 0 || h <= 0)
            {
                continue;
            }

            var pos = local ? frame.Apply(p.Position) : p.Position;

            // A circle around the quad whatever its turn.
            var reach = 0.7072f * MathF.Max(w, h);
            if (pos.X + reach < bounds.Min.X || pos.X - reach > bounds.Max.X || pos.Y + reach < bounds.Min.Y || pos.Y - reach > bounds.Max.Y)
            {
                continue;
            }

            var color = gradient is null ? start : start * gradient.Evaluate(life);
            if (color.A <= 0)
            {
                continue;
            }

            ref var c = ref list.Add(DrawKind.Quad);
            c.Texture = sprite.Texture;
            c.SourceX = sprite.X;
            c.SourceY = sprite.Y;
            c.SourceWidth = sprite.Width;
            c.SourceHeight = sprite.Height;
            c.Position = view.WorldToTopLeft(pos.X, pos.Y);
            c.Size = new Vector2(w * ppu, h * ppu);
            c.Origin = c.Size * 0.5f;
            c.Rotation = -(p.Rotation + extraRotation);
            c.Tint = color;
            c.Flash = flash;
            any = true;
        }

        // True only if a command was added; living particles that were all skipped give false.
        return any;
    }

    /// <summary>
    /// Opacity falls from full at the centre to 0.75 at 11.2 pixels (0.35 of the 32 pixel radius)
    /// and to nothing at the rim, so the quad shows no hard edge.
    /// </summary>
    private static Sprite MakeSoftDot()
    {
        const int Size = 64;
        var painter = new Painter(Size, Size);
        var falloff = new Gradient(
            new GradientKey(0f, Color.White),
            new GradientKey(0.35f, Color.White.WithAlpha(0.75f)),
            new GradientKey(1f, Color.White.WithAlpha(0f)));
        painter.FillCircle(Size / 2f, Size / 2f, Size / 2f, Paint.Radial(new Vector2(Size / 2f), Size / 2f, falloff));
        return painter.ToSprite("particle soft dot");
    }
}
