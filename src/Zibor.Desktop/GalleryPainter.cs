/*
 * Records one frame of a test picture as draw commands, on a 1920 by 1080 canvas with y pointing
 * down. Build is meant to run every frame: it goes from the sky to the pointer mark, and later
 * commands lie over earlier ones. Quad, Rect and Text each append one command, while the four
 * textures are painted pixel by pixel through Put when the object is made. Movement comes from the
 * runtime's clock alone; the only state kept between frames is the cached clock text.
 */
using System.Globalization;
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.Text;

namespace Zibor.Desktop;

/// <summary>
/// The start screen until the game's own scenes are drawn: one of each kind of draw command (a
/// gradient sky, turned, flipped and flashing sprites, a scrolling tiled ground, English and Arabic
/// text, a clipped panel), so a screenshot shows at a glance whether the backend draws them right.
/// </summary>
public sealed class GalleryPainter
{
    private const string Title = "Zibor Adventures — tap to jump";
    private const string Accents = "Café, naïve, Zürich — ½ © « » …";
    private const string Symbols = "✓ ★ ♥";

    // Parsed once: FromHex allocates, and these are drawn every frame.
    private static readonly Color Ink = Color.FromHex("#FFF4E0");
    private static readonly Color Backdrop = Color.FromHex("#101018");
    private static readonly Color Mint = Color.FromHex("#3DDC97");
    private static readonly Color Coral = Color.FromHex("#FF5E5B");
    private static readonly Color Butter = Color.FromHex("#FFE066");
    private static readonly Color Gold = Color.FromHex("#FFD27A");
    private static readonly Color Sky = Color.FromHex("#8FD3FF");
    private static readonly Color PanelBlue = Color.FromHex("#203A5C");

    private readonly ITextMeasurer _measurer;
    /// <summary>
    /// Field initializers run once per instance, so the textures are painted before the first frame
    /// and the same objects are handed to the list every time.
    /// </summary>
    private readonly Texture _sky = Gradient(Color.FromHex("#1B1035"), Color.FromHex("#6B2F6B"), Color.FromHex("#F2884B"));
    private readonly Texture _sun = Disc(128, Color.FromHex("#FFD27A"));
    private readonly Texture _hero = Hero();
    private readonly Texture _ground = GroundTile();
    /// <summary>
    /// Shaped up front, so the string that is measured for right alignment is the very one that is
    /// drawn.
    /// </summary>
    private readonly string _arabicTitle = ArabicShaper.Shape("مغامرات زيبور");
    private readonly string _arabicScore = ArabicShaper.Shape("النقاط: 1250 ، هل أنت مستعد؟");
    private string _clock = "";
    /// <summary>
    /// The clock text's age in tenths of a second. -1 can't match the first frame's 0 or more, so
    /// the text is built on the first call.
    /// </summary>
    private int _clockTenths = -1;

    public GalleryPainter(ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        _measurer = measurer;
    }

    /// <summary>
    /// Adds this frame's commands to the list and sets its clear colour; it doesn't empty the list
    /// first.
    /// </summary>
    public void Build(GameRuntime runtime, DrawList list)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(list);
        var time = (float)runtime.Clock.Time;
        list.ClearColor = Backdrop;

        Quad(list, _sky, new Vector2(0, 0), new Vector2(1920, 1080));
        // The origin is half the size, so the position names the sun's centre: it covers x 1370 to
        // 1630 and y 570 to 830.
        Quad(list, _sun, new Vector2(1500, 700), new Vector2(260, 260), origin: new Vector2(130, 130), tint: new Color(1, 1, 1, 0.9f));

        // Ground: a repeating tile scrolling left, as the runner's floor does.
        ref var ground = ref list.Add(DrawKind.Quad);
        // The command is filled in completely before the next Add, so nothing relies on the
        // reference after the list has grown.
        ground.Texture = _ground;
        // Grows without limit and soon passes the 64-pixel texture, which works because the tile
        // is marked as repeating. The source is drawn at double size, so 120 source pixels a
        // second move the ground 240 canvas pixels.
        ground.SourceX = time * 120f;
        ground.SourceY = 0;
        // Half the canvas width, matching the 64 source rows drawn 128 high, so the tile's pixels
        // stay square.
        ground.SourceWidth = 1920f / 2f;
        ground.SourceHeight = _ground.Height;
        ground.Position = new Vector2(0, 1080 - 128);
        ground.Size = new Vector2(1920, 128);

        var heroSize = new Vector2(160, 160);
        var centre = heroSize / 2;
        // The same sprite four times, each showing one feature: a fixed turn, a flip, a flash, and
        // a tint with a spin of 90 degrees a second.
        Quad(list, _hero, new Vector2(260, 700), heroSize, centre, rotation: 12f);
        Quad(list, _hero, new Vector2(520, 700), heroSize, centre, flipX: true);
        Quad(list, _hero, new Vector2(780, 700), heroSize, centre, flash: 0.6f);
        Quad(list, _hero, new Vector2(1040, 700), heroSize, centre, rotation: time * 90f, tint: Sky);

