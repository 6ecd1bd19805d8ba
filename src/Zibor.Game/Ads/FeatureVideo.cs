using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Content.Sounds;
using Zibor.Game.Language;
using Zibor.Game.UI;

namespace Zibor.Game.Ads;

/// <summary>
/// Our 15-second feature: the hero runs through the night market at sunset, jumps the dishes of the
/// evening meal, and as night falls a chest opens and its three lanterns rise. Every piece is a
/// picture of our recipes moved by <see cref="Apply"/> from the time alone, so any frame of the video
/// comes out the same at any frame rate.
/// </summary>
public sealed class FeatureVideo
{
    public const float Duration = 15f;

    // Pixels a second the market passes at full pace; the far layers are slower.
    private const float GroundSpeed = 230f;
    private const float HeroX = 1180f;
    private const float GroundY = 118f;
    private const float JumpSeconds = 0.72f;
    private const float JumpHeight = 230f;

    private static readonly float[] DishCrossings = [6.3f, 7.7f, 9.1f];
    private static readonly (float Start, float End, string Key)[] Captions =
    [
        (0.5f, 4.7f, "VideoCaptionMarket"),
        (5.2f, 10.2f, "VideoCaptionJump"),
        (11.0f, 13.9f, "VideoCaptionChest"),
        (13.9f, Duration + 1f, "VideoCaptionEnd"),
    ];

    private readonly List<(UIRect A, UIRect B, float Factor, float Width)> _strips = [];
    private readonly List<(UIRect Rect, UIImage Image, float WorldX)> _dishes = [];
    private readonly List<(UIRect Rect, UIImage Image, Vector2 To)> _lanterns = [];
    private readonly List<(UIText Text, UIImage Plate, float Start, float End)> _captions = [];
    private UIImage _night = null!;
    private UIImage _stars = null!;
    private UIRect _moon = null!;
    private readonly Sprite[] _runnerFrames = [.. Enumerable.Range(0, AdArt.StandFrame + 1).Select(AdArt.Runner)];
    private UIImage _runner = null!;
    private UIRect _runnerRect = null!;
    private UIRect _chest = null!;
    private UIImage _chestImage = null!;
    private UIImage _chestLid = null!;
    private UIImage _glow = null!;
    private UIRect _glowRect = null!;

    private FeatureVideo()
    {
    }

    /// <summary>Paints every picture of the video not painted yet (and its score), so the first play starts at once.</summary>
    public static void Preload()
    {
        _ = SoundBank.FeatureScore;
        for (var i = 0; i <= AdArt.StandFrame; i++)
        {
            _ = AdArt.Runner(i);
        }

        _ = AdArt.MarketStalls();
        _ = AdArt.Cobbles();
        _ = AdArt.ChestBody();
        _ = AdArt.ChestLid();
        foreach (var kind in Enum.GetValues<AdArt.LanternKind>())
        {
            _ = AdArt.Lantern(kind);
        }
    }

