using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.Scenes;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Economy;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Menus;
using Zibor.Game.Sound;
using Zibor.Game.UI;

namespace Zibor.Game.Scenes;

/// <summary>
/// The level map: the town's square at dusk with a road that winds past the ten days, each a
/// medallion (locked, open, finished, selected) joined to the next by a golden trail; the back
/// button, the title and the total score at the top; the day's detail menu; the popups that say
/// what is missing; and the place of the recap window.
/// </summary>
public static class LevelMapScene
{
    public const int DayCount = 10;

    /// <summary>Object names the map is looked up by.</summary>
    public const string DaysName = "Days";
    public const string MenuName = "MenuEquip";
    public const string NeedName = "NeedPopups";
    public const string RecapWindowName = "RecapWindow";

    /// <summary>The tag of texts translated by their object's name.</summary>
    public const string TranslatedTag = DATADDOL.I18NTag;

    private static readonly Color ShadowColor = new(0.08f, 0.03f, 0.1f, 0.75f);
    private static readonly Color Dim = new(0.03f, 0.01f, 0.08f, 0.6f);

    public static void Build()
    {
        SceneNeeds.Prepare(SceneNeeds.Menus);
        // The day records the map shows live with the game controller, which survives from here
        // into the levels.
        LevelScene.AddGameController();
        SoundManager.CreateInScene();
        MenuScenes.Persistent();
        MenuWidgets.Camera();

        var root = WindowKit.Canvas("LevelMap", 0);
        BuildBackdrop(root);

        var days = WindowKit.Stretched(root, DaysName);
        var buttons = new List<LevelBTN>();
        for (var day = 1; day <= DayCount; day++)
        {
            buttons.Add(BuildDay(days, day));
        }

        days.AddComponent<DayRenamer>(r => r.isT = true).Apply();

        // The detail menu lies under the top bar, whose back button closes it.
        var (menu, starText) = BuildDetailMenu(root);
        var top = BuildTopBar(root);
        var need = BuildNeedPopups(root);

        StorageNoticeBanner.Build(root, 170f);

        // The recap and the upgrade popup it hands over to lie above everything else of the map.
        var upgradePopup = UpgradePopupParts.Build(root.Transform);
        var recapWindow = RecapParts.Build(root.Transform);

        // Sharing: the invitation from the top bar, the score from the recap; its windows lie above all.
        ShareParts.ShareButton(top.Back.Transform.Parent!.GameObject, new Vector2(1f, 1f), new Vector2(-460f, -30f));
        var share = ShareParts.Build(root.Transform);

        BuildWallets(starText);
        new GameObject("MenuManager").AddComponent<MenuManager>(m =>
        {
            m.upgradePopupController = upgradePopup;
            m.shareObject = share.InvitationCard;
        });
        new GameObject("BackClick").AddComponent<BackClick>(b => b.parentNeed = need.Parent);

        top.Back.OnClick.AddPersistentListener(BtnsScripts.BackFromMap);

        new GameObject("LevelManager").AddComponent<LevelManager>(m =>
        {
            m.buttonsLevel = buttons;
            m.RecapWindow = recapWindow;
            m.BtnBack = top.Back.GameObject;
            m.ShareScore = share.ScorePanel;
            m.parentNeed = need.Parent;
            m.NeedMoreBags = need.NotOpen;
            m.NeedMoreBagsANdBaskets = need.PreviousDay;
            m.neededLevelReach = need.Text;
        });

        foreach (var close in need.Buttons)
        {
            close.OnClick.AddPersistentListener(static () =>
            {
                SoundManager.PlaySFXButtonCLick();
                LevelManager.instance?.HideNeedPopups();
            });
        }
    }

    /// <summary>The canvas point of a place given in picture coordinates (from the top-left).</summary>
    public static Vector2 CanvasPoint(Vector2 picture) => new(picture.X, Canvas.Height - picture.Y);

