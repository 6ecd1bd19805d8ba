using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Physics;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Economy;
using Zibor.Game.Run;
using Zibor.Game.Tutorials;
using Zibor.Game.UI;
using static Zibor.Game.Tutorials.TutoIngameController;

namespace Zibor.Game.Scenes;

/// <summary>
/// The tutorials' scene data: the overlay of a level with its steps, the trigger zones and the
/// star tutorial placed in the first day's course, the hands of the save-me menu and of the
/// upgrade popup, and the settings row that shows the tutorials again.
/// </summary>
public static class TutorialParts
{
    /// <summary>Canvas order of the level's tutorial overlay: above the HUD (10), under the save-me windows (20).</summary>
    public const int OverlayCanvasOrder = 15;

    /// <summary>Where the first section begins in world x: the starting stretch's end.</summary>
    public const float CourseStartX = LevelParts.HeroStartX + 6f - LevelScene.StartSectionLength;

    /// <summary>The "now!" zone, a little before the first dish of every first-day section.</summary>
    public const float NowZoneX = CourseStartX - 2f;

    /// <summary>The star zone: in the first section, where none of the first day's sections has a dish close ahead.</summary>
    public const float StarZoneX = CourseStartX - 54f;

    /// <summary>
    /// The overlays a running level shows over the run: its HUD and, built with the level, its
    /// tutorial overlays (their roots, hidden or not).
    /// </summary>
    public static IEnumerable<GameObject> RunOverlays(LevelHudParts hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        yield return hud.GameObject.Transform.Root.GameObject;
        foreach (var overlay in GameObject.FindObjectsOfType<TutoIngameController>(includeInactive: true))
        {
            yield return overlay.Transform.Root.GameObject;
        }

        foreach (var star in GameObject.FindObjectsOfType<StarTut>(includeInactive: true))
        {
            yield return star.Transform.Root.GameObject;
        }
    }

    /// <summary>The pictures a tutorial picks by the input in use as it shows: the hand, the keys, the pad's buttons.</summary>
    public static IEnumerable<Sprite> InputPictures() =>
        [TutorialArt.Hand, TutorialArt.SpaceKey, TutorialArt.DownKey, TutorialArt.PadA, TutorialArt.PadDown];

    /// <summary>The tap step of the first display, dismissed by the player's first tap.</summary>
    public static TutoInsideGameParam TapToStartStep() => new()
    {
        tutType = tutoType.none,
        description = TapToStartText,
        delayHandHiding = 0.5f,
    };

    /// <summary>The step that teaches <paramref name="type"/>: shown a moment after the start and hidden by itself.</summary>
    public static TutoInsideGameParam Step(tutoType type, string description) => new()
    {
        tutType = type,
        description = description,
        automatiqueHide = true,
        delayTime = 5f,
        delayHandHiding = 0.6f,
        delayBeforeShowing = 0.2f,
    };

    /// <summary>
    /// The tutorials of a level scene being built: on the first day the overlay (the jump, then on
    /// the next plays the slide and not a bite of food), its "now!" zone and, once jumping is learnt
    /// and until the star is, the star zone; on a later day whose course has hanging dishes, the slide
    /// until it is learnt. The HUD's potion buttons wait for the potion tutorial.
    /// </summary>
    public static void BuildLevel(int day, IReadOnlyList<CourseSection> sections, LevelHudParts hud, SaveMeParts saveMe)
    {
        ArgumentNullException.ThrowIfNull(sections);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(saveMe);
        LastInput.Watch(GameRuntime.Current);

        foreach (var potion in saveMe.RunButtons)
        {
            potion.GameObject.AddComponent<TutoBtnDisalble>(b => b.type = tutoType.tutoPotionUse);
        }

        var hanging = sections.Any(s => s.Pieces.Any(p => p.Hanging));
        TutoIngameController? overlay = null;
        if (day == 1)
        {
            overlay = BuildOverlay(
                tutoType.tutoJump,
                [Step(tutoType.tutoJump, "TutoJump")],
                [Step(tutoType.tutoSlide, "TutoSlide"), Step(tutoType.avoidAllTheFood, "TutoAvoidFood")]);

            // The first dish of every first-day section stands on the ground: the "now!" zone before it
            // suits the jump and the dodging, not the slide.
            var teaching = !TutoMarks.Done(tutoType.tutoJump) ? tutoType.tutoJump : overlay.FirstUnfinishedFollowUp()?.tutType;
            if (teaching is tutoType.tutoJump or tutoType.avoidAllTheFood)
            {
                overlay.tutoStringList = [teaching == tutoType.tutoJump ? "TutoNowJump" : "TutoNowAvoid"];
                Zone("TutoZoneNow", NowZoneX).AddComponent<TutoZone>(z => z.controller = overlay);
            }

            if (TutoMarks.Done(tutoType.tutoJump) && !TutoMarks.Done(tutoType.tutoStar))
            {
                var star = BuildStarTutorial(hud);
                Zone("TutoZoneStar", StarZoneX).AddComponent<OnTriggerTutoEnter>(z => z.strTut = star);
            }
        }
        else if (hanging && !TutoMarks.Done(tutoType.tutoSlide))
        {
            overlay = BuildOverlay(tutoType.tutoSlide, [Step(tutoType.tutoSlide, "TutoSlide")], []);
        }
    }

