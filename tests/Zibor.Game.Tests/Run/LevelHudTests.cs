/*
 * Builds the HUD on its own, without a hero or a level, and checks its layout, touch targets, text
 * shadows and drawn pixels. Tests call the HUD's parts directly, step the host so the change takes
 * effect, then read rectangles, texts or a rendered frame. Canvas coordinates have y up while
 * frame rows run down, so Red and Gold flip y before they read a pixel.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Run;

public sealed class LevelHudTests : IDisposable
{
    private readonly HudFixture _hud = new();

    public void Dispose() => _hud.Dispose();

    [Fact]
    public void The_panels_sit_forty_pixels_in_from_their_corners_and_edges()
    {
        var parts = _hud.BuildHud(HudFixture.Pictures);

        var hearts = Rect("HeartsPanel");
        var score = Rect("ScorePanel");
        var bag = Rect("BagPanel");
        var star = UIRect.Of(parts.starButton!.GameObject).Rect;

        // The canvas is 1920 by 1080 with y up, so a 40 pixel margin puts right edges at 1920 - 40
        // = 1880 and top edges at 1080 - 40 = 1040. The score panel is centred at 1920 / 2 = 960.
        Assert.Equal((40f, 1040f), (hearts.XMin, hearts.YMax));
        Assert.Equal((960f, 1040f), (score.Center.X, score.YMax));
        Assert.Equal((1880f, 1040f), (bag.XMax, bag.YMax));
        Assert.Equal((1880f, 40f), (star.XMax, star.YMin));
        Assert.True(hearts.XMax < score.XMin && score.XMax < bag.XMin, "the top panels do not overlap");
        Assert.Equal((hearts.Height, hearts.Height), (score.Height, bag.Height));

        // Every heart slot lies inside its plate.
        foreach (var slot in parts.hearts!.Transform.Children)
        {
            var r = UIRect.Of(slot.GameObject).Rect;
            Assert.True(r.XMin >= hearts.XMin && r.XMax <= hearts.XMax && r.YMin >= hearts.YMin && r.YMax <= hearts.YMax, $"{slot.GameObject.Name} is outside the plate");
        }
    }

    [Fact]
    public void Only_the_star_button_takes_touches_and_the_bag_text_is_found_by_its_name()
    {
        var parts = _hud.BuildHud(HudFixture.Pictures);
        var root = parts.GameObject;

        // Inactive graphics are searched too, so a hidden picture that would take taps once shown
        // also fails the test. The one target allowed is a direct child of the star button, hence
        // the parent in the check below.
        var targets = root.GetComponentsInChildren<UIGraphic>(includeInactive: true).Where(g => g.RaycastTarget).ToList();
        var disc = Assert.Single(targets);
        Assert.Same(parts.starButton!.GameObject, disc.Transform.Parent!.GameObject);

        Assert.Same(parts.bagCounterText, GameObject.Find(LevelHud.BagCounterTextName)!.GetComponent<UIText>());
        Assert.Equal("00", parts.bagCounterText!.Text);
        Assert.Equal("000000", parts.score!.tScore!.Text);
    }

    [Fact]
    public void Numbers_carry_a_shadow_that_follows_them()
    {
        var parts = _hud.BuildHud(HudFixture.Pictures);
        var shadow = GameObject.Find("ScoreTextShadow")!.GetComponent<UIText>()!;

        parts.score!.IncreaseScore(new EncryptedValue(60));
        // The shadow is a separate text object, and it is read only after a frame has run since
        // the score changed.
        _hud.Host.Step();

        Assert.Equal("000060", shadow.Text);
        var offset = UIRect.Of(shadow.GameObject).Rect.Center - UIRect.Of(parts.score.tScore!.GameObject).Rect.Center;
        // With y up, (3, -3) is three pixels right and three down.
        Assert.Equal(new Vector2(3, -3), offset);
    }

    [Fact]
    public void The_hud_draws_ready_refilling_and_hit_and_leaves_screenshots_to_look_at()
    {
        HudFixture.Backdrop();
        // Three hearts in six slots make index 2 the last full one, which is the heart lost
        // further down.
        HudFixture.Wallet(hearts: 3, slots: 6);
        var parts = _hud.BuildHud(HudPictures.Run);
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var ring = UIRect.Of(parts.gauge!.GameObject).Rect;

        // A point on the gauge ring a quarter turn back from the top (its left side, filled last).
        var left = new Vector2(ring.XMin + 9, ring.Center.Y);

        parts.score!.IncreaseScore(new EncryptedValue(1260));
        parts.bagCounterText!.Text = "07";
        parts.gauge.FillJaugePotion();
        parts.starButton!.SetCounterUsedStar(new EncryptedValue(2));
        _hud.Host.RunFor(2f);
        var ready = Shoot("ready");
        Assert.True(Gold(ready, left), "a full gauge is gold all round");

        parts.starButton.SetInUse(true);
        // The refill starts from here, and two seconds later the gauge is about 40 % full. The
        // ring's left side is reached only at three quarters, so the same point that was gold
        // before must not be gold now.
        parts.gauge.SetJaugeQuantity(5f);
        parts.gauge.SetJaugeToNormal();
        _hud.Host.RunFor(2f);
        var refilling = Shoot("refilling");
        Assert.False(Gold(refilling, left), "a gauge 40 % full has not reached its left side");

        // A hit: the third heart bursts out of its slot and the score drops.
        var lost = UIRect.Of(parts.hearts!.hearthsGraph[2]!).Rect;
        parts.hearts.GetLife();
        parts.score.DecreaseScore(new EncryptedValue(150));
        // The frame is taken only 0.12 seconds after the loss, so the slot has to lose more than
        // half its red almost at once.
        _hud.Host.RunFor(0.12f);
        var hit = Shoot("hit");
        Assert.True(Red(hit, lost) < Red(refilling, lost) / 2, $"the lost heart still shows ({Red(hit, lost)} red pixels of {Red(refilling, lost)})");
        // Equal counts show that the burst next door neither covers nor recolours the second
        // heart.
        Assert.Equal(Red(refilling, UIRect.Of(parts.hearts.hearthsGraph[1]!).Rect), Red(hit, UIRect.Of(parts.hearts.hearthsGraph[1]!).Rect));
        // 1260 - 150 = 1110, padded to six digits.
        Assert.Equal("001110", parts.score.tScore!.Text);

        Texture Shoot(string name)
        {
            var frame = _hud.Frame();
            PngWriter.Write(frame, Path.Combine(dir, $"level-hud-{name}.png"));
            // Crop counts rows from the top of the frame: 1560 + 360 = 1920 and 740 + 340 = 1080,
            // so this is the bottom right corner, where the star button sits.
            PngWriter.Write(HudFixture.Crop(frame, 1560, 740, 360, 340), Path.Combine(dir, $"level-hud-{name}-star.png"));
            PngWriter.Write(HudFixture.Crop(frame, 0, 0, 1200, 200), Path.Combine(dir, $"level-hud-{name}-top.png"));
            return frame;
        }
    }

    private static CanvasRect Rect(string name) => UIRect.Of(GameObject.Find(name)!).Rect;

    /// <summary>How many pixels of a canvas rectangle (y up) are a heart's red.</summary>
    private static int Red(Texture frame, CanvasRect rect)
    {
        var count = 0;
        for (var y = (int)rect.YMin; y < (int)rect.YMax; y++)
        {
            for (var x = (int)rect.XMin; x < (int)rect.XMax; x++)
            {
                // Canvas row 0 is the frame's last row, 1079, and a pixel takes four bytes. At x
                // 100, y 1000 in a frame 1920 wide, the row is 79 and the index (79 * 1920 + 100)
                // * 4 = 607120. This holds only for a frame drawn at one pixel per canvas unit.
                var i = ((((1080 - 1 - y) * frame.Width) + x) * 4);
                if (frame.Pixels[i] > 170 && frame.Pixels[i + 1] < 90 && frame.Pixels[i + 2] < 100)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>Whether the frame is a warm gold at a canvas point (y up).</summary>
    private static bool Gold(Texture frame, Vector2 canvasPoint)
    {
        // The point must lie above y 0, since 0 would give row 1080, one past the last.
        var i = ((((int)(1080 - canvasPoint.Y)) * frame.Width) + (int)canvasPoint.X) * 4;
        var (r, g, b) = (frame.Pixels[i], frame.Pixels[i + 1], frame.Pixels[i + 2]);
        // The green floor keeps a heart's red out, and the blue ceiling keeps out white and pale
        // greys.
        return r > 200 && g > 120 && b < 120;
    }
}
