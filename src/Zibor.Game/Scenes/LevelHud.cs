using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Language;
using Zibor.Game.Menus;
using Zibor.Game.Run;
using Zibor.Game.UI;

namespace Zibor.Game.Scenes;

/// <summary>
/// The HUD of a level on the 1920 × 1080 canvas: the hearts bar top-left, the six-digit score
/// top-centre, the bag counter top-right and the star button with its gauge bottom-right. Every
/// piece sits on a dark plate with a gold rim, 40 px in from the edges; numbers are bold with a
/// soft dark shadow. Only the star button takes touches.
/// </summary>
public static class LevelHud
{
    /// <summary>Distance of every panel from the canvas edges.</summary>
    public const float Margin = 40f;

    /// <summary>Slots of the hearts bar; the ones past the wallet's unlocked count show a lock.</summary>
    public const int HeartSlots = 8;

    /// <summary>The name of the bag counter's text object, for the bag counter component.</summary>
    public const string BagCounterTextName = "BagCounterText";

    public const float HeartSize = 72f;
    public const float HeartGap = 8f;
    public const float PanelHeight = 104f;
    public const float StarButtonSize = 212f;

    /// <summary>
    /// The hearts panel has a canvas of its own, above the level's windows (20) and their dim: the
    /// bar a potion fills stays lit while the save-me menu is open.
    /// </summary>
    public const int HeartsCanvasOrder = 25;

    private const float PanelPadding = 20f;
    private const float ShadowOffset = 3f;

    private static readonly Color TextColor = Color.FromHex("#FFF4DC");
    private static readonly Color TextShadowColor = new(0.05f, 0.02f, 0.1f, 0.8f);

    /// <summary>Builds the HUD canvas with the run's pictures in the scene being built; its root carries a <see cref="LevelHudParts"/>.</summary>
    public static GameObject Build() => Build(HudPictures.Run);

    /// <summary>Builds the HUD canvas with these pictures in the scene being built; its root carries a <see cref="LevelHudParts"/>.</summary>
    public static GameObject Build(HudPictures pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var root = WindowKit.Canvas("LevelHud", 10);
        var heartsCanvas = WindowKit.Canvas("LevelHudHearts", HeartsCanvasOrder);
        // Right to left, the top bar reads from the other side: hearts on the right, bags on the left.
        var hearts = BuildHeartsPanel(MirroredLayer(heartsCanvas, "HeartsLayer"), pictures);
        var topBar = MirroredLayer(root, "TopBar");
        var score = BuildScorePanel(topBar);
        var bagText = BuildBagPanel(topBar, pictures);
        var (star, gauge) = BuildStarButton(root, pictures);
        StorageNoticeBanner.Build(root, Margin + PanelHeight + 30f);

        root.AddComponent<LevelHudParts>(p =>
        {
            p.hearts = hearts;
            p.score = score;
            p.bagCounterText = bagText;
            p.starButton = star;
            p.gauge = gauge;
        });
        return root;
    }

    /// <summary>
    /// A hearts bar of <see cref="HeartSlots"/> slots under <paramref name="parent"/>, its left edge
    /// at the parent's left. The HUD makes the main bar; a menu makes a mirror of it with
    /// <paramref name="isController"/> false and adds it to the main bar's mirrors.
    /// </summary>
    public static HearthController BuildHeartsBar(GameObject parent, HudPictures pictures, bool isController)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(pictures);
        var bar = WindowKit.Placed(parent, "HeartsBar", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(HeartsBarWidth, HeartSize));
        for (var i = 0; i < HeartSlots; i++)
        {
            var slot = WindowKit.Placed(bar, "Slot " + (i + 1), new Vector2(0f, 0.5f), new Vector2(i * (HeartSize + HeartGap), 0f), new Vector2(HeartSize, HeartSize));
            slot.AddComponent<UIImage>(img => WindowKit.Quiet(img, pictures.HeartEmpty));

            var heart = WindowKit.Stretched(slot, "Hearth");
            heart.AddComponent<UIImage>(img => WindowKit.Quiet(img, pictures.Heart));

            // Hearts start hidden: the bar shows the filled ones when it reads the wallet, and only
            // a heart that was shown bursts when it goes.
            heart.SetActive(false);

            var lockPicture = WindowKit.Stretched(slot, "Lock");
            lockPicture.AddComponent<UIImage>(img => WindowKit.Quiet(img, pictures.HeartLocked));

            // The running bar's bursts have their sparks made with the level; a window's copy makes them if it opens.
            var lost = Burst(slot, "BurstLost", Color.FromHex("#FF8A9A"), Color.FromHex("#FF3355").WithAlpha(0f), gravity: -700f, isController);
            var fill = Burst(slot, "BurstFill", Color.FromHex("#FFF6C2"), Color.FromHex("#FFC94D").WithAlpha(0f), gravity: 120f, isController);
            slot.AddComponent<HearthParticlesScript>(s =>
            {
                s.psHearthLost = lost;
                s.psHearthFill = fill;
            });
        }

