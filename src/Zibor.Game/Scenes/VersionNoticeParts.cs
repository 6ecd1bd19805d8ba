using System.Numerics;
using Zibor.Engine.Configuration;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Language;

namespace Zibor.Game.Scenes;

/// <summary>
/// The new-version notice: a banner along the bottom of the screen with a download button. It
/// decides when its scene starts whether it stays (the server publishes another version).
/// </summary>
public static class VersionNoticeParts
{
    public const string NoticeName = "NewVersionNotice";

    private static readonly Color TextColor = Color.FromHex("#FFF4D6");
    private static readonly Color Title = Color.FromHex("#FFD56B");

    /// <summary>
    /// Builds the notice under <paramref name="canvas"/> and returns its object (it carries the
    /// <see cref="DownloadNow"/>); its button opens the build's new-version page.
    /// </summary>
    public static GameObject Build(Transform canvas, Settings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        settings ??= GameRuntime.Current.Settings;
        var notice = Child(canvas.GameObject, NoticeName);
        UIRect.Of(notice).Place(new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(1400f, 190f));
        var back = Child(notice, "Back");
        UIRect.Of(back).Stretch(-HudArt.ShadowMargin);
        back.AddComponent<UIImage>(img => img.Sprite = HudArt.Plate(1400, 190, 36));

        // The texts sit on the reading side, the button on the other: the row mirrors right to left.
        var row = Child(notice, "Row");
        UIRect.Of(row).Stretch();
        row.AddComponent<LanguageInverser>();
        Label(row, "NewVersion", 50f, new Vector2(40f, 34f), Title);
        Label(row, "NewVersionHint", 36f, new Vector2(40f, -36f), TextColor);

        var button = Child(row, "Download");
        UIRect.Of(button).Place(new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(360f, 110f));
        var face = Child(button, "Face").AddComponent<UIImage>(img => img.Sprite = SaveMeArt.Button(360, 110, Color.FromHex("#3FAE5E")));
        UIRect.Of(face.GameObject).Stretch(-HudArt.ShadowMargin);
        var text = Child(button, "DownloadNow");
        text.Tag = DATADDOL.I18NTag;
        UIRect.Of(text).Stretch();
        text.AddComponent<UIText>(t => Style(t, DATADDOL.Text("DownloadNow"), 48f, TextAnchor.MiddleCenter, TextColor));

        var download = notice.AddComponent<DownloadNow>(d => d.newVersionPageUrl = settings.GetString(BuildSettings.NewVersionPageUrl));
        button.AddComponent<UIButton>(b => b.TargetGraphic = face).OnClick.AddPersistentListener(download.OpenDownloadLink);
        return notice;
    }

    private static void Label(GameObject parent, string key, float size, Vector2 position, Color color)
    {
        var go = Child(parent, key);
        go.Tag = DATADDOL.I18NTag;
        UIRect.Of(go).Place(new Vector2(0f, 0.5f), position, new Vector2(960f, size * 1.4f)).Pivot = new Vector2(0f, 0.5f);
        // Under the mirrored row a left-aligned line ends at the reading side, as Arabic wants.
        go.AddComponent<UIText>(t => Style(t, DATADDOL.Text(key), size, TextAnchor.MiddleLeft, color));
    }

    private static void Style(UIText t, string text, float size, TextAnchor alignment, Color color)
    {
        t.Text = text;
        t.FontSize = size;
        t.FontStyle = FontStyle.Bold;
        t.Alignment = alignment;
        t.HorizontalOverflow = HorizontalOverflow.Overflow;
        t.Color = color;
        t.RaycastTarget = false;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }
}
