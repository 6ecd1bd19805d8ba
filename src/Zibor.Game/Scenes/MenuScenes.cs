using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.Tweens;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Economy;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Menus;
using Zibor.Game.Sound;
using Zibor.Game.Widgets;
using static Zibor.Game.Scenes.MenuWidgets;
using static Zibor.Game.UI.WindowKit;

namespace Zibor.Game.Scenes;

/// <summary>
/// The scenes around the levels: the landing scene (the logo fades into the main menu), the main
/// menu over the town at dusk with its settings panel, terms panel and voluntary-fasting popup, and
/// the way into the level map. Each brings what must outlive it (the data object, the persistent
/// screen, the sound manager); copies a later scene brings remove themselves.
/// </summary>
public static class MenuScenes
{
    /// <summary>Seconds the landing logo takes to fade before the main menu loads.</summary>
    public const float LandingSeconds = 2.5f;

    public const int MenuCanvasOrder = 0;
    public const int WindowCanvasOrder = 30;
    public const int PersistentCanvasOrder = 60;
    public const int LanguageCanvasOrder = 55;

    public static void BuildLanding()
    {
        // The menus' sounds only: the level's are made on other cores while the logo shows.
        SceneNeeds.Prepare(SceneNeeds.Menus);
        Camera();
        Persistent();
        var canvas = Canvas("Landing", MenuCanvasOrder);
        Picture(canvas, "Night", RunArt.NightSky, Vector2.Zero, Vector2.One);
        Picture(canvas, "Stars", RunArt.Stars, Vector2.Zero, Vector2.One);
        var logo = Child(canvas, "Logo");
        Put(logo, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(1140f, 750f));
        Logo(logo);
        logo.AddComponent<SceneSwitcher>(s =>
        {
            s.autoLoadNextscene = true;
            s.timeLoading = LandingSeconds;
        });
        new GameObject("BackClick").AddComponent<BackClick>();
    }

    public static void BuildMenu()
    {
        SceneNeeds.Prepare(SceneNeeds.Menus);
        Camera();
        Persistent();
        SoundManager.insideLevel = false;
        SoundManager.CreateInScene();
        // The bags pay for the voluntary-fasting entry.
        new GameObject("Wallets").AddComponent<WalletScript>();

        var canvas = Canvas("MainMenu", MenuCanvasOrder);
        DuskTown(canvas);
        var logo = Child(canvas, "Logo");
        Put(logo, new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(684f, 450f));
        Logo(logo);

        var buttons = Child(canvas, "Buttons");
        UIRect.Of(buttons).Stretch();
        var scripts = buttons.AddComponent<BtnsScripts>();
        var ramadan = Pill(buttons, "Ramadan", "ramadanBtn", MenuArt.Saffron, new Vector2(0.5f, 0.5f), new Vector2(0f, -170f), 560f, MenuArt.Icon.Play, 130f);
        ramadan.SelectFirst = true;
        ramadan.OnClick.AddPersistentListener(scripts.OnRamadanButtonClicked);
        var tatawou3 = Pill(buttons, "Tatawou3", "tatawou3Btn", MenuArt.Teal, new Vector2(0.5f, 0.5f), new Vector2(0f, -320f), 560f, MenuArt.Icon.Moon);
        tatawou3.OnClick.AddPersistentListener(scripts.OnBtnTatawou3Click);
        scripts.tatawou3Entry = tatawou3.GameObject;

        // A chest of potions for a watched video, at the left edge.
        ChestParts.Build(canvas.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 0f));