        // Added last, so enabling it reads the wallet with every slot in place.
        return bar.AddComponent<HearthController>(h => h.isController = isController);
    }

    /// <summary>The width of a hearts bar: its slots and the gaps between them.</summary>
    public static float HeartsBarWidth => (HeartSlots * HeartSize) + ((HeartSlots - 1) * HeartGap);

    private static float HeartsPanelWidth => HeartsBarWidth + (2 * PanelPadding);

    private static HearthController BuildHeartsPanel(GameObject root, HudPictures pictures)
    {
        var panel = Panel(root, "HeartsPanel", new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(HeartsPanelWidth, PanelHeight));
        var bar = BuildHeartsBar(panel, pictures, isController: true);
        UIRect.Of(bar.GameObject).AnchoredPosition = new Vector2(PanelPadding, 0f);
        return bar;
    }

    private static ScoreLevel BuildScorePanel(GameObject root)
    {
        var panel = Panel(root, "ScorePanel", new Vector2(0.5f, 1f), new Vector2(0f, -Margin), new Vector2(400f, PanelHeight));
        var text = Number(panel, "ScoreText", "000000", 70f, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 88f));

        // The score's colour is read as its resting colour when the component is created.
        return panel.AddComponent<ScoreLevel>(s => s.tScore = text);
    }

    private static UIText BuildBagPanel(GameObject root, HudPictures pictures)
    {
        var panel = Panel(root, "BagPanel", new Vector2(1f, 1f), new Vector2(-Margin, -Margin), new Vector2(236f, PanelHeight));
        var icon = WindowKit.Placed(panel, "BagIcon", new Vector2(0f, 0.5f), new Vector2(PanelPadding, 0f), new Vector2(80f, 80f));
        icon.AddComponent<UIImage>(img =>
        {
            WindowKit.Quiet(img, pictures.MoneyBag);
            img.PreserveAspect = true;
        });
        return Number(panel, BagCounterTextName, "00", 64f, TextAnchor.MiddleCenter, new Vector2(1f, 0.5f), new Vector2(-PanelPadding, 0f), new Vector2(112f, 88f));
    }

    private static (StarBtn Button, JaugeScript Gauge) BuildStarButton(GameObject root, HudPictures pictures)
    {
        const int Ring = 188;
        const int RingThickness = 14;
        var buttonObject = WindowKit.Placed(root, "StarButton", new Vector2(1f, 0f), new Vector2(-Margin, Margin), new Vector2(StarButtonSize, StarButtonSize));

        var discImage = WindowKit.Backing(buttonObject, HudArt.StarDisc((int)StarButtonSize), "Disc", takesTaps: true);

        var glow = WindowKit.Placed(buttonObject, "StarReadyGlow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        glow.AddComponent<UIImage>(img => WindowKit.Quiet(img, HudArt.StarGlow(200)));
        glow.AddComponent<HudPulse>(p =>
        {
            p.amplitude = 0.08f;
            p.period = 1.2f;
        });

        var track = WindowKit.Placed(buttonObject, "GaugeTrack", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Ring, Ring));
        track.AddComponent<UIImage>(img => WindowKit.Quiet(img, HudArt.GaugeTrack(Ring, RingThickness)));

        var gaugeObject = WindowKit.Placed(buttonObject, "Gauge", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Ring, Ring));
        var ring = gaugeObject.AddComponent<UIImage>(img =>
        {
            WindowKit.Quiet(img, HudArt.GaugeRing(Ring, RingThickness));
            img.FillMethod = FillMethod.Radial360;
            img.FillOrigin = FillOrigin.Top;
            img.FillClockwise = true;
            img.FillAmount = 0f;
        });
        var gauge = gaugeObject.AddComponent<JaugeScript>(j => j.fillImage = ring);

        // The star at rest is a dim outline of itself; the ready star lights over it.
        var idle = WindowKit.Placed(buttonObject, "StarIcon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(128f, 128f));
        idle.AddComponent<UIImage>(img =>
        {
            WindowKit.Quiet(img, pictures.StarPickup);
            img.PreserveAspect = true;
            img.Color = new Color(0.45f, 0.42f, 0.6f, 0.75f);
        });

        var ready = WindowKit.Placed(buttonObject, "StarReady", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 140f));
        ready.AddComponent<UIImage>(img =>
        {
            WindowKit.Quiet(img, pictures.StarPickup);
            img.PreserveAspect = true;
        });
        ready.AddComponent<HudPulse>(p =>
        {
            p.amplitude = 0.06f;
            p.period = 0.8f;
        });

        var badge = WindowKit.Placed(buttonObject, "UsedStarBadge", new Vector2(0f, 1f), new Vector2(-36f, 6f), new Vector2(112f, 58f));
        WindowKit.Backing(badge, HudArt.Plate(112, 58, 29), "Plate");
        var counter = Number(badge, "UsedStarText", "000", 38f, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 50f));
        badge.SetActive(false);

        var button = buttonObject.AddComponent<UIButton>(b =>
        {
            b.TargetGraphic = discImage;
            b.PressedColor = new Color(0.8f, 0.78f, 0.9f);
        });
        var star = buttonObject.AddComponent<StarBtn>(s =>
        {
            s.btn = button;
            s.txtStar = counter;
            s.imgCanUse = ready;
            s.imgInUse = glow;
            s.jauge = gauge;
        });
        ready.SetActive(false);
        glow.SetActive(false);
        return (star, gauge);
    }

    /// <summary>A layer filling <paramref name="canvas"/> that mirrors in a right-to-left language (a root canvas itself never scales).</summary>
    private static GameObject MirroredLayer(GameObject canvas, string name)
    {
        var layer = WindowKit.Stretched(canvas, name);
        layer.AddComponent<LanguageInverser>();
        return layer;
    }

    /// <summary>A panel at an anchor of the canvas with its plate behind everything else in it.</summary>
    private static GameObject Panel(GameObject root, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var panel = WindowKit.Placed(root, name, anchor, position, size);
        WindowKit.Backing(panel, HudArt.Plate((int)size.X, (int)size.Y), "Plate");
        return panel;
    }

    /// <summary>A bold number over its dark shadow, the shadow following whatever the number shows.</summary>
    private static UIText Number(GameObject parent, string name, string text, float fontSize, TextAnchor alignment, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var shadow = WindowKit.Placed(parent, name + "Shadow", anchor, position + new Vector2(ShadowOffset, -ShadowOffset), size);
        var shadowText = shadow.AddComponent<UIText>(t => WindowKit.Style(t, text, fontSize, TextShadowColor, alignment));

        var main = WindowKit.Placed(parent, name, anchor, position, size);
        var mainText = main.AddComponent<UIText>(t => WindowKit.Style(t, text, fontSize, TextColor, alignment));
        shadow.AddComponent<HudTextShadow>(s =>
        {
            s.source = mainText;
            s.shadow = shadowText;
        });
        return mainText;
    }

    private static HudBurst Burst(GameObject slot, string name, Color start, Color end, float gravity, bool sparksAhead)
    {
        var go = WindowKit.Stretched(slot, name);
        return go.AddComponent<HudBurst>(b =>
        {
            b.sparksAhead = sparksAhead;
            b.count = 18;
            b.sizeMin = 16f;
            b.sizeMax = 38f;
            b.startColor = start;
            b.endColor = end;
            b.gravity = gravity;
        });
    }
}

