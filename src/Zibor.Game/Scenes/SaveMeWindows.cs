using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Economy;
using Zibor.Game.Language;
using Zibor.Game.Run;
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

    private static readonly Color Dim = new(0.02f, 0.01f, 0.06f, 0.7f);
    private static readonly Color TextColor = Color.FromHex("#FFF4D6");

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

        var root = new GameObject("SaveMeWindows");
        root.AddComponent<Canvas>(c => c.SortingOrder = 20);
        UIRect.Of(root).Stretch();
        var (saveWindow, menu, mirror) = BuildSaveWindow(root, pictures);
        var (overWindow, fastOver) = BuildGameOverWindow(root);

        if (hud.hearts is { } main)
        {
            main.saveMenu = menu;
            main.secondaryHearthController.Add(mirror);
        }

        var dying = root.AddComponent<DyingLogicImplementation>(d =>
        {
            d.PotionSave = menu;
            d.FastOver = fastOver;
        });
        saveWindow.SetActive(false);
        overWindow.SetActive(false);
        return new SaveMeParts(dying, menu, fastOver, saveWindow, overWindow, runButtons);
    }

    private static IReadOnlyList<PotionButton> BuildRunButtons(LevelHudParts hud)
    {
        var bar = Child(hud.GameObject, "PotionButtons");
        UIRect.Of(bar).Place(new Vector2(0f, 0f), new Vector2(LevelHud.Margin, LevelHud.Margin), new Vector2(3 * 150f, 150f));
        var texts = new UIText[3];
        var buttons = new List<PotionButton>();
        for (var i = 0; i < Kinds.Length; i++)
        {
            var (kind, name, color) = Kinds[i];
            var go = Child(bar, name + "PotionButton");
            UIRect.Of(go).Place(new Vector2(0f, 0f), new Vector2(i * 150f, 0f), new Vector2(136f, 136f));
            var image = go.AddComponent<UIImage>(img => img.Sprite = HudArt.Plate(136, 136, 30));
            Potion(go, color, new Vector2(0.5f, 0.64f), 72f);
            texts[i] = Label(go, "Count", "0/0", 30f, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(130f, 36f));
            go.AddComponent<UIButton>(b => b.TargetGraphic = image);
            buttons.Add(go.AddComponent<PotionButton>(p =>
            {
                p.potionType = new PotionClass(kind, fromStock: false);
                p.starButton = hud.starButton;
            }));
        }

        bar.AddComponent<WalletPotions>(w =>
        {
            w.isController = true;
            w.RedPotionText = texts[0];
            w.BluePotionText = texts[1];
            w.GreenPotionText = texts[2];
        });
        return buttons;
    }

    private static (GameObject Window, PotionSaveMenuScript Menu, HearthController Mirror) BuildSaveWindow(GameObject root, HudPictures pictures)
    {
        var window = Child(root, "SaveMeWindow");
        UIRect.Of(window).Stretch();
        DimLayer(window);

        var menuObject = Child(window, "SaveMeMenu");
        UIRect.Of(menuObject).Stretch();
        var plate = Plate(menuObject, "Plate", new Vector2(0.5f, 0.5f), new Vector2(0f, -85f), new Vector2(1120f, 890f));
        var title = Key(plate, "SaveMe", 84f, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1000f, 100f));
        var day = Label(plate, "DayLabel", "", 44f, new Vector2(0.5f, 1f), new Vector2(0f, -148f), new Vector2(1000f, 56f));
        title.Color = Color.FromHex("#FFD56B");

        // The menu's own hearts bar mirrors the HUD's, which stays lit above the dim for the
        // sparkle's flight.
        var heartsPlate = Child(plate, "HeartsMirror");
        UIRect.Of(heartsPlate).Place(new Vector2(0.5f, 1f), new Vector2(0f, -222f), new Vector2(LevelHud.HeartsBarWidth, LevelHud.HeartSize));
        // It fills from the same side as the HUD's bar (from the right, right to left).
        heartsPlate.AddComponent<LanguageInverser>();
        var mirror = LevelHud.BuildHeartsBar(heartsPlate, pictures, isController: false);

        var carried = new UIText[3];
        var wiggles = new List<ButtonWiggle>();
        var equips = new List<PotionEquipButton>();
        var drinks = new List<UIButton>();
        for (var i = 0; i < Kinds.Length; i++)
        {
            var (kind, name, color) = Kinds[i];
            var x = (i - 1) * 330f;
            var slot = Child(plate, name + "Potion");
            UIRect.Of(slot).Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(280f, 300f));

            var drink = Child(slot, "Drink");
            UIRect.Of(drink).Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(200f, 200f));
            var image = drink.AddComponent<UIImage>(img => img.Sprite = HudArt.Plate(200, 200, 40));
            Potion(drink, color, new Vector2(0.5f, 0.58f), 100f);
            var owned = Label(drink, "Owned", "0", 44f, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(190f, 50f));
            drinks.Add(drink.AddComponent<UIButton>(b => b.TargetGraphic = image));
            drink.AddComponent<ButtonSetAfterTime>(b => b.sec = 0f);
            wiggles.Add(drink.AddComponent<ButtonWiggle>());
            equips.Add(drink.AddComponent<PotionEquipButton>(p =>
            {
                p.potionClassType = new PotionClass(kind, fromStock: true);
                p.potionWalletCount = owned;
                p.LampPos = drink.Transform;
            }));

            // Carrying more for the next runs: the count carried and a button that fills it from the stock.
            var fill = Child(slot, "Carry");
            UIRect.Of(fill).Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(200f, 70f));
            var fillImage = fill.AddComponent<UIImage>(img => img.Sprite = HudArt.Plate(200, 70, 22));
            carried[i] = Label(fill, "Carried", "0/0", 36f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 60f));
            fill.AddComponent<UIButton>(b => b.TargetGraphic = fillImage);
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

        var fast = Child(plate, "FastButtons");
        var answers = Child(plate, "Answers");
        UIRect.Of(answers).Place(new Vector2(0.5f, 0f), new Vector2(0f, 85f), new Vector2(1000f, 110f));
        var giveUp = Button(answers, "GiveUp", "GiveUp", new Vector2(-250f, 0f), Color.FromHex("#C4474F"));
        var resume = Button(answers, "Continue", "Continue", new Vector2(250f, 0f), Color.FromHex("#3FAE5E"));
        StatsLine(plate, new Vector2(0.5f, 0f), new Vector2(0f, 212f));
        var reason = Label(answers, "ContinueReason", "", 30f, new Vector2(0.5f, 0.5f), new Vector2(250f, -88f), new Vector2(520f, 40f));
        reason.Color = Color.FromHex("#FFC9A0");
        resume.GameObject.AddComponent<ContinueState>(c =>
        {
            c.face = resume.TargetGraphic as UIImage;
            c.label = resume.GameObject.GetComponentInChildren<UIText>();
            c.reason = reason;
        });

        // The sparkle flies on a canvas above the HUD's lit hearts, to their slots; its position is
        // canvas pixels.
        var sparkleCanvas = new GameObject("SparkleCanvas");
        sparkleCanvas.AddComponent<Canvas>(c => c.SortingOrder = LevelHud.HeartsCanvasOrder + 1);
        UIRect.Of(sparkleCanvas).Stretch();
        var sparkle = Child(sparkleCanvas, "Sparkle");
        UIRect.Of(sparkle).Place(Vector2.Zero, Vector2.Zero, new Vector2(120f, 120f)).Pivot = new Vector2(0.5f, 0.5f);
        var sparkleImage = sparkle.AddComponent<UIImage>(img =>
        {
            img.Sprite = HudArt.StarGlow(120);
            img.Color = Color.FromHex("#FFE9A6");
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
        foreach (var equip in equips)
        {
            equip.menu = menu;
        }

        resume.OnClick.AddListener(menu.SavePlayer);
        TutorialParts.AddPotionTutorial(window, drinks, resume);
        giveUp.OnClick.AddListener(menu.KillPlayer);
        return (window, menu, mirror);
    }

    private static (GameObject Window, FastOverScript FastOver) BuildGameOverWindow(GameObject root)
    {
        var window = Child(root, "GameOverWindow");
        UIRect.Of(window).Stretch();
        DimLayer(window);
        var plate = Plate(window, "Plate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980f, 560f));
        var title = Key(plate, "GameOver", 96f, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(900f, 120f));
        title.Color = Color.FromHex("#FFD56B");
        Key(plate, "GameOverHint", 44f, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(900f, 60f));
        StatsLine(plate, new Vector2(0.5f, 1f), new Vector2(0f, -262f));

        // With no heart and no potion left, the window gives one red potion and says so.
        var gift = Child(plate, "RedPotionGift");
        UIRect.Of(gift).Place(new Vector2(0.5f, 1f), new Vector2(0f, -335f), new Vector2(900f, 80f));
        Potion(gift, Color.FromHex("#E5484D"), new Vector2(0.12f, 0.5f), 76f);
        WindowKit.Translated(Label(gift, "RedPotionGift", "RedPotionGift", 38f, new Vector2(0.55f, 0.5f), Vector2.Zero, new Vector2(740f, 60f)));
        window.AddComponent<GameOverGift>(g => g.giftShown = gift);
        gift.SetActive(false);

        var buttons = Child(window, "GameOverButtons");
        UIRect.Of(buttons).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(900f, 110f));
        var back = Button(buttons, "Back", "Back", new Vector2(-220f, 0f), Color.FromHex("#6A5ACD"));
        var restart = Button(buttons, "Restart", "Restart", new Vector2(220f, 0f), Color.FromHex("#3FAE5E"));

        // The answers' parent is the window, which they show.
        var fastOver = Child(window, "FastOver").AddComponent<FastOverScript>();
        restart.OnClick.AddListener(fastOver.Restart);
        back.OnClick.AddListener(fastOver.GoBackToMainMenu);
        return (window, fastOver);
    }

    /// <summary>The level's score and bags, on a darker band across the plate.</summary>
    private static void StatsLine(GameObject plate, Vector2 anchor, Vector2 position)
    {
        var band = Child(plate, "LevelStats");
        UIRect.Of(band).Place(anchor, position, new Vector2(820f, 64f));
        var back = Child(band, "Back");
        UIRect.Of(back).Stretch(-HudArt.ShadowMargin);
        back.AddComponent<UIImage>(img =>
        {
            img.Sprite = HudArt.Plate(820, 64, 30);
            img.RaycastTarget = false;
        });
        var text = Label(band, "Text", "", 40f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 56f));
        band.AddComponent<LevelStatsLine>(l => l.text = text);
    }

    private static void DimLayer(GameObject window)
    {
        window.AddComponent<InGameMenuOpen>();
        var dim = Child(window, "Dim");
        UIRect.Of(dim).Stretch();

        // It takes the taps meant for the level behind it.
        dim.AddComponent<UIImage>(img => img.Color = Dim);
    }

    private static GameObject Plate(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var panel = Child(parent, name);
        UIRect.Of(panel).Place(anchor, position, size);
        var back = Child(panel, "Back");
        UIRect.Of(back).Stretch(-HudArt.ShadowMargin);
        back.AddComponent<UIImage>(img =>
        {
            img.Sprite = HudArt.Plate((int)size.X, (int)size.Y, 40);
            img.RaycastTarget = false;
        });
        return panel;
    }

    private static UIButton Button(GameObject parent, string name, string key, Vector2 position, Color color)
    {
        var go = Child(parent, name);
        UIRect.Of(go).Place(new Vector2(0.5f, 0.5f), position, new Vector2(380f, 104f));
        var image = Child(go, "Face").AddComponent<UIImage>(img => img.Sprite = SaveMeArt.Button(380, 104, color));
        UIRect.Of(image.GameObject).Stretch(-HudArt.ShadowMargin);
        Key(go, key, 52f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 90f));
        go.AddComponent<ButtonSetAfterTime>(b => b.sec = AnswerDelay);
        return go.AddComponent<UIButton>(b => b.TargetGraphic = image);
    }

    /// <summary>A flask: a round body under a short neck, in the kind's colour.</summary>
    private static void Potion(GameObject parent, Color color, Vector2 anchor, float size)
    {
        var flask = Child(parent, "Flask");
        UIRect.Of(flask).Place(anchor, Vector2.Zero, new Vector2(size, size)).Pivot = new Vector2(0.5f, 0.5f);
        flask.AddComponent<UIImage>(img =>
        {
            img.Sprite = SaveMeArt.Flask((int)size, color);
            img.RaycastTarget = false;
        });
    }

    /// <summary>A label translated by its key: the object is named by the key and tagged for retranslation.</summary>
    private static UIText Key(GameObject parent, string key, float size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var label = Label(parent, key, DATADDOL.Text(key), size, anchor, position, box);
        label.GameObject.Tag = DATADDOL.I18NTag;
        return label;
    }

    private static UIText Label(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var go = Child(parent, name);
        UIRect.Of(go).Place(anchor, position, box);
        return go.AddComponent<UIText>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.FontStyle = FontStyle.Bold;
            t.Alignment = TextAnchor.MiddleCenter;
            t.HorizontalOverflow = HorizontalOverflow.Overflow;
            t.Color = TextColor;
            t.RaycastTarget = false;
        });
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }
}