    private static void BuildBackdrop(GameObject root)
    {
        var backdrop = WindowKit.Stretched(root, "Backdrop");
        Picture(backdrop, "Sky", RunArt.SkyDusk, Vector2.Zero, new Vector2(Canvas.Width, Canvas.Height));

        // The skyline behind the square, as the run shows it.
        var hills = RunArt.FarHills;
        Picture(backdrop, "FarHills", hills, new Vector2(0f, Canvas.Height - MapArt.GroundTop - 40f), WorldSize(hills));
        var town = RunArt.Town;
        Picture(backdrop, "Town", town, new Vector2(0f, Canvas.Height - MapArt.GroundTop - 40f), WorldSize(town));
        var lanterns = RunArt.Lanterns;
        Picture(backdrop, "Lanterns", lanterns, new Vector2(0f, Canvas.Height - 120f - (WorldSize(lanterns).Y * 0.85f)), WorldSize(lanterns));
        Picture(backdrop, "Square", MapArt.Ground, Vector2.Zero, new Vector2(Canvas.Width, Canvas.Height - MapArt.GroundTop));
    }

    private static LevelBTN BuildDay(GameObject days, int day)
    {
        var centre = MapArt.DayCentres[day - 1];
        var go = WindowKit.Child(days, "Day");
        var rect = UIRect.Of(go).Place(Vector2.Zero, CanvasPoint(centre), new Vector2(MapArt.DaySize, MapArt.DaySize));
        rect.Pivot = new Vector2(0.5f, 0.5f);

        // The trail to the next day comes first, under this medallion and the next.
        LinkPointToNext? path = null;
        if (day < DayCount)
        {
            path = BuildTrail(go, CanvasPoint(centre), CanvasPoint(MapArt.DayCentres[day]));
        }

        var cross = Centred(go, "Cross", new Vector2(MapArt.DaySize + 80, MapArt.DaySize + 80));
        cross.AddComponent<UIImage>(i => WindowKit.Quiet(i, MapArt.Halo));
        cross.AddComponent<HudPulse>(p =>
        {
            p.amplitude = 0.05f;
            p.period = 1.4f;
        });
        cross.SetActive(false);

        var face = Centred(go, "Face", new Vector2(MapArt.DaySize + (2 * MapArt.Margin), MapArt.DaySize + (2 * MapArt.Margin)));
        var faceImage = face.AddComponent<UIImage>(i => i.Sprite = MapArt.DayLocked);

        var label = Shadowed(Text(go, "DayName", "", 40f, new Vector2(0.5f, 0.5f), new Vector2(0f, 18f), new Vector2(150f, 50f)));
        var locker = Centred(go, "Locker", new Vector2(60f, 60f));
        UIRect.Of(locker).AnchoredPosition = new Vector2(0f, -34f);
        locker.AddComponent<UIImage>(i => WindowKit.Quiet(i, MapArt.Padlock));

        var finished = Centred(go, "FinishedMark", new Vector2(70f, 70f));
        UIRect.Of(finished).AnchoredPosition = new Vector2(58f, 58f);
        finished.AddComponent<UIImage>(i => WindowKit.Quiet(i, MapArt.FinishedBadge));
        finished.SetActive(false);

        // Open days show their completed levels and the count that finishes them; the same place
        // holds the padlock on locked days.
        var info = Centred(go, "InfoRec", new Vector2(170f, 56f));
        UIRect.Of(info).AnchoredPosition = new Vector2(0f, -36f);
        var brown = Color.FromHex("#4A2412");

        // Read from the right in Arabic: the completed levels first, then the count that finishes the day.
        var side = LevelManager.IsArabic ? -1f : 1f;
        var reached = LevelManager.IsArabic
            ? Text(info, "ReachedLVL", "", 32f, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(84f, 44f), TextAnchor.MiddleLeft)
            : Text(info, "ReachedLVL", "", 32f, new Vector2(0.5f, 0.5f), new Vector2(-38f, 0f), new Vector2(100f, 44f), TextAnchor.MiddleRight);
        Text(info, "Slash", "/", 32f, new Vector2(0.5f, 0.5f), new Vector2(22f * side, 0f), new Vector2(20f, 44f)).Color = brown;
        var total = Text(info, "TotalLevels", "", 32f, new Vector2(0.5f, 0.5f), new Vector2(56f * side, 0f), new Vector2(48f, 44f), LevelManager.IsArabic ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft);
        reached.Color = brown;
        total.Color = brown;
        info.SetActive(false);

        var button = go.AddComponent<LevelBTN>(b =>
        {
            b.dayName = label;
            b.reachedLVL = reached;
            b.totTextBasket = total;
            b.totalBasketInt = LevelManager.FinishThreshold(day) + 1;
            b.dayImg = faceImage;
            b.lockedImage = MapArt.DayLocked;
            b.unlockedImage = MapArt.DayOpen;
            b.Locker = locker;
            b.infoRec = info;
            b.cross = cross;
            b.finishedMark = finished;
            b.lptn = path;
        });
        go.AddComponent<UIButton>(b => b.TargetGraphic = faceImage).OnClick.AddPersistentListener(button.OnBtnClick);
        return button;
    }