        // The menu bar: settings, the links and quitting, along the foot of the screen.
        var bar = Child(canvas, "MenuBar");
        UIRect.Of(bar).Stretch();
        var settingsButton = Round(bar, "Settings", MenuArt.Icon.Gear, MenuArt.Violet, new Vector2(1f, 0f), new Vector2(-110f, 130f));
        settingsButton.GameObject.AddComponent<SettingBtn>();
        Caption(settingsButton, "settings");
        var rate = Round(bar, "Rate", MenuArt.Icon.Star, MenuArt.Plum, new Vector2(0f, 0f), new Vector2(110f, 130f));
        Caption(rate, "rateUs");
        var like = Round(bar, "Like", MenuArt.Icon.Heart, MenuArt.Rose, new Vector2(0f, 0f), new Vector2(270f, 130f));
        Caption(like, "likeUs");
        var quit = Round(bar, "Quit", MenuArt.Icon.Quit, MenuArt.Plum, new Vector2(1f, 0f), new Vector2(-270f, 130f));
        Caption(quit, "quit");
        quit.OnClick.AddPersistentListener(Application.Quit);

        // The story, on the first visit, over the rest of the menu.
        StoryParts.Build(canvas.Transform);

        var windows = Canvas("MenuWindows", WindowCanvasOrder);
        // A save that cannot be written (read-only, full, locked, moved aside) is told once, here too.
        StorageNoticeBanner.Build(windows, 40f);
        Tatawou3Popup(windows);
        // The language panel asks on the first launch and opens again from the settings.
        var languagePopup = LanguagePanelParts.Build(Canvas("LanguageWindow", LanguageCanvasOrder).Transform);
        VersionNoticeParts.Build(Canvas("VersionNotice", LanguageCanvasOrder).Transform);
        var settings = SettingsPanel(windows, inLevel: false, hasLanguagePanel: languagePopup is not null);
        var terms = TermsPanel(windows);

        // Sharing from the main menu is an invitation; its window lies above the menu's own.
        var share = ShareParts.Build(windows.Transform, withScorePanel: false);
        ShareParts.ShareButton(bar, new Vector2(0f, 0f), new Vector2(430f, 130f));
        var manager = new GameObject("MenuManager").AddComponent<MenuManager>(m =>
        {
            m.shareObject = share.InvitationCard;
            m.menuItem = bar;
            m.PrivacyWindowObject = terms;
            m.languagePopup = languagePopup;
        });
        settingsButton.OnClick.AddPersistentListener(() => OpenPopup(settings));
        rate.OnClick.AddPersistentListener(manager.OnRateBtnClicked);
        like.OnClick.AddPersistentListener(manager.OnLikeBtnClicked);
        HideWithoutAddress(rate.GameObject, MenuManager.WebSitePage(MenuManager.ThankYouPath));
        HideWithoutAddress(like.GameObject, MenuManager.LinkSetting(BuildSettings.MakerPageUrl));

