using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Language;
using static Zibor.Game.UI.WindowKit;

namespace Zibor.Game.Scenes;

/// <summary>
/// The pieces of the menu screens, on top of the window kit: the dusk town behind the menus, the
/// menus' plates and dim, translated labels, pill buttons and round icon buttons that light up
/// under the pointer or the keyboard focus and sink while pressed.
/// </summary>
public static class MenuWidgets
{
    /// <summary>The tag of texts the data object translates at each scene load, their object name being the key.</summary>
    public const string TranslatedTag = DATADDOL.I18NTag;

    public const float PillHeight = 112f;

    public static readonly Color TextColor = Color.FromHex("#FFF4DC");
    public static readonly Color TitleColor = GoldText;

    /// <summary>A main camera with the dusk colour behind everything.</summary>
    public static void Camera()
    {
        var camera = new GameObject("Main Camera") { Tag = Zibor.Engine.Rendering.Camera.MainCameraTag };
        camera.AddComponent<Camera>(c => c.BackgroundColor = Color.FromHex("#2b1d4a"));
    }

    /// <summary>The town at dusk across the whole canvas: sky, hills, the town's roofs, lanterns and the street.</summary>
    public static void DuskTown(GameObject canvas, bool withStreet = true)
    {
        Picture(canvas, "Sky", RunArt.SkyDusk, Vector2.Zero, Vector2.One);
        Strip(canvas, "FarHills", RunArt.FarHills, withStreet ? 230f : 180f);
        Strip(canvas, "Town", RunArt.Town, withStreet ? 110f : 60f);
        var lanterns = RunArt.Lanterns;
        var top = Child(canvas, "Lanterns");
        Put(top, new Vector2(0.5f, 1f), new Vector2(0f, -(lanterns.Height / 2f) - 4f), new Vector2(1920f, lanterns.Height));
        top.AddComponent<UIImage>(i => Quiet(i, lanterns));
        if (withStreet)
        {
            Strip(canvas, "Street", RunArt.GroundTile, -120f);
        }
    }

    /// <summary>A see-through dark layer over the whole canvas that takes the pointer, so what lies under a window cannot be clicked.</summary>
    public static GameObject Dim(GameObject parent) => Shade(parent, DimColor).GameObject;

    /// <summary>A dark plate with a gold rim, centred on <paramref name="position"/> from the anchor.</summary>
    public static GameObject Plate(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var plate = Child(parent, name);
        Put(plate, anchor, position, size);
        // Two layers of the HUD's see-through plate: a window reads clearly over whatever is behind it.
        var sprite = HudArt.Plate((int)size.X, (int)size.Y, 40);
        Backing(plate, sprite, "Back", takesTaps: true);
        Backing(plate, sprite, "Front");
        return plate;
    }

    /// <summary>
    /// A translated text: its object is named by its key and tagged for the data object, which
    /// translates it again when the language changes; it starts in the language in use.
    /// </summary>
    public static UIText Label(GameObject parent, string key, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Key(parent, key, size, anchor, position, box, TextColor, alignment, HorizontalOverflow.Wrap);
        UIRect.Of(text.GameObject).Pivot = new Vector2(0.5f, 0.5f);
        return text;
    }