    /// <summary>A level's tutorial overlay teaching <paramref name="tut"/>, with <paramref name="followUps"/> for the plays after it is learnt.</summary>
    public static TutoIngameController BuildOverlay(tutoType tut, List<TutoInsideGameParam> steps, List<TutoInsideGameParam> followUps)
    {
        var canvas = WindowKit.Canvas("TutorialCanvas", OverlayCanvasOrder);
        var overlay = WindowKit.Stretched(canvas, "TutoOverlay");

        // The overlay never takes a tap: the taps are the run's.
        overlay.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);

        var plate = WindowKit.Placed(overlay, "TutoTextPlate", new Vector2(0.5f, 0.5f), new Vector2(0f, 250f), new Vector2(1240f, 170f));
        plate.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        var plateImage = plate.AddComponent<UIImage>(img => WindowKit.Quiet(img, TutorialArt.TextPlate(1240, 170)));
        var text = WindowKit.Stretched(plate, "TutoText", 36f);
        var label = text.AddComponent<UIText>(t => WindowKit.Style(t, Language.DATADDOL.Text(TapToStartText), 54f, WindowKit.TextColor, overflow: HorizontalOverflow.Wrap));

        var (_, hand) = BuildHand(overlay, "TutoHand", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f));
        return overlay.AddComponent<TutoIngameController>(c =>
        {
            c.tut = tut;
            c.tutList = steps;
            c.nextTutList = followUps;
            c.switchToNextTut = followUps.Count > 0;
            c.currTutDisplay = TapToStartStep();
            c.textTuto = label;
            c.textImg = plateImage;
            c.anim = hand;
            c.tutSlidePosition = new Vector2(0f, 60f);
            c.fadeTime = 0.4f;
            c.delay = 0.3f;
            c.delayNextTutoShow = 0.4f;
        });
    }

    /// <summary>The star tutorial's overlay (hidden): a dim that takes the taps meant for the run, a text, and the hand on the star button.</summary>
    public static StarTut BuildStarTutorial(LevelHudParts hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        // Under the HUD, so the star button above it answers and everything else is covered.
        var canvas = WindowKit.Canvas("StarTutorialCanvas", 9);
        var overlay = WindowKit.Stretched(canvas, "StarTutOverlay");
        WindowKit.Shade(overlay, new Color(0.02f, 0.01f, 0.06f, 0.45f));
        var plate = WindowKit.Placed(overlay, "StarTutTextPlate", new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(1240f, 170f));
        plate.AddComponent<UIImage>(img => WindowKit.Quiet(img, TutorialArt.TextPlate(1240, 170)));
        var text = WindowKit.Stretched(plate, "StarTutText", 36f);
        var label = text.AddComponent<UIText>(t => WindowKit.Style(t, "", 52f, WindowKit.TextColor, overflow: HorizontalOverflow.Wrap));

        // The hand's object is a child of the overlay, anchored at its lower left corner: it stands on the star button's centre.
        var star = hud.starButton;
        var at = star is null ? new Vector2(1700f, 260f) : UIRect.Of(star.GameObject).Rect.Center;
        var hand = HandAt(overlay, "StarHand", Vector2.Zero, at);

        // The star sits at the bottom edge: the hand comes from above, finger down.
        hand.pointDown = true;
        UIRect.Of(hand.picture!.GameObject).AnchoredPosition = new Vector2(-18f, 150f);
        var tutorial = new GameObject("StarTut").AddComponent<StarTut>(s =>
        {
            s.handTut = hand;
            s.text = label;
            s.starButton = star?.btn;
        });
        overlay.SetActive(false);
        return tutorial;
    }

    /// <summary>
    /// The potion tutorial in the save-me menu <paramref name="window"/>: the hand leads to the first
    /// potion, the second, then <paramref name="play"/>; the third stays disabled meanwhile.
    /// </summary>
    public static TutoUsePotion AddPotionTutorial(GameObject window, IReadOnlyList<UIButton> potions, UIButton play)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(potions);
        var layer = WindowKit.Stretched(window, "PotionTutorial");
        var (mover, hand) = BuildHand(layer, "PotionHand", Vector2.Zero, Vector2.Zero);
        mover.SetActive(false);
        return layer.AddComponent<TutoUsePotion>(t =>
        {
            t.tut = hand;
            t.btnPotion1 = potions.Count > 0 ? potions[0] : null;
            t.btnPotion2 = potions.Count > 1 ? potions[1] : null;
            t.btnPotion3 = potions.Count > 2 ? potions[2] : null;
            t.btnPlay = play;
            t.movementTime = 0.45f;
        });
    }

    /// <summary>The upgrade tutorial's hand on <paramref name="popup"/> (hidden; the popup shows it): through <paramref name="buttons"/>, ending on <paramref name="close"/>.</summary>
    public static GameObject AddUpgradeTutorial(GameObject popup, IReadOnlyList<UIButton> buttons, UIButton close)
    {
        ArgumentNullException.ThrowIfNull(popup);
        ArgumentNullException.ThrowIfNull(buttons);
        var layer = WindowKit.Stretched(popup, "UpgradeTutorial");
        var (mover, hand) = BuildHand(layer, "UpgradeHand", Vector2.Zero, Vector2.Zero);
        mover.AddComponent<UpgradeTuto>(t =>
        {
            t.tut = hand;
            t.btnsTuto = [.. buttons, close];
            t.EndButton = close;
            t.movementTime = 0.45f;
        });
        mover.SetActive(false);
        return mover;
    }

    /// <summary>
    /// The hand: an object placed at <paramref name="position"/> from <paramref name="anchor"/> (the
    /// point it shows) with the animated picture just below it, the fingertip on the point.
    /// </summary>
    public static (GameObject Mover, TutoHand Hand) BuildHand(GameObject parent, string name, Vector2 anchor, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var mover = WindowKit.Placed(parent, name, anchor, position, new Vector2(10f, 10f));
        var hand = HandAt(mover, "Hand", new Vector2(0.5f, 0.5f), Vector2.Zero);
        return (mover, hand);
    }

    /// <summary>The animated hand on an object of its own placed under <paramref name="parent"/>; its picture hangs below the point, the fingertip on it.</summary>
    public static TutoHand HandAt(GameObject parent, string name, Vector2 anchor, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var handObject = WindowKit.Placed(parent, name, anchor, position, new Vector2(10f, 10f));
        var picture = WindowKit.Placed(handObject, "Picture", new Vector2(0.5f, 0.5f), new Vector2(18f, -82f), new Vector2(170f, 170f));
        var image = picture.AddComponent<UIImage>(img =>
        {
            WindowKit.Quiet(img, TutorialArt.Hand);
            img.PreserveAspect = true;
        });
        return handObject.AddComponent<TutoHand>(h =>
        {
            h.picture = image;
            h.handSprite = TutorialArt.Hand;
            h.spaceKeySprite = TutorialArt.SpaceKey;
            h.downKeySprite = TutorialArt.DownKey;
            h.padTapSprite = TutorialArt.PadA;
            h.padDownSprite = TutorialArt.PadDown;
        });
    }

    /// <summary>A trigger zone of the course at world x <paramref name="x"/>, as tall as a jump.</summary>
    private static GameObject Zone(string name, float x)
    {
        var zone = new GameObject(name);
        zone.Transform.Position = new Vector3(x, LevelParts.GroundTop, 0f);
        zone.AddComponent<BoxCollider2D>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector2(1f, 6f);
            b.Offset = new Vector2(0f, 3f);
        });
        return zone;
    }
}