        new GameObject("MainMenuCheck").AddComponent<MainMenuCheck>();
        new GameObject("BackClick").AddComponent<BackClick>();
    }

    /// <summary>Shows a popup of the main menu and makes it the one the back key closes.</summary>
    public static void OpenPopup(GameObject popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        SoundManager.PlaySFXButtonCLick();
        popup.SetActive(true);
        if (MenuManager.instance is { } manager)
        {
            manager.activeMenu = popup;
        }
    }

    /// <summary>
    /// The settings panel, hidden: sound on or off, the language, the terms, the rate and like pages
    /// (each link only when its address is set) and a close button. In a level it holds the sound only.
    /// </summary>
    public static GameObject SettingsPanel(GameObject windows, bool inLevel, bool hasLanguagePanel = false)
    {
        var panel = Child(windows, "SettingsPanel");
        UIRect.Of(panel).Stretch();
        panel.AddComponent<UIMenuMother>();
        Dim(panel);
        var rateAddress = MenuManager.WebSitePage(MenuManager.RateUsPath);
        var likeAddress = MenuManager.LinkSetting(BuildSettings.GamePageUrl);
        var rowCount = inLevel ? 1 : 3 + (hasLanguagePanel ? 1 : 0) + (rateAddress.Length > 0 ? 1 : 0) + (likeAddress.Length > 0 ? 1 : 0);
        var plate = Plate(panel, "Plate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 210f + (rowCount * 130f)));
        var title = Label(plate, "settings", 72f, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(800f, 100f));
        title.Color = TitleColor;

        var controller = panel.AddComponent<SettingsController>();
        var rows = new List<UIButton>();
        var sound = Pill(plate, "Sound", "sound", MenuArt.Mint, new Vector2(0.5f, 1f), Vector2.Zero, 560f, MenuArt.Icon.SoundOn);
        var soundContent = sound.GameObject.Transform.Find("Content")!.GameObject;
        var soundIcon = soundContent.Transform.Find("Icon")!.GameObject.GetComponent<UIImage>()!;
        var cross = Child(soundContent, "SoundCross");
        Put(cross, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(70f, 70f));
        var crossImage = cross.AddComponent<UIImage>(i =>
        {
            i.Sprite = MenuArt.IconSprite(MenuArt.Icon.SoundOff, 70);
            i.RaycastTarget = false;
            i.Enabled = false;
        });
        controller.soundNormal = soundIcon;
        controller.soundCross = crossImage;
        sound.OnClick.AddPersistentListener(controller.SwitchSound);
        rows.Add(sound);

        if (!inLevel)
        {
            if (hasLanguagePanel)
            {
                var language = Pill(plate, "Language", "language", MenuArt.Violet, new Vector2(0.5f, 1f), Vector2.Zero, 560f, MenuArt.Icon.Map);
                language.OnClick.AddPersistentListener(controller.ShowLanguagePanel);
                rows.Add(language);
            }

            var terms = Pill(plate, "Terms", "terms", MenuArt.Plum, new Vector2(0.5f, 1f), Vector2.Zero, 560f, MenuArt.Icon.Scroll);
            terms.OnClick.AddPersistentListener(() =>
            {
                if (MenuManager.instance?.PrivacyWindowObject is { } window)
                {
                    panel.SetActive(false);
                    OpenPopup(window);
                }
            });
            rows.Add(terms);
            var rate = Pill(plate, "RateUs", "rateUs", MenuArt.Saffron, new Vector2(0.5f, 1f), Vector2.Zero, 560f, MenuArt.Icon.Star);
            rate.OnClick.AddPersistentListener(controller.RateUS);
            if (HideWithoutAddress(rate.GameObject, rateAddress))
            {
                rows.Add(rate);
            }

            var like = Pill(plate, "LikeUs", "likeUs", MenuArt.Rose, new Vector2(0.5f, 1f), Vector2.Zero, 560f, MenuArt.Icon.Heart);
            like.OnClick.AddPersistentListener(controller.LikeUS);
            if (HideWithoutAddress(like.GameObject, likeAddress))
            {
                rows.Add(like);
            }
        }

        // The rows shown stack down from under the title.
        for (var i = 0; i < rows.Count; i++)
        {
            UIRect.Of(rows[i].GameObject).AnchoredPosition = new Vector2(0f, -195f - (i * 130f));
        }

        if (!inLevel)
        {
            // Last: showing the tutorials again, a row like the others (placed from the plate's centre).
            var plateHeight = 210f + (rowCount * 130f);
            TutorialSettingsParts.BuildShowAgainRow(plate.Transform, new Vector2(0f, (plateHeight / 2f) - 195f - (rows.Count * 130f)), new Vector2(560f, PillHeight));
        }

        // On the panel itself (at the plate's corner), so closing hides the whole panel.
        var plateSize = UIRect.Of(plate).SizeDelta;
        var close = Round(panel, "Close", MenuArt.Icon.Close, MenuArt.Rose, new Vector2(0.5f, 0.5f), (plateSize / 2f) - new Vector2(70f, 70f), 100f);
        close.GameObject.AddComponent<CloseBtn>();
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The terms-and-privacy panel, shown at the start until the player accepts once.</summary>
    public static GameObject TermsPanel(GameObject windows)
    {
        var panel = Child(windows, "TermsPanel");
        UIRect.Of(panel).Stretch();
        panel.AddComponent<UIMenuMother>();
        Dim(panel);
        // Room for the link to the full terms only when it has an address.
        var termsAddress = MenuManager.LinkSetting(BuildSettings.TermsPageUrl);
        var plate = Plate(panel, "Plate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200f, termsAddress.Length > 0 ? 760f : 660f));
        var title = Label(plate, "termsTitle", 72f, new Vector2(0.5f, 1f), new Vector2(0f, -85f), new Vector2(1100f, 100f));
        title.Color = TitleColor;
        var body = Label(plate, "termsBody", 40f, new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(1040f, 300f), TextAnchor.UpperCenter);
        body.FontStyle = FontStyle.Regular;

        var read = Pill(plate, "ReadTerms", "termsRead", MenuArt.Plum, new Vector2(0.5f, 1f), new Vector2(0f, -480f), 520f, MenuArt.Icon.Scroll, 96f);
        read.OnClick.AddPersistentListener(() => MenuManager.OpenPage(MenuManager.LinkSetting(BuildSettings.TermsPageUrl), "the terms page"));
        HideWithoutAddress(read.GameObject, termsAddress);

        // The accept toggle: a check box, and its caption as the panel's text button.
        var accepted = PrivacyDataPolicyScript.IsAccepted;
        var toggleGo = Child(plate, "AcceptToggle");
        Put(toggleGo, new Vector2(0.5f, 0f), new Vector2(-440f, 190f), new Vector2(84f, 84f));
        var box = Child(toggleGo, "Box").AddComponent<UIImage>(i => i.Sprite = MenuArt.CheckBox(84, false));
        UIRect.Of(box.GameObject).Stretch();
        var tick = Child(toggleGo, "Tick").AddComponent<UIImage>(i =>
        {
            i.Sprite = MenuArt.CheckBox(84, true);
            i.RaycastTarget = false;
        });
        UIRect.Of(tick.GameObject).Stretch();
        var toggle = toggleGo.AddComponent<UIToggle>(t =>
        {
            t.TargetGraphic = box;
            t.Graphic = tick;
            t.SelectFirst = true;
        });
        toggle.SetIsOnWithoutNotify(accepted);

        var captionGo = Child(plate, "AcceptCaption");
        Put(captionGo, new Vector2(0.5f, 0f), new Vector2(60f, 190f), new Vector2(900f, 90f));
        var caption = Label(captionGo, "termsAccept", 40f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 90f), TextAnchor.MiddleLeft);
        var textBtn = captionGo.AddComponent<UIButton>(b =>
        {
            b.TargetGraphic = caption;
            b.Navigable = false;
        });

        var cont = Pill(plate, "Continue", "continue", MenuArt.Mint, new Vector2(0.5f, 0f), new Vector2(0f, 85f), 480f, MenuArt.Icon.Play);
        cont.Interactable = accepted;
        var script = panel.AddComponent<PrivacyDataPolicyScript>(s =>
        {
            s.privacyPanel = panel;
            s.btn = cont;
            s.textBtn = textBtn;
        });
        toggle.OnValueChanged.AddPersistentListener(script.ShowBtnContinue);
        // A click on the caption ticks the box, as a label does.
        textBtn.OnClick.AddPersistentListener(() => toggle.IsOn = !toggle.IsOn);
        cont.OnClick.AddPersistentListener(script.OnBtnContinueClick);
        return panel;
    }

    /// <summary>The voluntary-fasting popup, hidden: what a day costs, the paid entry and a close button.</summary>
    private static HidePopupNeed Tatawou3Popup(GameObject windows)
    {
        var popup = Child(windows, "Tatawou3Popup");
        UIRect.Of(popup).Stretch();
        var content = Child(popup, "Content");
        UIRect.Of(content).Stretch();
        content.AddComponent<UIMenuMother>();
        Dim(content);
        var plate = Plate(content, "Plate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 560f));
        var title = Label(plate, "tatawou3Btn", 68f, new Vector2(0.5f, 1f), new Vector2(0f, -85f), new Vector2(880f, 100f));
        title.Color = TitleColor;
        Label(plate, "tatawou3Info", 42f, new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(860f, 140f));
        var cost = Child(plate, "Cost").AddComponent<UIText>(t =>
        {
            t.FontSize = 56f;
            t.FontStyle = FontStyle.Bold;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = TitleColor;
            t.RaycastTarget = false;
        });
        Put(cost.GameObject, new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(400f, 70f));
        var pay = Pill(plate, "Pay", "tatawou3Pay", MenuArt.Teal, new Vector2(0.5f, 0f), new Vector2(0f, 100f), 420f, MenuArt.Icon.Play);
        pay.GameObject.AddComponent<Tatawou3Btn>(t =>
        {
            t.costText = cost;
            t.btn = pay;
        });
        var close = Round(plate, "Close", MenuArt.Icon.Close, MenuArt.Rose, new Vector2(1f, 1f), new Vector2(-20f, -20f), 100f);
        var hide = popup.AddComponent<HidePopupNeed>(h => h.btn = close);
        return hide;
    }

    /// <summary>The data object, the persistent screen and its "you need more" popup; a second copy removes itself.</summary>
    public static void Persistent()
    {
        if (DATADDOL.instance is null)
        {
            // The texts of this scene are made before its objects wake: they read the table now.
            var data = DataObject.Create();
            DATADDOL.instance = data;
            data.LoadStartLanguage();
        }

        if (Zibor.Game.Ads.AdManager.instance is null)
        {
            // The rewarded videos' networks get ready while the player looks at the menus.
            Zibor.Game.Ads.AdParts.CreatePersistent();
        }

        var screen = Canvas("PersistentScreen", PersistentCanvasOrder);
        var needMore = Child(screen, "YouNeedMore");
        UIRect.Of(needMore).Stretch();
        needMore.AddComponent<UIMenuMother>();
        Dim(needMore);
        var plate = Plate(needMore, "Plate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 420f));
        Label(plate, "needMore", 52f, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(780f, 160f));
        var ok = Pill(needMore, "Ok", "ok", MenuArt.Mint, new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), 320f);
        ok.GameObject.AddComponent<CloseBtn>();
        needMore.SetActive(false);
        screen.AddComponent<PersistentScreen>(s =>
        {
            s.YouneedMore = needMore;
            s.canv = screen.GetComponent<Canvas>();
        });
    }

    /// <summary>The logo (in the language in use) with the game's title on its banner.</summary>
    private static void Logo(GameObject logo)
    {
        var image = logo.AddComponent<UIImage>(i =>
        {
            i.RaycastTarget = false;
            i.PreserveAspect = true;
        });
        logo.AddComponent<LogoScript>(l =>
        {
            l.spr = image;
            l.sprEnglish = MenuArt.Logo(arabic: false);
            l.sprArabic = MenuArt.Logo(arabic: true);
        });
        image.Sprite = LogoScript.LanguageIsArabic ? MenuArt.Logo(true) : MenuArt.Logo(false);
        var title = Label(logo, "gameTitle", 64f, new Vector2(0.5f, 0f), new Vector2(0f, 58f * (UIRect.Of(logo).SizeDelta.Y / 500f)), new Vector2(UIRect.Of(logo).SizeDelta.X * 0.8f, 90f));
        title.FontSize = 64f * (UIRect.Of(logo).SizeDelta.Y / 500f);
    }

    /// <summary>Hides a link's button when its address is not set; true when it stays.</summary>
    private static bool HideWithoutAddress(GameObject button, string address)
    {
        var usable = !string.IsNullOrWhiteSpace(address);
        button.SetActive(usable);
        return usable;
    }
}