        // Plain rectangles under the first three heroes: level, turned by -20, and turned by 45
        // with partial opacity.
        Rect(list, new Vector2(260, 860), new Vector2(120, 24), new Vector2(60, 12), 0, Mint);
        Rect(list, new Vector2(520, 860), new Vector2(120, 24), new Vector2(60, 12), -20, Coral);
        Rect(list, new Vector2(780, 860), new Vector2(120, 24), new Vector2(60, 12), 45, Butter.WithAlpha(0.6f));

        Text(list, Title, new Vector2(80, 60), 72, FontStyle.Bold, Ink);
        Text(list, Accents, new Vector2(80, 160), 40, FontStyle.Regular, Ink);
        Text(list, Symbols + "  " + "٠١٢٣٤٥٦٧٨٩", new Vector2(80, 220), 40, FontStyle.Regular, Gold);

        // Arabic reads right to left, so its lines hang from the right margin.
        RightAligned(list, _arabicTitle, 1840, 300, 72, FontStyle.Bold);
        // 1840 leaves the same 80-pixel margin on the right that the other lines have on the left.
        RightAligned(list, _arabicScore, 1840, 400, 44, FontStyle.Regular);

        ClippedPanel(list, time);

        var tenths = (int)(time * 10);
        // The string is rebuilt only when the tenth changes, not every frame. At 2.37 seconds the
        // tenths are 23 and the text says 2.3; the frame number shown is the one at that change.
        if (tenths != _clockTenths)
        {
            _clockTenths = tenths;
            _clock = string.Create(CultureInfo.InvariantCulture, $"t = {tenths / 10.0:0.0} s   frame {runtime.Clock.FrameCount}");
        }

        Text(list, _clock, new Vector2(80, 1080 - 190), 28, FontStyle.Regular, Ink.WithAlpha(0.8f));