/// <summary>The settings row that shows the tutorials again.</summary>
public static class TutorialSettingsParts
{
    /// <summary>
    /// Builds the row under <paramref name="parent"/>: a menu pill of <paramref name="size"/> pixels at
    /// <paramref name="position"/> from the parent's centre, and its confirmation just under it.
    /// </summary>
    public static TutorialsAgainButton BuildShowAgainRow(Transform parent, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var again = MenuWidgets.Pill(parent.GameObject, "ShowTutorialsAgain", "ShowTutorialsAgain", MenuArt.Teal, new Vector2(0.5f, 0.5f), position, size.X, MenuArt.Icon.Play, size.Y);
        if (again.GameObject.GetComponentInChildren<UIText>() is { } caption)
        {
            // Some languages say it at length: the caption shrinks to fit the pill.
            caption.BestFit = true;
            caption.MaxFontSize = caption.FontSize;
            caption.MinFontSize = 24f;
        }

        var note = MenuWidgets.Label(parent.GameObject, "TutorialsWillShow", 34f, new Vector2(0.5f, 0.5f), position - new Vector2(0f, (size.Y / 2f) + 30f), new Vector2(size.X + 260f, 46f));
        note.Color = MenuWidgets.TitleColor;
        note.GameObject.SetActive(false);
        return again.GameObject.AddComponent<TutorialsAgainButton>(t =>
        {
            t.button = again;
            t.confirmation = note.GameObject;
        });
    }
}