/// <summary>The pictures of the HUD that come from the run's art.</summary>
public sealed record HudPictures(Sprite Heart, Sprite HeartEmpty, Sprite HeartLocked, Sprite StarPickup, Sprite MoneyBag)
{
    /// <summary>The run's own pictures.</summary>
    public static HudPictures Run => new(RunArt.Heart, RunArt.HeartEmpty, RunArt.HeartLocked, RunArt.StarPickup, RunArt.MoneyBag);
}

/// <summary>The pieces of a built HUD, for the components that live outside it (the bag counter, the run's controller).</summary>
public sealed class LevelHudParts : Component
{
    public HearthController? hearts;

    public ScoreLevel? score;

    /// <summary>The text the bag counter shows its count in (named <see cref="LevelHud.BagCounterTextName"/>).</summary>
    public UIText? bagCounterText;

    public StarBtn? starButton;

    public JaugeScript? gauge;
}

/// <summary>Keeps a shadow text showing what its text shows.</summary>
public sealed class HudTextShadow : Component
{
    public UIText? source;

    public UIText? shadow;

    protected override void LateUpdate()
    {
        if (source is null || shadow is null)
        {
            return;
        }

        // A text kept as characters (the score) is copied as characters, so neither makes a string.
        if (source.IsBuffered)
        {
            shadow.SetText(source.CurrentText);
        }
        else if (shadow.IsBuffered || shadow.Text != source.Text)
        {
            shadow.Text = source.Text;
        }
    }
}

/// <summary>A gentle breathing of the object's size while it is shown.</summary>
public sealed class HudPulse : Component
{
    public float amplitude = 0.06f;

    public float period = 1f;

    private float _time;

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        var s = 1f + (amplitude * MathF.Sin(_time * MathF.Tau / MathF.Max(0.01f, period)));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
