/*
 * Checks four small parts of the menus, each in its own game: a close button, the logo, the
 * persistent screen and a button's hover glow. The close button test builds its window by hand in
 * an empty scene, while the others start the real menu with preferences that already hold a
 * language, the accepted terms and the seen story, so no panel covers what they look at. Disposing
 * the fixture resets the game's statics.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Scenes;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Language;
using Zibor.Game.Menus;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Menus;

public sealed class MenuPartsTests
{
    [Fact]
    public void A_close_button_hides_its_parent_runs_its_event_once_and_keeps_only_the_scenes_own_handlers()
    {
        using var game = new MenuFixture(new BuildList().Add("Empty", () => { })).Start("Empty");
        var parent = new GameObject("Window");
        parent.AddComponent<Canvas>();
        var go = new GameObject("Close");
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.AddComponent<UIRect>();
        go.AddComponent<UIImage>();
        go.AddComponent<UIButton>();
        var close = go.AddComponent<CloseBtn>();
        var calls = new List<string>();
        close.ev.AddPersistentListener(() => calls.Add("scene"));
        close.ev.AddListener(() => calls.Add("runtime"));
        game.Host.Step();

        game.Click(go);
        Assert.False(parent.ActiveSelf);
        Assert.Equal(["scene", "runtime"], calls);
        Assert.True(game.Host.LogSink.Contains("INVOOOOKING"));

        // The window is shown again and clicked a second time. Only "scene" is added, so the list
        // grows from two entries to three, not four: the runtime listener was dropped after the
        // first click.
        parent.SetActive(true);
        game.Host.Step();
        game.Click(go);
        Assert.Equal(["scene", "runtime", "scene"], calls);
    }

    [Fact]
    public void The_logo_follows_the_language_in_use()
    {
        using var game = new MenuFixture(preferences: MenuFixture.Accepted()).Start(GameScenes.Menu);
        var logo = Component.FindObjectOfType<LogoScript>()!;
        Assert.Same(MenuArt.Logo(arabic: false), logo.spr!.Sprite);

        // The table is replaced directly on the data object, so the test asks the logo to choose
        // its picture again before comparing.
        DATADDOL.instance!.i18n = Translations.Load("arabic");
        logo.DisplayTheRightLogo();
        Assert.Same(MenuArt.Logo(arabic: true), logo.spr.Sprite);
    }

    [Fact]
    public void The_persistent_screen_lives_on_and_tells_the_player_more_is_needed()
    {
        using var game = new MenuFixture(preferences: MenuFixture.Accepted()).Start(GameScenes.Menu);
        var screen = PersistentScreen.instance!;
        Assert.InRange(screen.val, 1, 999);

        game.Host.Runtime.Scenes.Load(GameScenes.LevelSelection);
        game.Host.Step(2);
        // Same shows that the old object outlived the scene load; Single shows that the map added
        // no second one.
        Assert.Same(screen, PersistentScreen.instance);
        Assert.Single(Component.FindObjectsOfType<PersistentScreen>());

        // The wallets find it as the popup that says more is needed.
        Component.FindObjectOfType<Zibor.Game.Widgets.INeedMorePopup>()!.ShowYouNeedMore();
        game.Host.Step();
        Assert.NotNull(GameObject.Find("YouNeedMore"));
        game.Click("Ok");
        Assert.Null(GameObject.Find("YouNeedMore"));
    }

    [Fact]
    public void A_menu_button_lights_up_under_the_pointer()
    {
        using var game = new MenuFixture(preferences: MenuFixture.Accepted()).Start(GameScenes.Menu);
        var ramadan = MenuFixture.Button("Ramadan");
        var glow = ramadan.Transform.Find("HoverGlow")!.GameObject;
        Assert.False(glow.ActiveSelf);

        // The pointer moves without a press. The scale only has to be above 1, so the test does
        // not depend on its final size.
        game.Host.Input.MousePosition = UIRect.Of(ramadan.GameObject).Rect.Center;
        game.Host.Step(2);
        Assert.True(ramadan.IsHovered);
        Assert.True(glow.ActiveSelf);
        Assert.True(ramadan.Transform.LocalScale.X > 1f);
    }
}