    /// <summary>The golden trail from one day's rim to the next day's rim, empty until it is drawn or grows.</summary>
    private static LinkPointToNext BuildTrail(GameObject button, Vector2 from, Vector2 to)
    {
        var along = to - from;
        var distance = along.Length();
        var direction = along / distance;
        var rim = (MapArt.DaySize / 2f) - 6f;
        var length = (int)(distance - (2 * rim));
        var go = WindowKit.Child(button, "PathToNext");
        var rect = UIRect.Of(go).Place(new Vector2(0.5f, 0.5f), direction * rim, new Vector2(length, MapArt.TrailHeight));
        rect.Pivot = new Vector2(0f, 0.5f);
        go.Transform.LocalRotation = MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI;
        var image = go.AddComponent<UIImage>(i =>
        {
            WindowKit.Quiet(i, MapArt.Trail(length));
            i.FillMethod = FillMethod.Horizontal;
            i.FillOrigin = FillOrigin.Left;
            i.FillAmount = 0f;
        });
        return go.AddComponent<LinkPointToNext>(l => l.img = image);
    }

    private static (UIButton Back, UIText Total) BuildTopBar(GameObject root)
    {
        var bar = WindowKit.Stretched(root, "TopBar");

        var backButton = WindowKit.RoundButton(bar, "BtnBack", new Vector2(0f, 1f), new Vector2(40f, -30f), 110f, close: false);

        var titlePlate = Plate(bar, "TitlePlate", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(720f, 110f));
        Translated(titlePlate, "MapTitle", 60f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 90f)).Color = WindowKit.GoldText;