    public static FeatureVideo Build(GameObject parent)
    {
        var v = new FeatureVideo();
        var root = WindowKit.Stretched(parent, "Feature");

        Full(root, "Dusk", RunArt.SkyDusk);
        v._night = Full(root, "Night", RunArt.NightSky);
        v._stars = Full(root, "Stars", RunArt.Stars);
        var moon = Image(root, "Moon", RunArt.Moon, Vector2.Zero, new Vector2(1560f, 520f), new Vector2(180f, 180f));
        v._moon = moon.Layout;

        v.Strip(root, "Hills", RunArt.FarHills, 250f, 0.12f, 1920f);
        v.Strip(root, "Town", RunArt.Town, 150f, 0.3f, 1920f);
        v.Strip(root, "Stalls", AdArt.MarketStalls(), GroundY - 20f, 1f, 1920f);
        v.Strip(root, "Lanterns", RunArt.Lanterns, 1080f - 190f, 0.7f, 1920f);
        v.Strip(root, "Cobbles", AdArt.Cobbles(), -30f, 1f, 1920f);

        var foods = RunArt.Foods;
        for (var i = 0; i < DishCrossings.Length; i++)
        {
            var dish = Image(root, "Dish" + i, foods[(i * 3) % foods.Count], Vector2.Zero, Vector2.Zero, new Vector2(150f, 150f));
            dish.Layout.Pivot = new Vector2(0.5f, 0f);
            v._dishes.Add((dish.Layout, dish, HeroX - (GroundSpeed * Pace(DishCrossings[i]))));
        }

        var glow = Image(root, "ChestGlow", HudArt.StarGlow(420), new Vector2(0f, 0f), new Vector2(720f, GroundY + 60f), new Vector2(620f, 620f));
        glow.Layout.Pivot = new Vector2(0.5f, 0.5f);
        v._glow = glow;
        v._glowRect = glow.Layout;

        for (var i = 0; i < 3; i++)
        {
            var kind = (AdArt.LanternKind)i;
            var lantern = Image(root, "Lantern" + kind, AdArt.Lantern(kind), Vector2.Zero, Vector2.Zero, new Vector2(240f, 272f));
            lantern.Layout.Pivot = new Vector2(0.5f, 0.5f);
            var to = new Vector2(720f + ((i == 0 ? 0 : i == 1 ? -1 : 1) * 260f), i == 0 ? 640f : 560f);
            v._lanterns.Add((lantern.Layout, lantern, to));
        }

        var chest = Image(root, "Chest", AdArt.ChestBody(), Vector2.Zero, Vector2.Zero, new Vector2(320f, 260f));
        chest.Layout.Pivot = new Vector2(0.5f, 0f);
        v._chest = chest.Layout;
        v._chestImage = chest;
        var lid = Image(chest.GameObject, "Lid", AdArt.ChestLid(), Vector2.Zero, Vector2.Zero, new Vector2(320f, 260f));
        UIRect.Of(lid.GameObject).Stretch();
        // The hinge is the lid's back edge (right, where the runner stands).
        lid.Layout.Pivot = new Vector2(290f / 320f, 140f / 260f);
        v._chestLid = lid;

        var runner = Image(root, "Runner", AdArt.Runner(0), Vector2.Zero, new Vector2(HeroX, GroundY), new Vector2(AdArt.RunnerWidth, AdArt.RunnerHeight));
        runner.Layout.Pivot = new Vector2(0.5f, 0f);
        v._runner = runner;
        v._runnerRect = runner.Layout;

        foreach (var (start, end, key) in Captions)
        {
            var box = WindowKit.Placed(root, "Caption" + key, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1280f, 120f));
            var plateImage = WindowKit.Backing(box, HudArt.Plate(1280, 120, 40), "Plate");
            var text = WindowKit.Fit(Label(box, "Text", DATADDOL.Text(key), 54f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1240f, 110f)), 28f);
            v._captions.Add((text, plateImage, start, end));
        }

        v.Apply(0f);
        return v;
    }

    /// <summary>Lays out every piece for the time <paramref name="t"/> seconds into the video.</summary>
    public void Apply(float t)
    {
        t = Math.Clamp(t, 0f, Duration);
        var pace = Pace(t);

        foreach (var (a, b, factor, width) in _strips)
        {
            // The market passes to the right: the runner heads left.
            var x = (pace * GroundSpeed * factor) % width;
            a.AnchoredPosition = new Vector2(x, a.AnchoredPosition.Y);
            b.AnchoredPosition = new Vector2(x - width, b.AnchoredPosition.Y);
        }

        // Night falls from 10 s.
        var night = Smooth(Math.Clamp((t - 10f) / 1.4f, 0f, 1f));
        _night.Opacity = night;
        _stars.Opacity = night;
        _moon.AnchoredPosition = new Vector2(1560f, 420f + (night * 220f));
        _moon.GameObject.SetActive(night > 0f);

        foreach (var (rect, image, worldX) in _dishes)
        {
            var x = worldX + (pace * GroundSpeed);
            rect.AnchoredPosition = new Vector2(x, GroundY - 6f);
            image.Opacity = Math.Clamp((t - 4.6f) / 0.5f, 0f, 1f);
            rect.GameObject.SetActive(x > -100f && x < 2020f && t > 4.6f);
        }

        // The runner comes in from the right, runs, jumps each dish, slows as the chest falls.
        var enter = Smooth(Math.Clamp(t / 1.6f, 0f, 1f));
        var jump = 0f;
        foreach (var crossing in DishCrossings)
        {
            var u = (t - crossing + (JumpSeconds / 2f)) / JumpSeconds;
            if (u is > 0f and < 1f)
            {
                jump = 4f * u * (1f - u);
            }
        }

        var frame = jump > 0f ? AdArt.JumpFrame
            : t >= 11.1f ? AdArt.StandFrame
            : (int)(t * 14f) % AdArt.RunFrames;
        _runner.Sprite = _runnerFrames[frame];
        _runnerRect.AnchoredPosition = new Vector2(HeroX + ((1f - enter) * 900f), GroundY + (jump * JumpHeight));

        // The chest drops in at 11 s, settles with a bounce and opens at 12 s.
        var fall = Math.Clamp((t - 11f) / 0.55f, 0f, 1f);
        _chest.GameObject.SetActive(t >= 11f);
        _chest.AnchoredPosition = new Vector2(720f, GroundY - 10f + ((1f - Bounce(fall)) * 900f));
        var open = Smooth(Math.Clamp((t - 12f) / 0.4f, 0f, 1f));
        _chestLid.Transform.LocalRotation = -open * 58f;
        _chestImage.Opacity = 1f;

        var glow = Smooth(Math.Clamp((t - 12.1f) / 0.6f, 0f, 1f));
        _glow.GameObject.SetActive(glow > 0f);
        _glow.Opacity = glow * (0.8f + (0.2f * MathF.Sin(t * 5f)));
        _glowRect.LocalScaleXY(0.6f + (0.4f * glow));

        for (var i = 0; i < _lanterns.Count; i++)
        {
            var (rect, image, to) = _lanterns[i];
            var rise = Smooth(Math.Clamp((t - 12.3f - (i * 0.25f)) / 0.9f, 0f, 1f));
            var from = new Vector2(720f, GroundY + 150f);
            var bob = MathF.Sin((t * 2.4f) + (i * 1.7f)) * 12f * rise;
            rect.AnchoredPosition = Vector2.Lerp(from, to, rise) + new Vector2(0f, bob);
            rect.Transform.LocalRotation = MathF.Sin((t * 1.8f) + i) * 6f * rise;
            rect.LocalScaleXY(0.3f + (0.7f * rise));
            image.Opacity = rise;
            rect.GameObject.SetActive(rise > 0f);
        }

        foreach (var (text, plate, start, end) in _captions)
        {
            var a = Math.Clamp(MathF.Min((t - start) / 0.35f, (end - t) / 0.35f), 0f, 1f);
            text.Opacity = a;
            plate.Opacity = a;
            text.GameObject.Transform.Parent!.GameObject.SetActive(a > 0f);
        }
    }

    /// <summary>Seconds of full-pace running covered by <paramref name="t"/>: full pace, a burst while dishes come, then a stop.</summary>
    public static float Pace(float t)
    {
        // Speed factor: 1 until 5 s, 1.5 from 5 to 10 s, easing to 0 between 10 and 11.2 s.
        static float Speed(float s) => s < 5f ? 1f : s < 10f ? 1.5f : s < 11.2f ? 1.5f * (1f - ((s - 10f) / 1.2f)) : 0f;
        const int steps = 240;
        var covered = 0f;
        var dt = t / steps;
        for (var i = 0; i < steps; i++)
        {
            covered += Speed((i + 0.5f) * dt) * dt;
        }

        return covered;
    }

    /// <summary>A wrapping text of the video and its player, in the windows' warm white.</summary>
    internal static UIText Label(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box) =>
        WindowKit.Label(parent, name, text, size, anchor, position, box, WindowKit.TextColor, overflow: HorizontalOverflow.Wrap);

    private static float Smooth(float u) => u * u * (3f - (2f * u));

    private static float Bounce(float u)
    {
        if (u >= 1f)
        {
            return 1f;
        }

        // A fall, then one small hop before it rests.
        return u < 0.75f ? (u / 0.75f) * (u / 0.75f) : 1f - (MathF.Sin((u - 0.75f) / 0.25f * MathF.PI) * 0.06f);
    }

    private static UIImage Full(GameObject parent, string name, Sprite sprite) => WindowKit.Fill(parent, name, sprite);

    private static UIImage Image(GameObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size) =>
        WindowKit.Picture(parent, name, sprite, anchor, position, size);

    private void Strip(GameObject parent, string name, Sprite sprite, float bottom, float factor, float width)
    {
        // The run's strips repeat their texture; a row in from the top and bottom keeps the filtered
        // edge from picking up the far edge's pixels as a line across the sky.
        sprite = new Sprite(sprite.Name + "Inset", sprite.Texture, sprite.X, sprite.Y + 1f, sprite.Width, sprite.Height - 2f);
        var height = width * sprite.Height / sprite.Width;
        UIRect Copy(string suffix)
        {
            var img = Image(parent, name + suffix, sprite, Vector2.Zero, new Vector2(0f, bottom), new Vector2(width + 2f, height));
            img.Layout.Pivot = Vector2.Zero;
            return img.Layout;
        }

        _strips.Add((Copy("A"), Copy("B"), factor, width));
    }
}

internal static class UIRectScale
{
    public static void LocalScaleXY(this UIRect rect, float s) => rect.Transform.LocalScale = new Vector3(s, s, 1f);
}
