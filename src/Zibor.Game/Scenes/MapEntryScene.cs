/*
 * Builds the level-selection screen in one pass: camera and persistent objects, then the backdrop
 * and title, then the buttons and their handlers. It shares static state with the scenes around
 * it: the inside-level flag is cleared on entry and set again when day 1 is chosen.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Scenes;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Menus;
using Zibor.Game.Run;
using Zibor.Game.Sound;
using static Zibor.Game.Scenes.MenuWidgets;

namespace Zibor.Game.Scenes;

/// <summary>
/// The way into the days until the level map is in: the town at dusk, the title, the back button
/// and the start of day 1.
/// </summary>
public static class MapEntryScene
{
    public static void Build()
    {
        Camera();
        // Must precede the labels: it creates the data object when there is none and loads the
        // start language, which their texts read as they are made.
        MenuScenes.Persistent();
        SoundManager.insideLevel = false;
        SoundManager.CreateInScene();
        var canvas = Canvas("LevelSelection", MenuScenes.MenuCanvasOrder);
        DuskTown(canvas);
        var title = Label(canvas, "ramadanDays", 88f, new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(1400f, 120f));
        title.Color = TitleColor;

        var buttons = Child(canvas, "Buttons");
        UIRect.Of(buttons).Stretch();
        var scripts = buttons.AddComponent<BtnsScripts>();
        // Anchored to the top-left corner: with the default diameter of 120, a centre 110 in
        // leaves 50 units to each edge.
        var back = Round(buttons, "Back", MenuArt.Icon.Back, MenuArt.Violet, new Vector2(0f, 1f), new Vector2(110f, -110f));
        back.OnClick.AddPersistentListener(scripts.OnBtnBackLevelSelectionClicked);
        var day1 = Pill(buttons, "PlayDay1", "playDay1", MenuArt.Saffron, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), 560f, MenuArt.Icon.Play, 130f);
        day1.SelectFirst = true;
        day1.OnClick.AddPersistentListener(() =>
        {
            SoundManager.PlaySFXButtonCLick();
            GameController.finishedPlaying = false;
            // The instance is looked up at click time, so the manager may be created after this
            // handler is attached.
            MenuManager.instance?.HideItemsMenu(true);
            SoundManager.insideLevel = true;
            SceneManager.LoadScene(GameScenes.DayIndex(1));
        });

        new GameObject("MenuManager").AddComponent<MenuManager>();
        new GameObject("BackClick").AddComponent<BackClick>();
    }
}