        var scorePlate = Plate(bar, "TotalScorePlate", new Vector2(1f, 1f), new Vector2(-40f, -30f), new Vector2(400f, 110f));
        Translated(scorePlate, "TotalScore", 28f, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(380f, 36f));
        var total = Text(scorePlate, "TotalScoreValue", "0", 50f, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(380f, 58f));
        total.Color = WindowKit.GoldText;
        total.GameObject.AddComponent<ScoreGameScript>(s => s.tScoreGame = total);
        return (backButton, total);
    }

    private static (MenuEquip Menu, UIText Stars) BuildDetailMenu(GameObject root)
    {
        var go = WindowKit.Stretched(root, MenuName);
        WindowKit.Shade(go, Dim.WithAlpha(0.35f));

        var plate = Plate(go, "Plate", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(900f, 660f));
        var name = Shadowed(Text(plate, "DayNameText", "", 88f, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(800f, 110f)));
        name.Color = WindowKit.GoldText;
        var levels = Text(plate, "DayLVLText", "", 48f, new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(800f, 60f));

        // The latest score and the stars owned, side by side on their own dark slots.
        var score = Slot(plate, "ScoreSlot", new Vector2(-190f, 20f));
        Translated(score, "LatestScore", 30f, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(330f, 40f));
        var scoreText = Text(score, "ScoreText", "0", 60f, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(330f, 70f));
        scoreText.Color = WindowKit.GoldText;

        var stars = Slot(plate, "StarSlot", new Vector2(190f, 20f));
        Translated(stars, "Stars", 30f, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(330f, 40f));
        var starIcon = WindowKit.Placed(stars, "StarIcon", new Vector2(0.5f, 0f), new Vector2(-60f, 14f), new Vector2(72f, 72f));
        starIcon.AddComponent<UIImage>(i =>
        {
            WindowKit.Quiet(i, RunArt.StarPickup);
            i.PreserveAspect = true;
        });
        var starText = Text(stars, "StarCount", "0", 60f, new Vector2(0.5f, 0f), new Vector2(40f, 14f), new Vector2(160f, 70f));
        starText.Color = WindowKit.GoldText;

        var start = Button(plate, "BtnStart", "StartLevel", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(420f, 112f), Color.FromHex("#3FAE5E"));

        var closeButton = WindowKit.RoundButton(plate, "BtnClose", new Vector2(1f, 1f), new Vector2(30f, 30f), 96f, close: true);

        var menu = go.AddComponent<MenuEquip>(m =>
        {
            m.btn = start;
            m.scoreText = scoreText;
            m.dayLVLText = levels;
            m.dayNameText = name;
        });
        closeButton.OnClick.AddPersistentListener(() =>
        {
            SoundManager.PlaySFXButtonCLick();
            menu.HideMenuDay();
        });
        start.OnClick.AddPersistentListener(SoundManager.PlaySFXButtonCLick);
        go.SetActive(false);
        return (menu, starText);
    }

    private static (GameObject Parent, GameObject NotOpen, GameObject PreviousDay, UIText Text, UIButton[] Buttons) BuildNeedPopups(GameObject root)
    {
        var parent = WindowKit.Stretched(root, NeedName);
        WindowKit.Shade(parent, Dim);

        var notOpen = Popup(parent, "NeedMoreBags", "DayNotOpenTitle", out var notOpenText, out var notOpenButton);
        notOpenText.Text = DATADDOL.Text("DayNotOpenText");
        notOpenText.GameObject.Name = "DayNotOpenText";
        notOpenText.GameObject.Tag = TranslatedTag;
        var lockIcon = WindowKit.Placed(notOpen, "Padlock", new Vector2(0.5f, 1f), new Vector2(0f, 40f), new Vector2(110f, 110f));
        lockIcon.AddComponent<UIImage>(i => WindowKit.Quiet(i, MapArt.Padlock));

        var previous = Popup(parent, "NeedMoreBagsANdBaskets", "PreviousDayTitle", out var previousText, out var previousButton);
        var badge = WindowKit.Placed(previous, "Badge", new Vector2(0.5f, 1f), new Vector2(0f, 40f), new Vector2(110f, 110f));
        badge.AddComponent<UIImage>(i => WindowKit.Quiet(i, MapArt.FinishedBadge));

        notOpen.SetActive(false);
        previous.SetActive(false);
        parent.SetActive(false);
        return (parent, notOpen, previous, previousText, [notOpenButton, previousButton]);
    }

    private static GameObject Popup(GameObject parent, string name, string titleKey, out UIText text, out UIButton button)
    {
        var plate = Plate(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980f, 520f));
        Translated(plate, titleKey, 72f, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(900f, 90f)).Color = WindowKit.GoldText;
        text = Text(plate, "Message", "", 42f, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(860f, 170f));
        // Arabic comes in display order, which would wrap from its last words: it shrinks onto one line instead.
        text.HorizontalOverflow = LevelManager.IsArabic ? HorizontalOverflow.Overflow : HorizontalOverflow.Wrap;
        button = Button(plate, "BtnOk", "GotIt", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(340f, 104f), Color.FromHex("#6A5ACD"));
        return plate;
    }

    private static GameObject Slot(GameObject plate, string name, Vector2 position)
    {
        return WindowKit.Plate(plate, name, new Vector2(0.5f, 0.5f), position, new Vector2(350f, 170f), HudArt.Plate(350, 170, 24));
    }

    private static UIButton Button(GameObject parent, string name, string key, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var (go, face) = WindowKit.LitFace(parent, name, anchor, position, size, color);
        Translated(go, key, 52f, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(20f, 14f));
        return go.AddComponent<UIButton>(b => b.TargetGraphic = face);
    }

    private static GameObject Plate(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // The HUD's see-through plate, laid twice: a window over the busy map must stay readable.
        var sprite = HudArt.Plate((int)size.X, (int)size.Y, 40);
        var panel = WindowKit.Plate(parent, name, anchor, position, size, sprite);
        WindowKit.Backing(panel, sprite);
        return panel;
    }

    /// <summary>A fixed text, named by its translation key and tagged so the language switch finds it.</summary>
    private static UIText Translated(GameObject parent, string key, float size, Vector2 anchor, Vector2 position, Vector2 box) =>
        WindowKit.Fit(WindowKit.Key(parent, key, size, anchor, position, box, WindowKit.TextColor), size * 0.5f);

    /// <summary>A text that shrinks to half its size to fit its box.</summary>
    private static UIText Text(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        WindowKit.Fit(WindowKit.Label(parent, name, text, size, anchor, position, box, WindowKit.TextColor, alignment), size * 0.5f);

    private static void Picture(GameObject parent, string name, Sprite sprite, Vector2 bottomLeft, Vector2 size) =>
        WindowKit.Picture(parent, name, sprite, Vector2.Zero, bottomLeft, size);

    private static GameObject Centred(GameObject parent, string name, Vector2 size) =>
        WindowKit.Placed(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);

    private static Vector2 WorldSize(Sprite sprite) => new(sprite.WorldWidth * 100f, sprite.WorldHeight * 100f);

    /// <summary>Keeps the shadow under a text in step with it.</summary>
    private static UIText Shadowed(UIText text)
    {
        var shadow = new GameObject(text.GameObject.Name + "Shadow");
        shadow.Transform.SetParent(text.Transform.Parent, worldPositionStays: false);
        shadow.Transform.SetSiblingIndex(text.Transform.SiblingIndex);
        var rect = UIRect.Of(text.GameObject);
        UIRect.Of(shadow).Place(rect.AnchorMin, rect.AnchoredPosition + new Vector2(3f, -3f), rect.SizeDelta);
        var copy = shadow.AddComponent<UIText>(t =>
        {
            t.Text = text.Text;
            t.FontSize = text.FontSize;
            t.FontStyle = text.FontStyle;
            t.Alignment = text.Alignment;
            t.HorizontalOverflow = text.HorizontalOverflow;
            t.BestFit = text.BestFit;
            t.MinFontSize = text.MinFontSize;
            t.MaxFontSize = text.MaxFontSize;
            t.Color = ShadowColor;
            t.RaycastTarget = false;
        });
        shadow.AddComponent<HudTextShadow>(s =>
        {
            s.source = text;
            s.shadow = copy;
        });
        return text;
    }

    /// <summary>
    /// The map's wallets: the coins, the potions and the four upgrades, and the stars when the map
    /// shows their count in <paramref name="starText"/> (its stand-in around the recap shows none).
    /// </summary>
    internal static void BuildWallets(UIText? starText)
    {
        var wallets = new GameObject("Wallets");
        if (starText is not null)
        {
            wallets.AddComponent<WalletStars>(w => w.balanceValueText = starText);
        }

        wallets.AddComponent<WalletEarning>();
        wallets.AddComponent<WalletScript>();
        wallets.AddComponent<WalletRedPotion>();
        wallets.AddComponent<WalletBluePotion>();
        wallets.AddComponent<WalletGreenPotion>();
        UpgradePopupParts.BuildWallets();
    }
}
