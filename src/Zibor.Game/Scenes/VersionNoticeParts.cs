using System.Numerics;
using Zibor.Engine.Configuration;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Language;
using Zibor.Game.UI;

namespace Zibor.Game.Scenes;

/// <summary>
/// The new-version notice: a banner along the bottom of the screen with a download button. It
/// decides when its scene starts whether it stays (the server publishes another version).
/// </summary>
public static class VersionNoticeParts
{
    public const string NoticeName = "NewVersionNotice";

    /// <summary>
    /// Builds the notice under <paramref name="canvas"/> and returns its object (it carries the
    /// <see cref="DownloadNow"/>); its button opens the build's new-version page.
    /// </summary>
    public static GameObject Build(Transform canvas, Settings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        settings ??= GameRuntime.Current.Settings;
        var notice = WindowKit.Placed(canvas.GameObject, NoticeName, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(1400f, 190f));
        WindowKit.Backing(notice, HudArt.Plate(1400, 190, 36), takesTaps: true);

        // The texts sit on the reading side, the button on the other: the row mirrors right to left.
        var row = WindowKit.Stretched(notice, "Row");
        row.AddComponent<LanguageInverser>();
        Label(row, "NewVersion", 50f, new Vector2(40f, 34f), WindowKit.GoldText);
        Label(row, "NewVersionHint", 36f, new Vector2(40f, -36f), WindowKit.TextColor);

        var (button, face) = WindowKit.LitFace(row, "Download", new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(360f, 110f), Color.FromHex("#3FAE5E"));
        var text = WindowKit.Stretched(button, "DownloadNow");
        text.Tag = DATADDOL.I18NTag;
        text.AddComponent<UIText>(t => WindowKit.Style(t, DATADDOL.Text("DownloadNow"), 48f, WindowKit.TextColor));

        var download = notice.AddComponent<DownloadNow>(d => d.newVersionPageUrl = settings.GetString(BuildSettings.NewVersionPageUrl));
        button.AddComponent<UIButton>(b => b.TargetGraphic = face).OnClick.AddPersistentListener(download.OpenDownloadLink);
        return notice;
    }

    // Under the mirrored row a left-aligned line ends at the reading side, as Arabic wants.
    private static void Label(GameObject parent, string key, float size, Vector2 position, Color color) =>
        WindowKit.Key(parent, key, size, new Vector2(0f, 0.5f), position, new Vector2(960f, size * 1.4f), color, TextAnchor.MiddleLeft);
}
