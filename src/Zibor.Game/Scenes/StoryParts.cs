using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Menus;
using Zibor.Game.UI;

namespace Zibor.Game.Scenes;

/// <summary>
/// The story panel: four illustrated pages over a night-blue panel, shown once. Each page is a text
/// (its translation key is its object's name) with its picture below it on the same canvas group,
/// so the two fade together; the hint to turn the page sits apart, since every text under the
/// story is a page.
/// </summary>
public static class StoryParts
{
    public const float SwitchingTime = 0.8f;

    /// <summary>Builds the story panel under <paramref name="canvas"/>, shown: it plays at once unless the story was already seen.</summary>
    public static story Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var panel = WindowKit.Stretched(canvas.GameObject, "StoryPanel");

        // The panel takes every tap meant for what lies under it.
        panel.AddComponent<UIImage>(img => img.Color = new Color(0.04f, 0.05f, 0.16f, 0.96f));
        var hint = WindowKit.Translated(WindowKit.Label(panel, "TapToTurnPage", "TapToTurnPage", 34f, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(1200f, 50f), WindowKit.TextColor.WithAlpha(0.7f)));
        _ = hint;

        var pages = WindowKit.Stretched(panel, "StoryPages");
        for (var i = 0; i < StoryArt.PageCount; i++)
        {
            var key = "StoryPage" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var page = WindowKit.Placed(pages, key, new Vector2(0.5f, 0.5f), new Vector2(0f, -330f), new Vector2(1500f, 210f));
            page.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
            var text = page.AddComponent<UIText>(t =>
            {
                WindowKit.Style(t, key, 50f, WindowKit.TextColor, overflow: HorizontalOverflow.Wrap);
                t.LineSpacing = 1.1f;
            });
            WindowKit.Translated(text);
            WindowKit.Picture(page, "Picture", StoryArt.Page(i), new Vector2(0.5f, 0.5f), new Vector2(0f, 390f), new Vector2(StoryArt.Width, StoryArt.Height));
        }

        return pages.AddComponent<story>(s =>
        {
            s.switchingTime = SwitchingTime;
            s.hideIfDisplayed = true;
        });
    }
}
