/*
 * Assembles a level's pause UI on a canvas of its own: the round pause button, the pause window
 * with its four pills, and the settings panel. Build creates these objects first, then adds a
 * LevelPause component that holds references to them, and finally routes the button clicks to that
 * component's methods. The window is left inactive, so only a call through LevelPause or other
 * code holding it brings it up.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Menus;
using Zibor.Game.Widgets;
using static Zibor.Game.Scenes.MenuWidgets;
using static Zibor.Game.UI.WindowKit;

namespace Zibor.Game.Scenes;

/// <summary>
/// A level's pause: a small pause button under the bag counter and the pause window (resume,
/// restart, settings, back to the map) above the HUD and the death windows.
/// </summary>
public static class PauseWindow
{
    public const int CanvasOrder = 40;

    public static LevelPause Build()
    {
        var canvas = Canvas("LevelPause", CanvasOrder);
        var pauseButton = Round(canvas, "PauseButton", MenuArt.Icon.Pause, MenuArt.Violet, new Vector2(1f, 1f), new Vector2(-100f, -230f), 96f);

        var window = Child(canvas, "PauseWindow");
        UIRect.Of(window).Stretch();
        window.AddComponent<UIMenuMother>();
        Dim(window);
        var plate = Plate(window, "Plate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 760f));
        var title = Label(plate, "paused", 80f, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(760f, 110f));
        title.Color = TitleColor;
        var resume = Pill(plate, "Resume", "resume", MenuArt.Mint, new Vector2(0.5f, 1f), new Vector2(0f, -230f), 560f, MenuArt.Icon.Play);
        resume.SelectFirst = true;
        var restart = Pill(plate, "Restart", "restart", MenuArt.Saffron, new Vector2(0.5f, 1f), new Vector2(0f, -360f), 560f, MenuArt.Icon.Restart);
        var settingsButton = Pill(plate, "Settings", "settings", MenuArt.Violet, new Vector2(0.5f, 1f), new Vector2(0f, -490f), 560f, MenuArt.Icon.Gear);
        var map = Pill(plate, "ToMap", "toMap", MenuArt.Plum, new Vector2(0.5f, 1f), new Vector2(0f, -620f), 560f, MenuArt.Icon.Map);
        // Hidden once its plate and pills are in place; the component and listeners below still
        // reach it through references.
        window.SetActive(false);

        var settings = MenuScenes.SettingsPanel(canvas, inLevel: true);
        // LevelPause sits on the canvas, not in the window, so hiding the window does not
        // deactivate it and the pause button keeps a live target.
        var pause = canvas.AddComponent<LevelPause>(p =>
        {
            p.pauseWindow = window;
            p.settingsPanel = settings;
            p.pauseButton = pauseButton.GameObject;
        });
        pauseButton.OnClick.AddPersistentListener(pause.Pause);
        resume.OnClick.AddPersistentListener(pause.Resume);
        restart.OnClick.AddPersistentListener(pause.Restart);
        settingsButton.OnClick.AddPersistentListener(pause.ShowSettings);
        map.OnClick.AddPersistentListener(pause.BackToMap);
        return pause;
    }
}
