using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>
/// What makes hazards read at a glance: a dark outline around each dish, its shadow on the street,
/// and what a hanging dish hangs from — a wire between two poles, or a market awning — and its cord.
/// Painted the first time each is asked for.
/// </summary>
public static class HazardArt
{
    private static readonly Lazy<Sprite> ShadowArt = new(Shadow);
    private static readonly Lazy<Sprite> PostArt = new(Post);
    private static readonly Lazy<Sprite> WireArt = new(Wire);
    private static readonly Lazy<Sprite> CordArt = new(Cord);
    private static readonly Lazy<Sprite> AwningArt = new(Awning);

    /// <summary>A soft dark ellipse, 1 × 0.25 units, pivot centre: a dish's shadow on the street.</summary>
    public static Sprite StreetShadow => ShadowArt.Value;

    /// <summary>A wooden pole, 0.16 × 4 units, pivot bottom-centre.</summary>
    public static Sprite Pole => PostArt.Value;

    /// <summary>A sagging wire with small lanterns, 4 × 0.5 units, pivot top-centre (the ends at the top corners).</summary>
    public static Sprite LanternWire => WireArt.Value;

    /// <summary>A cord, 0.05 × 1 unit, pivot top-centre; stretch it to length.</summary>
    public static Sprite HangingCord => CordArt.Value;

    /// <summary>A striped market awning, 3 × 0.7 units, pivot top-centre, its scalloped edge at the bottom.</summary>
    public static Sprite MarketAwning => AwningArt.Value;

    /// <summary>
    /// Rings the solid part of a picture (alpha of about 0.8 or more) with a dark rim <paramref name="width"/>
    /// pixels wide, outside the drawing, so it stands out against any backdrop.
    /// </summary>
    internal static void Outline(Sprite sprite, Color ink, int width)
    {
        // Faint parts (steam, glows, soft shadows) get no rim.
        const byte SolidRim = 200;
        var tex = sprite.Texture;
        var w = tex.Width;
        var h = tex.Height;
        var src = (byte[])tex.Pixels.Clone();
        var dst = tex.Pixels;
        var r2 = (width + 0.5f) * (width + 0.5f);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var o = ((y * w) + x) * 4;
                if (src[o + 3] >= SolidRim)
                {
                    continue;
                }

                var near = false;
                for (var dy = -width; dy <= width && !near; dy++)
                {
                    for (var dx = -width; dx <= width; dx++)
                    {
                        var sx = x + dx;
                        var sy = y + dy;
                        if ((dx * dx) + (dy * dy) <= r2 && sx >= 0 && sy >= 0 && sx < w && sy < h && src[(((sy * w) + sx) * 4) + 3] >= SolidRim)
                        {
                            near = true;
                            break;
                        }
                    }
                }

                if (!near)
                {
                    continue;
                }

                // Over whatever faint shadow is there: the rim on top.
                var a = ink.A;
                var under = src[o + 3] / 255f;
                var outA = a + (under * (1 - a));
                dst[o] = (byte)(255 * ((ink.R * a) + (src[o] / 255f * under * (1 - a))) / outA);
                dst[o + 1] = (byte)(255 * ((ink.G * a) + (src[o + 1] / 255f * under * (1 - a))) / outA);
                dst[o + 2] = (byte)(255 * ((ink.B * a) + (src[o + 2] / 255f * under * (1 - a))) / outA);
                dst[o + 3] = (byte)(255 * outA);
            }
        }

        tex.MarkChanged();
    }

    private static Sprite Shadow()
    {
        var p = new Painter(128, 32);
        p.FillEllipse(64, 16, 58, 12, Color.FromHex("#1a0f14").WithAlpha(0.55f));
        p.Blur(6);
        return p.ToSprite("hazard.shadow", 0.5f, 0.5f, 128f);
    }

    private static Sprite Post()
    {
        var p = new Painter(16, 400);
        var wood = Kit.Hex("#6B4326");
        p.FillRect(3, 0, 10, 400, Kit.LitBox(wood, 3, 0, 10, 400));
        p.StrokeLine(4, 0, 4, 400, 1.2f, Kit.Ink(wood));
        p.StrokeLine(12, 0, 12, 400, 1.2f, Kit.Ink(wood));
        p.FillCircle(8, 6, 6, Kit.Hex("#C9A14A"));
        return p.ToSprite("hazard.pole", 0.5f, 0f, 100f);
    }

    private static Sprite Wire()
    {
        var p = new Painter(400, 50);
        var rope = new VectorPath().MoveTo(0, 3).QuadraticTo(200, 36, 400, 3);
        p.StrokePath(rope, 3f, Kit.Hex("#2A1A14"));
        Color[] glass = [Kit.Hex("#F2C14E"), Kit.Hex("#E0523A"), Kit.Hex("#4DB6A0"), Kit.Hex("#F28C3A")];
        for (var i = 1; i < 8; i++)
        {
            var t = i / 8f;
            var x = 400 * t;
            var y = 3 + (33 * 4 * t * (1 - t) * 0.5f) + 2;
            p.DrawWithGlow(glass[i % 4].WithAlpha(0.6f), 5f, q =>
            {
                q.FillRoundedRect(x - 5, y + 2, 10, 12, 3, glass[i % 4]);
                q.FillRect(x - 3, y, 6, 3, Kit.Hex("#3A2A20"));
            });
        }

        return p.ToSprite("hazard.wire", 0.5f, 1f, 100f);
    }

    private static Sprite Cord()
    {
        var p = new Painter(6, 100);
        p.FillRect(2, 0, 2, 100, Kit.Hex("#2A1A14"));
        return p.ToSprite("hazard.cord", 0.5f, 1f, 120f);
    }

    private static Sprite Awning()
    {
        var p = new Painter(300, 70);
        Color[] stripes = [Kit.Hex("#D9452B"), Kit.Hex("#F6EBD2")];
        for (var i = 0; i < 12; i++)
        {
            var x = i * 25f;
            var stripe = new VectorPath().MoveTo(x, 0).LineTo(x + 25, 0).LineTo(x + 25, 52)
                .QuadraticTo(x + 12.5f, 70, x, 52).Close();
            p.FillPath(stripe, Kit.Lit(stripes[i % 2], 0, 70, 1.1f, 0.8f));
        }

        p.StrokeLine(0, 2, 300, 2, 4f, Kit.Hex("#5A2E1C"));
        p.FillRect(0, 0, 300, 70, Paint.Linear(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(0, 70), Color.Black.WithAlpha(0f), Color.Black.WithAlpha(0.18f)));
        return p.ToSprite("hazard.awning", 0.5f, 1f, 100f);
    }
}