        var input = runtime.Input;
        if (input.PointerDown)
        {
            // Input is y-up; drawing is y-down.
            var at = new Vector2(input.PointerPosition.X, 1080 - input.PointerPosition.Y);
            // Added last so that it lies over everything else. Turned by 45 degrees about its
            // middle, the square becomes a diamond centred on the pointer.
            Rect(list, at, new Vector2(36, 36), new Vector2(18, 18), 45, Color.White.WithAlpha(0.8f));
        }
    }

    private void ClippedPanel(DrawList list, float time)
    {
        var position = new Vector2(1240, 520);
        var size = new Vector2(560, 260);
        // The border is a rectangle 4 pixels larger on each side. It must come before the clip
        // begins, or the clip would cut it away.
        Rect(list, position - new Vector2(4, 4), size + new Vector2(8, 8), Vector2.Zero, 0, Ink);

        ref var clip = ref list.Add(DrawKind.BeginClip);
        clip.Position = position;
        clip.Size = size;
        Rect(list, position, size, Vector2.Zero, 0, PanelBlue);
        // Centred on the panel's right edge and 420 high in a panel of 260, so the clip has to cut
        // it at the right, top and bottom.
        Quad(list, _hero, position + new Vector2(size.X, size.Y / 2), new Vector2(420, 420), new Vector2(210, 210), rotation: -time * 30f);
        Text(list, "Clipped: this line runs past the panel's edge and is cut there", position + new Vector2(20, 20), 36, FontStyle.Bold, Ink);
        // Must pair with BeginClip; the clock text and the pointer mark that follow lie outside
        // the panel.
        list.Add(DrawKind.EndClip);
    }

    private void RightAligned(DrawList list, string text, float right, float top, float size, FontStyle style)
    {
        var width = _measurer.Measure(text, size, style).X;
        Text(list, text, new Vector2(right - width, top), size, style, Ink);
    }

    /// <summary>
    /// Draws the whole texture stretched to the size. Position is where the origin point lands, and
    /// rotation turns about that point.
    /// </summary>
    private static void Quad(DrawList list, Texture texture, Vector2 position, Vector2 size, Vector2 origin = default, float rotation = 0, Color? tint = null, float flash = 0, bool flipX = false)
    {
        ref var c = ref list.Add(DrawKind.Quad);
        c.Texture = texture;
        c.SourceX = 0;
        c.SourceY = 0;
        // A negative source width mirrors the picture, while the drawn size stays positive and the
        // place unchanged.
        c.SourceWidth = flipX ? -texture.Width : texture.Width;
        c.SourceHeight = texture.Height;
        c.Position = position;
        c.Size = size;
        c.Origin = origin;
        c.Rotation = rotation;
        // Color.White isn't a compile-time constant, so null stands for it in the parameter list.
        c.Tint = tint ?? Color.White;
        c.Flash = flash;
    }

    private static void Rect(DrawList list, Vector2 position, Vector2 size, Vector2 origin, float rotation, Color color)
    {
        ref var c = ref list.Add(DrawKind.Rect);
        c.Position = position;
        c.Size = size;
        c.Origin = origin;
        c.Rotation = rotation;
        c.Tint = color;
    }

    private static void Text(DrawList list, string text, Vector2 position, float size, FontStyle style, Color color)
    {
        ref var c = ref list.Add(DrawKind.Text);
        c.Text = text;
        c.Position = position;
        c.FontSize = size;
        c.FontStyle = style;
        c.Tint = color;
    }

    private static Texture Gradient(Color top, Color middle, Color bottom)
    {
        const int height = 256;
        // Two columns are enough, as the colour changes only from row to row and the quad
        // stretches it sideways.
        var texture = new Texture("gallery sky", 2, height);
        for (var y = 0; y < height; y++)
        {
            // Dividing by height - 1 makes the last row exactly 1, the full bottom colour.
            var t = y / (float)(height - 1);
            // Two blends that meet at 0.6, where both give the middle colour. Row 204 has t = 0.8,
            // halfway from middle to bottom.
            var color = t < 0.6f ? Color.Lerp(top, middle, t / 0.6f) : Color.Lerp(middle, bottom, (t - 0.6f) / 0.4f);
            for (var x = 0; x < 2; x++)
            {
                Put(texture, x, y, color);
            }
        }

        return texture;
    }

    private static Texture Disc(int size, Color color)
    {
        var texture = new Texture("gallery sun", size, size);
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                // Full within 58 pixels of the centre for a size of 128, then falling to nothing
                // over the last 6 for a soft rim: at distance 61 it is 0.5.
                var alpha = Math.Clamp((r - d) / 6f, 0f, 1f);
                if (alpha > 0)
                {
                    Put(texture, x, y, color.WithAlpha(alpha));
                }
            }
        }

        return texture;
    }

    /// <summary>A round body looking right, with a beak, so a flip is plain to see.</summary>
    private static Texture Hero()
    {
        const int size = 96;
        var texture = new Texture("gallery hero", size, size);
        var body = Color.FromHex("#FF9F43");
        var belly = Color.FromHex("#FFE0B2");
        var beak = Color.FromHex("#E84A5F");
        var pupil = Color.FromHex("#1B1035");
        var centre = new Vector2(44, 52);
        // The tests run from back to front, and a later Put replaces the earlier pixel: body,
        // beak, eye, pupil. Changing their order would hide parts.
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                if (Vector2.Distance(p, centre) <= 38)
                {
                    // The belly is tested only inside the body, so its circle can't spill past the
                    // outline.
                    Put(texture, x, y, Vector2.Distance(p, centre + new Vector2(6, 14)) <= 20 ? belly : body);
                }

                // The beak: a triangle pointing right.
                if (x >= 76 && x < 94 && Math.Abs(y - 46) <= (94 - x) / 2)
                {
                    Put(texture, x, y, beak);
                }

                if (Vector2.Distance(p, new Vector2(62, 36)) <= 10)
                {
                    Put(texture, x, y, Color.White);
                }

                if (Vector2.Distance(p, new Vector2(66, 36)) <= 5)
                {
                    Put(texture, x, y, pupil);
                }
            }
        }

        return texture;
    }

    private static Texture GroundTile()
    {
        const int size = 64;
        var texture = new Texture("gallery ground", size, size) { Repeat = true };
        var grass = Color.FromHex("#4CAF50");
        var soil = Color.FromHex("#7B4A2A");
        var stone = Color.FromHex("#5C3A22");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // The sine completes one period across the tile, so the grass edge, between rows
                // 11 and 17, meets itself at the seam. Below it, 8-pixel blocks whose column and
                // row add up to a multiple of 3 are stone: (16, 32) gives 2 + 4 and is stone.
                var color = y < 14 + (int)(3 * MathF.Sin(x * MathF.Tau / size)) ? grass : ((x / 8) + (y / 8)) % 3 == 0 ? stone : soil;
                Put(texture, x, y, color);
            }
        }

        return texture;
    }

    private static void Put(Texture texture, int x, int y, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        // Four bytes a pixel, row after row: (3, 2) in a texture 64 wide starts at 524. Nothing
        // checks x, and one past the width would land in the next row.
        var at = ((y * texture.Width) + x) * 4;
        texture.Pixels[at] = r;
        texture.Pixels[at + 1] = g;
        texture.Pixels[at + 2] = b;
        texture.Pixels[at + 3] = a;
    }
}