    /// <summary>A lit pill button with a translated label and, when given, an icon at its left end.</summary>
    public static UIButton Pill(GameObject parent, string name, string key, Color color, Vector2 anchor, Vector2 position, float width, MenuArt.Icon? icon = null, float height = PillHeight)
    {
        var go = Child(parent, name);
        Put(go, anchor, position, new Vector2(width, height));
        var face = Face(go, MenuArt.Button((int)width, (int)height, color), new Vector2(width, height));
        // The icon leads the reading: at the left end, at the right in a right-to-left language.
        var content = Child(go, "Content");
        Put(content, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        content.AddComponent<LanguageInverser>();
        var textLeft = 0f;
        if (icon is { } kind)
        {
            var size = height * 0.62f;
            var img = Child(content, "Icon");
            Put(img, new Vector2(0f, 0.5f), new Vector2((height * 0.5f) + 4f, 0f), new Vector2(size, size));
            img.AddComponent<UIImage>(i => Quiet(i, MenuArt.IconSprite(kind, (int)size)));
            textLeft = height * 0.45f;
        }

        Label(content, key, height * 0.42f, new Vector2(0.5f, 0.5f), new Vector2(textLeft, 2f), new Vector2(width - (textLeft * 2f) - 40f, height - 12f));
        return Selectable(go, face, width, height);
    }

    /// <summary>A round gold-rimmed button showing an icon.</summary>
    public static UIButton Round(GameObject parent, string name, MenuArt.Icon icon, Color color, Vector2 anchor, Vector2 position, float diameter = 120f)
    {
        var go = Child(parent, name);
        Put(go, anchor, position, new Vector2(diameter, diameter));
        var face = Face(go, MenuArt.RoundButton((int)diameter, color), new Vector2(diameter, diameter));
        var img = Child(go, "Icon");
        Put(img, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter * 0.62f, diameter * 0.62f));
        img.AddComponent<UIImage>(i => Quiet(i, MenuArt.IconSprite(icon, (int)(diameter * 0.62f))));
        return Selectable(go, face, diameter, diameter);
    }

    /// <summary>A small translated caption under a round button.</summary>
    public static UIText Caption(UIButton button, string key)
    {
        ArgumentNullException.ThrowIfNull(button);
        var size = UIRect.Of(button.GameObject).SizeDelta;
        return Label(button.GameObject, key, 30f, new Vector2(0.5f, 0f), new Vector2(0f, -30f), new Vector2(size.X + 160f, 44f));
    }

    /// <summary>A picture stretched between two anchors of the parent.</summary>
    public static UIImage Picture(GameObject parent, string name, Sprite sprite, Vector2 anchorMin, Vector2 anchorMax)
    {
        var go = Child(parent, name);
        go.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.SizeDelta = Vector2.Zero;
        });
        return go.AddComponent<UIImage>(i => Quiet(i, sprite));
    }

    private static void Strip(GameObject canvas, string name, Sprite sprite, float bottom)
    {
        var go = Child(canvas, name);
        Put(go, new Vector2(0.5f, 0f), new Vector2(0f, bottom + (sprite.Height / 2f)), new Vector2(1920f, sprite.Height));
        go.AddComponent<UIImage>(i => Quiet(i, sprite));
    }

    private static UIImage Face(GameObject button, Sprite sprite, Vector2 size)
    {
        var glow = Child(button, "HoverGlow");
        Put(glow, new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(72f, 72f));
        glow.AddComponent<UIImage>(i => Quiet(i, MenuArt.HoverGlow((int)size.X, (int)size.Y)));
        glow.SetActive(false);
        return Backing(button, sprite, "Face", takesTaps: true);
    }

    private static UIButton Selectable(GameObject go, UIImage face, float width, float height)
    {
        var button = go.AddComponent<UIButton>(b =>
        {
            b.TargetGraphic = face;
            b.PressedColor = new Color(0.8f, 0.76f, 0.72f);
        });
        go.AddComponent<ButtonLook>(l =>
        {
            l.button = button;
            l.glow = go.Transform.Find("HoverGlow")?.GameObject;
        });
        return button;
    }
}

/// <summary>A menu button's feedback: a warm glow while hovered or focused, a slight sink while pressed.</summary>
public sealed class ButtonLook : Component
{
    public UISelectable? button;

    public GameObject? glow;

    protected override void Update()
    {
        if (button is null)
        {
            return;
        }

        glow?.SetActive(button.IsHighlighted);
        var scale = button.IsPressed ? 0.95f : button.IsHighlighted ? 1.04f : 1f;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
