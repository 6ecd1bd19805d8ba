/*
 * Covers the menu's popups and switches through what a player sees and what is stored afterwards:
 * the terms, the paid voluntary fasting entry, the shared menu state, the outside links and the
 * sound switch. Most tests start the real menu scene with prepared preferences, click objects by
 * name and then read the preferences, the wallet or the active scene. The others pass their own
 * short build list, to leave a scene out or to work with bare popups.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Scenes;
using Zibor.Engine.Storage;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Levels;
using Zibor.Game.Menus;
using Zibor.Game.Scenes;
using Zibor.Game.Widgets;

namespace Zibor.Game.Tests.Menus;

public sealed class MenuPopupTests
{
    [Theory]
    [InlineData("", true)]
    [InlineData(PrivacyDataPolicyScript.Deciding, true)]
    [InlineData(PrivacyDataPolicyScript.Accepted, false)]
    public void The_terms_panel_shows_at_start_until_accepted(string stored, bool shown)
    {
        var store = new MemoryPreferences();
        // The empty case leaves the key unwritten, which is a player who has never answered.
        // Deciding is an answer that was begun but not finished, so it still shows the panel; only
        // Accepted keeps it away.
        if (stored.Length > 0)
        {
            store.SetString(PrivacyDataPolicyScript.PolicyKey, stored);
        }

        using var game = new MenuFixture(preferences: store).Start(GameScenes.Menu);

        Assert.Equal(shown, GameObject.Find("TermsPanel") is not null);
    }

    [Fact]
    public void Ticking_stores_deciding_and_enables_continue_which_stores_accepted()
    {
        var store = new MemoryPreferences();
        // With a language stored, the language panel, which otherwise comes before the terms, does
        // not stand in the way of the clicks.
        store.SetString(Zibor.Game.Language.DATADDOL.LanguagePreference, "english");
        using var game = new MenuFixture(preferences: store).Start(GameScenes.Menu);
        var cont = MenuFixture.Button("Continue");
        Assert.False(cont.Interactable);

        game.Click("AcceptToggle");
        Assert.True(cont.Interactable);
        // The tick alone stores only Deciding, so a player who leaves now is asked again at the
        // next start.
        Assert.Equal(PrivacyDataPolicyScript.Deciding, game.Host.Preferences.GetString(PrivacyDataPolicyScript.PolicyKey));

        // Unticked again, continue is off again.
        game.Click("AcceptToggle");
        Assert.False(cont.Interactable);
        game.Click("AcceptToggle");

        game.Click("Continue");
        Assert.Equal(PrivacyDataPolicyScript.Accepted, game.Host.Preferences.GetString(PrivacyDataPolicyScript.PolicyKey));
        Assert.Null(GameObject.Find("TermsPanel"));
    }

    /// <summary>
    /// The limit is strict: a balance of 100 stays at 100 and the menu stays open, while 101 pays
    /// 100, keeps 1 and enters the scene.
    /// </summary>
    [Theory]
    [InlineData(100, 100, false)]
    [InlineData(101, 1, true)]
    public void The_voluntary_fasting_entry_takes_100_bags_only_from_more_than_100(int balance, int left, bool entered)
    {
        using var game = new MenuFixture(preferences: MenuFixture.Accepted()).Start(GameScenes.Menu);
        var bags = WalletScript.instance!;
        // The balance is set after the start, so it replaces whatever the wallet held once the
        // menu was loaded.
        bags.Balance = new EncryptedValue(balance);

        game.Click("Tatawou3");
        Assert.Same(MenuFixture.Object("Tatawou3Popup"), MenuManager.instance!.activeMenu);
        game.Click("Pay");
        game.Host.Step();

        Assert.Equal(entered ? SceneSwitcher.SiyamTatawou3SceneName : GameScenes.Menu, game.Scene);
        Assert.Equal(left, bags.Balance.ToInt());
    }

    [Fact]
    public void Without_the_voluntary_fasting_scene_its_entry_is_hidden_and_takes_nothing()
    {
        // A build without the scene: the landing and the menu only.
        var list = new BuildList()
            .Add(GameScenes.Landing, () => { })
            .Add(GameScenes.Menu, () =>
            {
                // This list does not come from GameScenes.CreateBuildList, so the entry declares
                // the controls itself before it builds the menu.
                GameControls.Declare(Zibor.Engine.Runtime.GameRuntime.Current.Input);
                MenuScenes.BuildMenu();
            });
        using var game = new MenuFixture(list, MenuFixture.Accepted()).Start(GameScenes.Menu);
        // 500 is well above the price, so a lack of bags cannot be why nothing is taken.
        WalletScript.instance!.Balance = new EncryptedValue(500);

        Assert.Null(GameObject.Find("Tatawou3"));
        // A hidden button cannot be clicked, so its handler is called directly; the search must
        // include inactive objects to find it. This checks that the handler refuses by itself and
        // does not rely on being hidden.
        Component.FindObjectOfType<Tatawou3Btn>(includeInactive: true)!.OnBtnTatawou3Click();
        game.Host.Step();

        Assert.Equal(500, WalletScript.instance!.Balance.ToInt());
        Assert.Equal(GameScenes.Menu, game.Scene);
    }

    [Fact]
    public void The_menu_state_stays_active_until_a_second_after_the_last_popup_closes()
    {
        using var game = new MenuFixture(new BuildList().Add("Popups", () => { })).Start("Popups");
        var first = new GameObject("First").AddComponent<UIMenuMother>();
        var second = new GameObject("Second").AddComponent<UIMenuMother>();
        game.Host.Step();
        Assert.Equal(EnumContainerScript.InGameMenuState.active, EnumContainerScript.menuState);

        // The second popup is still open, so even 1.5 seconds, longer than the closing delay, must
        // leave the state active.
        first.GameObject.SetActive(false);
        game.Host.RunFor(1.5f);
        Assert.Equal(EnumContainerScript.InGameMenuState.active, EnumContainerScript.menuState);

        second.GameObject.SetActive(false);
        // Now no popup is open and the delay of one second runs. The two waits fall on either side
        // of it: still active at 0.9 seconds, inactive at 1.1.
        game.Host.RunFor(0.9f);
        Assert.Equal(EnumContainerScript.InGameMenuState.active, EnumContainerScript.menuState);
        game.Host.RunFor(0.2f);
        Assert.Equal(EnumContainerScript.InGameMenuState.inActive, EnumContainerScript.menuState);
    }

    [Fact]
    public void Links_without_an_address_are_hidden_and_set_ones_open_their_page()
    {
        // The braces dispose the first game before the second one starts, because both work on the
        // same static singletons.
        using (var bare = new MenuFixture(preferences: MenuFixture.Accepted()).Start(GameScenes.Menu))
        {
            Assert.Null(GameObject.Find("Rate"));
            Assert.Null(GameObject.Find("Like"));
        }

        using var game = new MenuFixture(null, MenuFixture.Accepted(), "webSiteUrl=https://example.org/zibor", "makerPageUrl=https://example.org/maker")
            .Start(GameScenes.Menu);
        game.Click("Rate");
        game.Click("Like");

        // The rate button adds a page of its own to webSiteUrl, while the like button opens
        // makerPageUrl as it was given. The order is that of the clicks.
        Assert.Equal(
            ["https://example.org/zibor/shares/TestImg.php?name=Thankyou", "https://example.org/maker"],
            game.Host.Platform.OpenedUrls.Select(u => u.ToString()));
        Assert.Contains(game.Host.AnalyticsEvents, e => e.Kind == "design" && Equals(e.Fields["eventId"], "RateUS CLICKED"));
        Assert.Contains(game.Host.AnalyticsEvents, e => e.Kind == "design" && Equals(e.Fields["eventId"], "LikeUS CLICKED"));
    }

    [Fact]
    public void The_sound_switch_stores_its_choice_and_shows_the_crossed_speaker()
    {
        using var game = new MenuFixture(preferences: MenuFixture.Accepted()).Start(GameScenes.Menu);
        game.Click("Settings");
        var settings = Component.FindObjectOfType<SettingsController>()!;

        game.Click("Sound");
        // The fallback passed here is 1, so reading 0 shows that the choice was really stored.
        Assert.Equal(0, game.Host.Preferences.GetInt("soundActive", 1));
        Assert.True(settings.soundCross!.Enabled);
        Assert.False(settings.soundNormal!.Enabled);

        game.Click("Sound");
        Assert.Equal(1, game.Host.Preferences.GetInt("soundActive", 1));
        Assert.False(settings.soundCross.Enabled);
    }
}
