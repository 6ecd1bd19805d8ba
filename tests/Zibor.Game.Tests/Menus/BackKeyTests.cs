/*
 * Drives the back key, Escape or gamepad B, through real scenes started by MenuFixture, and checks
 * what a single press does in the landing scene, the menu, the map and a level. The tests share
 * one pattern: start a scene, put something closable on show, press, then read the quit flag, the
 * active scene or the closed object. Together they fix an order of precedence: an open popup,
 * recap or day menu uses up the press, and only a later press quits or leaves. The private fakes
 * stand in for the recap and day menu through their interfaces, so no real window is needed.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Input;
using Zibor.Game.Levels;
using Zibor.Game.Menus;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Menus;

public sealed class BackKeyTests
{
    [Theory]
    [InlineData(Key.Escape, null)]
    [InlineData(null, GamepadButton.B)]
    public void In_the_landing_scene_the_back_key_quits_on_release(Key? key, GamepadButton? button)
    {
        using var game = new MenuFixture().Start(GameScenes.Landing);

        if (key is { } k)
        {
            game.Host.Input.HoldKey(k);
        }
        else
        {
            // Each data row fills exactly one of the two parameters, so with no key the button has
            // a value.
            game.Host.Input.HoldButton(button!.Value);
        }

        // Three frames with the key held must not quit. A handler that reacted to the press would
        // already fail the next check.
        game.Host.Step(3);
        Assert.False(game.Host.Runtime.QuitRequested);
        game.Host.Input.ReleaseKey(Key.Escape);
        game.Host.Input.ReleaseButton(GamepadButton.B);
        game.Host.Step();
        Assert.True(game.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void In_the_menu_an_open_popup_closes_first_and_a_second_press_quits()
    {
        using var game = new MenuFixture(preferences: MenuFixture.Accepted()).Start(GameScenes.Menu);
        game.Click("Settings");
        var panel = MenuFixture.Object("SettingsPanel");
        Assert.Same(panel, MenuManager.instance!.activeMenu);

        game.Press(Key.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.False(game.Host.Runtime.QuitRequested);
        Assert.True(game.Host.LogSink.Contains("HIDING CURRENT CONTAINT"));

        game.Press(Key.Escape);
        Assert.True(game.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void A_popup_closed_by_its_own_button_is_no_longer_the_open_one()
    {
        using var game = new MenuFixture(preferences: MenuFixture.Accepted()).Start(GameScenes.Menu);
        game.Click("Settings");

        // Closing this way bypasses the back key. If activeMenu still held the panel, the Escape
        // below would be spent on a closed popup instead of quitting.
        game.Click(MenuFixture.Object("SettingsPanel").Transform.Find("Close")!.GameObject);

        Assert.False(MenuFixture.Object("MenuManager").GetComponent<MenuManager>()!.activeMenu is not null);
        game.Press(Key.Escape);
        Assert.True(game.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void On_the_map_a_shown_recap_is_collected_and_the_missing_popups_closed_without_leaving()
    {
        using var game = new MenuFixture(preferences: MenuFixture.Accepted()).Start(GameScenes.LevelSelection);
        var recap = new GameObject("Recap").AddComponent<FakeRecap>();
        var need = new GameObject("ParentNeed");
        Component.FindObjectOfType<BackClick>()!.parentNeed = need;
        game.Host.Step();

        game.Press(Key.Escape);

        // One press does both jobs: it collects the recap and hides the popup parent, while the
        // map stays loaded.
        Assert.Equal(1, recap.collected);
        Assert.False(need.ActiveSelf);
        Assert.Equal(GameScenes.LevelSelection, game.Scene);

        // With nothing shown the map's back action leads to the menu.
        recap.IsShown = false;
        game.Press(Key.Escape);
        game.Host.Step();
        Assert.Equal(1, recap.collected);
        Assert.Equal(GameScenes.Menu, game.Scene);
    }

    [Fact]
    public void On_the_map_a_shown_day_menu_closes_and_the_map_stays()
    {
        using var game = new MenuFixture(preferences: MenuFixture.Accepted()).Start(GameScenes.LevelSelection);
        var menu = new GameObject("DayMenu").AddComponent<FakeDayMenu>();
        game.Host.Step();

        game.Press(Key.Escape);
        game.Host.Step();

        Assert.False(menu.IsShown);
        Assert.Equal(GameScenes.LevelSelection, game.Scene);
    }

    [Fact]
    public void In_a_level_the_back_key_pauses_and_never_quits_or_leaves()
    {
        using var game = new MenuFixture(preferences: MenuFixture.Accepted()).Start(GameScenes.DaySceneName(1));

        game.Press(Key.Escape);

        Assert.False(game.Host.Runtime.QuitRequested);
        Assert.Equal(GameScenes.DaySceneName(1), game.Scene);
        Assert.True(LevelPause.instance!.isPaused);
    }

    private sealed class FakeRecap : Component, IRecapBack
    {
        public int collected;

        public bool IsShown { get; set; } = true;

        /// <summary>
        /// Only counts and leaves IsShown true, so the test has to clear IsShown itself before a
        /// press can reach the map's own back action.
        /// </summary>
        public void CloseRecap() => collected++;
    }

    private sealed class FakeDayMenu : Component, IDayDetailMenu
    {
        public bool IsShown { get; private set; } = true;

        public void HideMenuDay() => IsShown = false;
    }
}
