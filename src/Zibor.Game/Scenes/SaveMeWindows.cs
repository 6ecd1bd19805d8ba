/*
 * Builds the potion side of a level and its two death windows, then returns the pieces in a
 * SaveMeParts. Build creates the stocks, the carried potions' manager and the HUD's potion
 * buttons, then the save-me and game-over windows on one canvas, and joins them through a
 * DyingLogicImplementation that knows both. The HUD's hearts bar must already exist, because it is
 * given the menu and the menu's mirror bar. Both windows are built active and hidden at the end.
 * The table of kinds sets the order of buttons and count texts in the HUD and the menu alike.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Economy;
using Zibor.Game.Language;
using Zibor.Game.Run;
using Zibor.Game.UI;
using Zibor.Game.Widgets;

namespace Zibor.Game.Scenes;

/// <summary>
/// The level's potions and its two death windows: the potion stocks and the carried potions, the
/// run's potion buttons on the HUD, the save-me menu and the game-over window over a dimmed level,
/// and the dying logic that joins them to a held hit.
/// </summary>
public static class SaveMeWindows
{
    /// <summary>How long the continue and give-up buttons wait before they answer.</summary>
    public const float AnswerDelay = 1f;

    /// <summary>
    /// Nearly black with a hint of violet, at 70 percent opacity, so the level stays visible behind
    /// the windows.
    /// </summary>
    private static readonly Color Dim = new(0.02f, 0.01f, 0.06f, 0.7f);

    /// <summary>
    /// The order is a contract: the count texts are stored by index and then read as 0 for red, 1
    /// for blue and 2 for green. Swapping two entries alone would put one kind's count under
    /// another kind's flask.
    /// </summary>
    private static readonly (WalletPotions.PotionType Kind, string Name, Color Color)[] Kinds =
    [
        (WalletPotions.PotionType.redPotion, "Red", Color.FromHex("#E5484D")),
        (WalletPotions.PotionType.bluePotion, "Blue", Color.FromHex("#3E8EF0")),
        (WalletPotions.PotionType.greenPotion, "Green", Color.FromHex("#46C274")),
    ];

    /// <summary>Builds everything in the scene being built, after the HUD whose hearts bar it fills.</summary>
    public static SaveMeParts Build(LevelHudParts hud, HudPictures pictures)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(pictures);

        // The stocks wake before the carried potions that read them.
        var wallets = new GameObject("PotionWallets");
        wallets.AddComponent<WalletRedPotion>();
        wallets.AddComponent<WalletBluePotion>();
        wallets.AddComponent<WalletGreenPotion>();
        new GameObject("PotionsAndHearthManager").AddComponent<PotionsAndHearthManager>();

        var runButtons = BuildRunButtons(hud);

        // Order 20 keeps both windows below the pause window, whose canvas uses 40.
        var root = WindowKit.Canvas("SaveMeWindows", 20);
        var (saveWindow, menu, mirror) = BuildSaveWindow(root, pictures);
        var (overWindow, fastOver) = BuildGameOverWindow(root);

        // The mirror becomes a secondary of the HUD's bar, and the bar learns which menu belongs
        // to it. Without a bar on the HUD this step is skipped and the windows are still built.
        if (hud.hearts is { } main)
        {
            main.saveMenu = menu;
            main.secondaryHearthController.Add(mirror);
        }

        // Sits on the canvas root rather than in either window, so it stays active while both are
        // hidden and can still react to a death.
        var dying = root.AddComponent<DyingLogicImplementation>(d =>
        {
            d.PotionSave = menu;
            d.FastOver = fastOver;
        });
        // Hidden after the dying logic has its references, so a level starts with neither window
        // showing.
        saveWindow.SetActive(false);
        overWindow.SetActive(false);
        return new SaveMeParts(dying, menu, fastOver, saveWindow, overWindow, runButtons);
    }

    private static IReadOnlyList<PotionButton> BuildRunButtons(LevelHudParts hud)
    {
        // Three cells of 150 make the bar 450 wide. Each button is 136 wide, so neighbours at 0,
        // 150 and 300 are 14 apart.
        var bar = WindowKit.Placed(hud.GameObject, "PotionButtons", new Vector2(0f, 0f), new Vector2(LevelHud.Margin, LevelHud.Margin), new Vector2(3 * 150f, 150f));
        // The size must match the table of kinds: with a fourth kind, the loop would write
        // texts[3] and throw an IndexOutOfRangeException. The bar's width and the three text
        // fields below count on three as well.
        var texts = new UIText[3];
        var buttons = new List<PotionButton>();
        for (var i = 0; i < Kinds.Length; i++)
        {
            var (kind, name, color) = Kinds[i];
            var go = WindowKit.Placed(bar, name + "PotionButton", new Vector2(0f, 0f), new Vector2(i * 150f, 0f), new Vector2(136f, 136f));
            var image = go.AddComponent<UIImage>(img => img.Sprite = HudArt.Plate(136, 136, 30));
            Potion(go, color, new Vector2(0.5f, 0.64f), 72f);
            texts[i] = Label(go, "Count", "0/0", 30f, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(130f, 36f));
            go.AddComponent<UIButton>(b => b.TargetGraphic = image);
            buttons.Add(go.AddComponent<PotionButton>(p =>
            {
                // These buttons work on the carried potions, not the stock, like the Carry buttons
                // of the save-me menu.
                p.potionType = new PotionClass(kind, fromStock: false);
                p.starButton = hud.starButton;
            }));
        }

        // Added after the loop, when all three texts exist. This one is marked as the controller;
        // the save-me menu's WalletPotions leaves that flag alone.
        bar.AddComponent<WalletPotions>(w =>
        {
            w.isController = true;
            w.RedPotionText = texts[0];
            w.BluePotionText = texts[1];
            w.GreenPotionText = texts[2];
        });
        return buttons;
    }

    /// <summary>
    /// Builds from the outside in: the dimmed window, the menu object, the plate and its contents.
    /// The menu component comes late because it needs the pieces, so what must know the menu is
    /// connected after it. The mirror bar is returned for Build to attach to the HUD's bar.
    /// </summary>
    private static (GameObject Window, PotionSaveMenuScript Menu, HearthController Mirror) BuildSaveWindow(GameObject root, HudPictures pictures)
    {
        var window = WindowKit.Stretched(root, "SaveMeWindow");
        DimLayer(window);

        var menuObject = WindowKit.Stretched(window, "SaveMeMenu");
        // Placed 85 below the centre. With a height of 890, its top edge lies 445 - 85 = 360 above
        // the centre and its bottom edge 530 below.
        var plate = Plate(menuObject, "Plate", new Vector2(0.5f, 0.5f), new Vector2(0f, -85f), new Vector2(1120f, 890f));
        var title = Key(plate, "SaveMe", 84f, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1000f, 100f));
        // Starts empty; the menu gets it as txtDayName and is the one to fill it.
        var day = Label(plate, "DayLabel", "", 44f, new Vector2(0.5f, 1f), new Vector2(0f, -148f), new Vector2(1000f, 56f));
        title.Color = Color.FromHex("#FFD56B");

        // The menu's own hearts bar mirrors the HUD's, which stays lit above the dim for the
        // sparkle's flight.
        var heartsPlate = WindowKit.Placed(plate, "HeartsMirror", new Vector2(0.5f, 1f), new Vector2(0f, -222f), new Vector2(LevelHud.HeartsBarWidth, LevelHud.HeartSize));
        // It fills from the same side as the HUD's bar (from the right, right to left).
        heartsPlate.AddComponent<LanguageInverser>();
        // Built by the same method as the HUD's bar but not as a controller, so it follows the
        // main bar instead of leading.
        var mirror = LevelHud.BuildHeartsBar(heartsPlate, pictures, isController: false);

        var carried = new UIText[3];
        var wiggles = new List<ButtonWiggle>();
        // Holds two entries per kind, one that drinks from the stock and one that fills the
        // carried count, six in all. Their menu field stays unset until the menu exists, near the
        // end of this method.
        var equips = new List<PotionEquipButton>();
        var drinks = new List<UIButton>();
        for (var i = 0; i < Kinds.Length; i++)
        {
            var (kind, name, color) = Kinds[i];
            // Gives -330, 0 and 330, so the middle kind is centred. Slots 280 wide leave 50
            // between them.
            var x = (i - 1) * 330f;
            var slot = WindowKit.Placed(plate, name + "Potion", new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(280f, 300f));

            var drink = WindowKit.Placed(slot, "Drink", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(200f, 200f));
            var image = drink.AddComponent<UIImage>(img => img.Sprite = HudArt.Plate(200, 200, 40));
            Potion(drink, color, new Vector2(0.5f, 0.58f), 100f);
            var owned = Label(drink, "Owned", "0", 44f, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(190f, 50f));
            drinks.Add(drink.AddComponent<UIButton>(b => b.TargetGraphic = image));
            // The same waiting component as on the answer buttons, but with no wait, so a potion
            // can be taken as soon as the menu opens.
            drink.AddComponent<ButtonSetAfterTime>(b => b.sec = 0f);
            wiggles.Add(drink.AddComponent<ButtonWiggle>());
            equips.Add(drink.AddComponent<PotionEquipButton>(p =>
            {
                p.potionClassType = new PotionClass(kind, fromStock: true);
                p.potionWalletCount = owned;
                p.LampPos = drink.Transform;
            }));

            // Carrying more for the next runs: the count carried and a button that fills it from the stock.
            var fill = WindowKit.Placed(slot, "Carry", new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(200f, 70f));
            var fillImage = fill.AddComponent<UIImage>(img => img.Sprite = HudArt.Plate(200, 70, 22));
            carried[i] = Label(fill, "Carried", "0/0", 36f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 60f));
            fill.AddComponent<UIButton>(b => b.TargetGraphic = fillImage);
            // No count text is passed here, unlike the drink button: the carried counts are shown
            // by the WalletPotions added after the loop.
            equips.Add(fill.AddComponent<PotionEquipButton>(p =>
            {
                p.potionClassType = new PotionClass(kind, fromStock: false);
                p.LampPos = fill.Transform;
            }));
        }

        plate.AddComponent<WalletPotions>(w =>
        {
            w.RedPotionText = carried[0];
            w.BluePotionText = carried[1];
            w.GreenPotionText = carried[2];
        });

        var fast = WindowKit.Child(plate, "FastButtons");
        var answers = WindowKit.Placed(plate, "Answers", new Vector2(0.5f, 0f), new Vector2(0f, 85f), new Vector2(1000f, 110f));
        var giveUp = Button(answers, "GiveUp", "GiveUp", new Vector2(-250f, 0f), Color.FromHex("#C4474F"));
        var resume = Button(answers, "Continue", "Continue", new Vector2(250f, 0f), Color.FromHex("#3FAE5E"));
        StatsLine(plate, new Vector2(0.5f, 0f), new Vector2(0f, 212f));
        // A child of the answers, not of the Continue button, so dimming that button's face and
        // label does not dim the explanation. At 88 below the button's centre it leaves a gap of
        // 88 - 52 - 20 = 16.
        var reason = Label(answers, "ContinueReason", "", 30f, new Vector2(0.5f, 0.5f), new Vector2(250f, -88f), new Vector2(520f, 40f));
        reason.Color = Color.FromHex("#FFC9A0");
        resume.GameObject.AddComponent<ContinueState>(c =>
        {
            // The cast gives null if the button's graphic is not a UIImage; ContinueState checks
            // for that and then leaves the face uncoloured.
            c.face = resume.TargetGraphic as UIImage;
            c.label = resume.GameObject.GetComponentInChildren<UIText>();
            c.reason = reason;
        });

        // The sparkle flies on a canvas above the HUD's lit hearts, to their slots; its position is
        // canvas pixels.
        var sparkleCanvas = WindowKit.Canvas("SparkleCanvas", LevelHud.HeartsCanvasOrder + 1);
        var sparkle = WindowKit.Child(sparkleCanvas, "Sparkle");
        // Anchored at the canvas corner with no offset, so a position set later counts from that
        // corner.
        WindowKit.Put(sparkle, Vector2.Zero, Vector2.Zero, new Vector2(120f, 120f));
        var sparkleImage = sparkle.AddComponent<UIImage>(img =>
        {
            img.Sprite = HudArt.StarGlow(120);
            img.Color = Color.FromHex("#FFE9A6");
            // The sparkle flies over the menu, so it must not catch presses meant for the buttons
            // under it.
            img.RaycastTarget = false;
        });
        sparkle.SetActive(false);

        var menu = menuObject.AddComponent<PotionSaveMenuScript>(m =>
        {
            m.ContainerFastBtn = fast;
            m.ContainerContinueEndFast = answers;
            m.animBtnClick = wiggles;
            m.txtDayName = day;
            m.sparkleImage = sparkleImage;
        });
        // Closes the circle between the menu and its potion buttons, which were created before the
        // menu could be passed to them.
        foreach (var equip in equips)
        {
            equip.menu = menu;
        }

        // ContinueState changes only the button's look, so this listener is called with no heart
        // left too, and SavePlayer has to deal with that case.
        resume.OnClick.AddListener(menu.SavePlayer);
        // Gets only the three drink buttons, in the order red, blue, green, without the Carry
        // buttons.
        TutorialParts.AddPotionTutorial(window, drinks, resume);
        giveUp.OnClick.AddListener(menu.KillPlayer);
        return (window, menu, mirror);
    }

    /// <summary>
    /// Unlike the save-me window, this one has no menu object between: plate, gift script and
    /// answers hang directly on the window.
    /// </summary>
    private static (GameObject Window, FastOverScript FastOver) BuildGameOverWindow(GameObject root)
    {
        var window = WindowKit.Stretched(root, "GameOverWindow");
        DimLayer(window);
        var plate = Plate(window, "Plate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980f, 560f));
        var title = Key(plate, "GameOver", 96f, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(900f, 120f));
        title.Color = Color.FromHex("#FFD56B");
        Key(plate, "GameOverHint", 44f, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(900f, 60f));
        StatsLine(plate, new Vector2(0.5f, 1f), new Vector2(0f, -262f));

        // With no heart and no potion left, the window gives one red potion and says so.
        var gift = WindowKit.Placed(plate, "RedPotionGift", new Vector2(0.5f, 1f), new Vector2(0f, -335f), new Vector2(900f, 80f));
        Potion(gift, Color.FromHex("#E5484D"), new Vector2(0.12f, 0.5f), 76f);
        WindowKit.Translated(Label(gift, "RedPotionGift", "RedPotionGift", 38f, new Vector2(0.55f, 0.5f), Vector2.Zero, new Vector2(740f, 60f)));
        // The script is on the window, not on the gift, because the gift starts inactive and could
        // not run code to show itself.
        window.AddComponent<GameOverGift>(g => g.giftShown = gift);
        gift.SetActive(false);

        // Placed from the window's centre, not the plate's edge. The plate reaches 280 below that
        // centre and the buttons 150 + 55 = 205, so they still lie on it.
        var buttons = WindowKit.Placed(window, "GameOverButtons", new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(900f, 110f));
        var back = Button(buttons, "Back", "Back", new Vector2(-220f, 0f), Color.FromHex("#6A5ACD"));
        var restart = Button(buttons, "Restart", "Restart", new Vector2(220f, 0f), Color.FromHex("#3FAE5E"));

        // The answers' parent is the window, which they show.
        var fastOver = WindowKit.Child(window, "FastOver").AddComponent<FastOverScript>();
        restart.OnClick.AddListener(fastOver.Restart);
        back.OnClick.AddListener(fastOver.GoBackToMainMenu);
        return (window, fastOver);
    }

    /// <summary>The level's score and bags, on a darker band across the plate.</summary>
    private static void StatsLine(GameObject plate, Vector2 anchor, Vector2 position)
    {
        var band = WindowKit.Plate(plate, "LevelStats", anchor, position, new Vector2(820f, 64f), HudArt.Plate(820, 64, 30));
        var text = Label(band, "Text", "", 40f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 56f));
        // LevelStatsLine writes its text when enabled, so the band refreshes each time its window
        // is opened and needs no call from here.
        band.AddComponent<LevelStatsLine>(l => l.text = text);
    }

    private static void DimLayer(GameObject window)
    {
        // Lives on the window itself, so it is active exactly as long as the window is.
        window.AddComponent<InGameMenuOpen>();

        // It takes the taps meant for the level behind it.
        WindowKit.Shade(window, Dim);
    }

    /// <summary>
    /// The picture is drawn at the plate's size in whole pixels, with fractions cut off, so it fits
    /// without stretching.
    /// </summary>
    private static GameObject Plate(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        WindowKit.Plate(parent, name, anchor, position, size, HudArt.Plate((int)size.X, (int)size.Y, 40));

    /// <summary>An answer: a lit button that waits <see cref="AnswerDelay"/> before it answers.</summary>
    private static UIButton Button(GameObject parent, string name, string key, Vector2 position, Color color)
    {
        // Used for the answers of both windows, so Give up, Continue, Back and Restart all wait
        // the same second. A tap still meant for the level when the window appears therefore does
        // not choose one.
        var (go, face) = WindowKit.LitFace(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(380f, 104f), color);
        Key(go, key, 52f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 90f));
        go.AddComponent<ButtonSetAfterTime>(b => b.sec = AnswerDelay);
        return go.AddComponent<UIButton>(b => b.TargetGraphic = face);
    }

    /// <summary>A flask: a round body under a short neck, in the kind's colour.</summary>
    private static void Potion(GameObject parent, Color color, Vector2 anchor, float size)
    {
        // The anchor is a fraction of the parent: 0.12 across the 900 wide gift line puts the
        // flask's centre 108 from its left edge. The square size sets both the rect and the
        // picture.
        var flask = WindowKit.Child(parent, "Flask");
        WindowKit.Put(flask, anchor, Vector2.Zero, new Vector2(size, size));
        flask.AddComponent<UIImage>(img => WindowKit.Quiet(img, SaveMeArt.Flask((int)size, color)));
    }

    /// <summary>
    /// Takes a text key rather than finished words. The colour is fixed, so the window titles set
    /// their gold on the returned text.
    /// </summary>
    private static UIText Key(GameObject parent, string key, float size, Vector2 anchor, Vector2 position, Vector2 box) =>
        WindowKit.Key(parent, key, size, anchor, position, box, WindowKit.TextColor);

    /// <summary>
    /// Shows the given text as it is; a caller that wants it translated wraps the result, as the
    /// gift line does.
    /// </summary>
    private static UIText Label(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box) =>
        WindowKit.Label(parent, name, text, size, anchor, position, box, WindowKit.TextColor);
}

/// <summary>What <see cref="SaveMeWindows.Build"/> made.</summary>
public sealed record SaveMeParts(
    DyingLogicImplementation Dying,
    PotionSaveMenuScript Menu,
    FastOverScript FastOver,
    GameObject SaveWindow,
    GameObject GameOverWindow,
    IReadOnlyList<PotionButton> RunButtons);