/// <summary>What <see cref="SaveMeWindows.Build"/> made.</summary>
public sealed record SaveMeParts(
    DyingLogicImplementation Dying,
    PotionSaveMenuScript Menu,
    FastOverScript FastOver,
    GameObject SaveWindow,
    GameObject GameOverWindow,
    IReadOnlyList<PotionButton> RunButtons);

/// <summary>The death windows' own pictures: lit answer buttons and potion flasks.</summary>
internal static class SaveMeArt
{
    private static readonly Dictionary<(string, int, int, Color), Sprite> Cache = [];
    private static readonly Color Rim = Color.FromHex("#FFE9A6");
    private static readonly Color Shadow = new(0.03f, 0.01f, 0.08f, 0.55f);

    /// <summary>A rounded button in <paramref name="color"/>, lighter at the top, with a pale rim (plus the shadow margin).</summary>
    public static Sprite Button(int width, int height, Color color)
    {
        if (Cache.TryGetValue(("button", width, height, color), out var cached))
        {
            return cached;
        }

        const int M = HudArt.ShadowMargin;
        var p = new Painter(width + (2 * M), height + (2 * M));
        var r = (height / 2f) - 1f;
        p.DrawWithShadow(Shadow, 10f, 0f, 5f, q =>
        {
            q.FillRoundedRect(M, M, width, height, r, Paint.Linear(new Vector2(0, M), new Vector2(0, M + height), Color.Lerp(color, Color.White, 0.25f), Color.Lerp(color, Color.Black, 0.3f)));
            q.FillRoundedRect(M + 8, M + 6, width - 16, (height / 2f) - 6, r - 8, Paint.Linear(new Vector2(0, M + 6), new Vector2(0, M + (height / 2f)), Color.White.WithAlpha(0.28f), Color.White.WithAlpha(0f)));
            q.StrokeRoundedRect(M + 2, M + 2, width - 4, height - 4, r - 2, 4f, Rim.WithAlpha(0.85f));
        });
        return Cache[("button", width, height, color)] = p.ToSprite($"SaveMeButton{width}x{height}");
    }

