/*
 * Follows the way through the real scenes, from the logo over the menu and the map into day one
 * and back out. Two tests make the same walk as a new player, one with the mouse and one with keys
 * alone, and pass the language panel, the terms and the story in that order, since each one
 * appears only after the one before is done. The last two check single links of the chain: the
 * launch of day one, and the end of the build list.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Input;
using Zibor.Engine.UI;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Menus;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Menus;

public sealed class SceneChainTests
{
    [Fact]
    public void A_new_player_walks_from_the_logo_to_the_map_and_back_out_with_the_mouse()
    {
        // No preferences are passed, so nothing is chosen, accepted or seen yet and each
        // first-launch panel appears.
        using var game = new MenuFixture().Start(GameScenes.Landing);
        Assert.Equal(GameScenes.Landing, game.Scene);

        // The extra 0.2 seconds carry the clock safely past the moment when the landing gives way
        // to the menu.
        game.Host.RunFor(MenuScenes.LandingSeconds + 0.2f);
        Assert.Equal(GameScenes.Menu, game.Scene);

        // The first launch asks for a language, then the terms: continue waits for the tick.
        Assert.True(MenuFixture.Object(LanguagePanelParts.PanelName).ActiveInHierarchy);
        game.Click("Btnenglish");
        game.Click("BtnContinue");
        Assert.Null(GameObject(LanguagePanelParts.PanelName));
        Assert.Equal("english", game.Host.Preferences.GetString(DATADDOL.LanguagePreference));
        Assert.True(MenuFixture.Object("TermsPanel").ActiveInHierarchy);
        // The first click comes before the tick and must leave the panel open; only the click
        // after the toggle closes it.
        game.Click("Continue");
        Assert.True(MenuFixture.Object("TermsPanel").ActiveInHierarchy);
        game.Click("AcceptToggle");
        game.Click("Continue");
        Assert.Null(GameObject("TermsPanel"));

        // Then, once, the story.
        game.PassStory();
        game.Click("Ramadan");
        game.Host.Step();
        Assert.Equal(GameScenes.LevelSelection, game.Scene);

        game.Click("BtnBack");
        game.Host.Step();
        Assert.Equal(GameScenes.Menu, game.Scene);
        // The menu scene was loaded anew, so the missing panel shows that the acceptance was
        // stored and not just closed on screen.
        Assert.Null(GameObject("TermsPanel"));

        game.Press(Key.Escape);
        Assert.True(game.Host.Runtime.QuitRequested);

        // What outlives the scenes exists once.
        Assert.Single(Component.FindObjectsOfType<PersistentScreen>());
        Assert.Single(Component.FindObjectsOfType<DATADDOL>());
        Assert.True(game.Host.LogSink.Contains("QUITTING APP"));
    }

    [Fact]
    public void The_same_walk_goes_by_keys_alone()
    {
        using var game = new MenuFixture().Start(GameScenes.Landing);
        game.Host.RunFor(MenuScenes.LandingSeconds + 0.2f);
        Assert.Equal(GameScenes.Menu, game.Scene);

        // The language panel comes first: the first key shows the focus on a language, Enter picks
        // it, and the arrows lead on to continue.
        game.Press(Key.Down);
        Assert.StartsWith("Btn", UIEventSystem.Current.Selected?.Name);
        game.Press(Key.Enter);
        // The number of steps depends on which language has the focus, so the loop presses Down
        // until it arrives. The limit of 6 makes broken navigation fail at the assertion below
        // instead of looping for ever.
        for (var i = 0; i < 6 && UIEventSystem.Current.Selected?.Name != "BtnContinue"; i++)
        {
            game.Press(Key.Down);
        }

        Assert.Equal("BtnContinue", UIEventSystem.Current.Selected?.Name);
        game.Press(Key.Enter);
        Assert.Null(GameObject(LanguagePanelParts.PanelName));

        // Then the terms (the focus on the toggle, which asks to be first); Space ticks it.
        game.Press(Key.Down);
        Assert.True(UIEventSystem.Current.FocusVisible);
        game.Press(Key.Space);
        Assert.True(MenuFixture.Object("AcceptToggle").GetComponent<UIToggle>()!.IsOn);
        game.Press(Key.Down);
        Assert.Equal("Continue", UIEventSystem.Current.Selected?.Name);
        game.Press(Key.Enter);
        Assert.Null(GameObject("TermsPanel"));
        // The story is left to play out, because a tap would break the rule of using keys alone.
        game.PassStory(byTaps: false);

        // Focus moves on to the menu's first button by itself.
        Assert.Equal("Ramadan", UIEventSystem.Current.Selected?.Name);
        game.Press(Key.Enter);
        game.Host.Step();
        Assert.Equal(GameScenes.LevelSelection, game.Scene);

        // Escape goes back one level at a time: from the map to the menu, and from the menu to a
        // request to quit.
        game.Press(Key.Escape);
        game.Host.Step();
        Assert.Equal(GameScenes.Menu, game.Scene);
        game.Press(Key.Escape);
        Assert.True(game.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_map_entry_starts_day_one_at_build_index_three()
    {
        using var game = new MenuFixture(preferences: MenuFixture.Accepted()).Start(GameScenes.LevelSelection);

        var dayOne = LevelManager.instance!.buttonsLevel[0];
        // The first tap picks the day by its medallion and the second presses the button of the
        // equip menu. The level loads only after LaunchDelay, hence the wait with a small margin
        // and one more frame for the load.
        game.Host.Tap(MapFixture.Centre(dayOne.dayImg!.GameObject));
        game.Host.Tap(MapFixture.Centre(MapFixture.Menu.btn!.GameObject));
        game.Host.RunFor(MenuEquip.LaunchDelay + 0.05f);
        game.Host.Step();

        Assert.Equal(GameScenes.DaySceneName(1), game.Scene);
        Assert.Equal(3, game.Host.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Loading_the_next_scene_from_the_last_one_of_the_build_does_nothing()
    {
        // With a single scene at index 0 there is no next index to load, so the call must leave
        // the scene as it is.
        var list = new Zibor.Engine.Scenes.BuildList().Add("Only", () => { });
        using var game = new MenuFixture(list).Start("Only");

        SceneSwitcher.LoadNextScene();
        game.Host.Step();

        Assert.Equal("Only", game.Scene);
    }

    /// <summary>
    /// Gives null when no active object has the name, so that absence can be asserted;
    /// MenuFixture.Object throws instead. Inside this class the method's name hides the type's,
    /// which is why the type is written in full.
    /// </summary>
    private static Zibor.Engine.Core.GameObject? GameObject(string name) => Zibor.Engine.Core.GameObject.Find(name);
}