    /// <summary>A round flask of <paramref name="color"/> with a neck, a cork and a shine, <paramref name="size"/> pixels square.</summary>
    public static Sprite Flask(int size, Color color)
    {
        if (Cache.TryGetValue(("flask", size, size, color), out var cached))
        {
            return cached;
        }

        var p = new Painter(size, size);
        var cx = size / 2f;
        var bodyR = size * 0.34f;
        var bodyY = size * 0.62f;
        var glass = Color.FromHex("#E8F4FF");
        p.DrawWithShadow(Shadow, 6f, 0f, 3f, q =>
        {
            q.FillRoundedRect(cx - (size * 0.12f), size * 0.14f, size * 0.24f, size * 0.3f, size * 0.04f, glass.WithAlpha(0.9f));
            q.FillCircle(cx, bodyY, bodyR, glass.WithAlpha(0.9f));
            q.FillCircle(cx, bodyY + (bodyR * 0.08f), bodyR * 0.86f, Paint.Linear(new Vector2(0, bodyY - bodyR), new Vector2(0, bodyY + bodyR), Color.Lerp(color, Color.White, 0.3f), Color.Lerp(color, Color.Black, 0.35f)));
            q.FillRoundedRect(cx - (size * 0.1f), size * 0.06f, size * 0.2f, size * 0.12f, size * 0.03f, Color.FromHex("#B9772A"));
            q.FillEllipse(cx - (bodyR * 0.4f), bodyY - (bodyR * 0.35f), bodyR * 0.18f, bodyR * 0.3f, Color.White.WithAlpha(0.7f));
        });
        return Cache[("flask", size, size, color)] = p.ToSprite($"SaveMeFlask{size}");
    }
}
