using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Language;

namespace Zibor.Game.UI;

/// <summary>
/// The pieces the game's windows, panels and menus are built from: canvases and laid-out objects,
/// bold texts (plain or translated by their object's name), pictures that let taps through, plates
/// with their shadow, the dim behind a window and the lit buttons. It knows the engine, the
/// translations and the art only, so every builder, whatever its folder, can use it.
/// </summary>
public static class WindowKit
{
    /// <summary>The dim laid over the screen behind a window.</summary>
    public static readonly Color DimColor = new(0.02f, 0.01f, 0.06f, 0.72f);

    /// <summary>The warm white of the windows' texts.</summary>
    public static readonly Color TextColor = Color.FromHex("#FFF4D6");

    /// <summary>The gold of the windows' titles and figures.</summary>
    public static readonly Color GoldText = Color.FromHex("#FFD56B");

    /// <summary>A full-screen canvas drawn in <paramref name="order"/>, a root of the scene being built.</summary>
    public static GameObject Canvas(string name, int order)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>(c => c.SortingOrder = order);
        UIRect.Of(go).Stretch();
        return go;
    }

    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    /// <summary>A child laid out as <see cref="UIRect.Place"/> lays out: its pivot at the anchor.</summary>
    public static GameObject Placed(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Child(parent, name);
        UIRect.Of(go).Place(anchor, position, size);
        return go;
    }

    /// <summary>A child filling its parent, its edges <paramref name="inset"/> pixels in.</summary>
    public static GameObject Stretched(GameObject parent, string name, float inset = 0f)
    {
        var go = Child(parent, name);
        UIRect.Of(go).Stretch(inset);
        return go;
    }

    /// <summary>Lays <paramref name="go"/> out with its centre at <paramref name="centre"/> from an anchor point of its parent.</summary>
    public static UIRect Put(GameObject go, Vector2 anchor, Vector2 centre, Vector2 size)
    {
        var rect = UIRect.Of(go).Place(anchor, centre, size);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        return rect;
    }

    /// <summary>A bold text that takes no taps, in a box placed as <see cref="Placed"/> places.</summary>
    public static UIText Label(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, HorizontalOverflow overflow = HorizontalOverflow.Overflow)
    {
        var go = Placed(parent, name, anchor, position, box);
        return go.AddComponent<UIText>(t => Style(t, text, size, color, alignment, overflow));
    }

    /// <summary>
    /// A label in the language in use, its object named by <paramref name="key"/> and tagged, so the
    /// data object translates it again when the language changes.
    /// </summary>
    public static UIText Key(GameObject parent, string key, float size, Vector2 anchor, Vector2 position, Vector2 box, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, HorizontalOverflow overflow = HorizontalOverflow.Overflow)
    {
        var label = Label(parent, key, DATADDOL.Text(key), size, anchor, position, box, color, alignment, overflow);
        label.GameObject.Tag = DATADDOL.I18NTag;
        return label;
    }

    /// <summary>
    /// The text becomes the translation of its object's name whenever it is shown; tagged, so a
    /// change of language translates it again too.
    /// </summary>
    public static UIText Translated(UIText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.GameObject.Tag = DATADDOL.I18NTag;
        text.GameObject.AddComponent<TranslatedLabel>();
        return text;
    }

    /// <summary>The text shrinks, down to <paramref name="minSize"/>, to fit its box; it never grows past its size.</summary>
    public static UIText Fit(UIText text, float minSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.BestFit = true;
        text.MinFontSize = minSize;
        text.MaxFontSize = text.FontSize;
        return text;
    }

    /// <summary>The windows' text: bold, taking no taps.</summary>
    public static void Style(UIText t, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, HorizontalOverflow overflow = HorizontalOverflow.Overflow)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.Text = text;
        t.FontSize = size;
        t.FontStyle = FontStyle.Bold;
        t.Alignment = alignment;
        t.HorizontalOverflow = overflow;
        t.Color = color;
        t.RaycastTarget = false;
    }

    /// <summary>Shows <paramref name="sprite"/> and lets the taps through to what is under it.</summary>
    public static void Quiet(UIImage image, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Sprite = sprite;
        image.RaycastTarget = false;
    }

    /// <summary>A picture that takes no taps, placed as <see cref="Placed"/> places.</summary>
    public static UIImage Picture(GameObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size) =>
        Placed(parent, name, anchor, position, size).AddComponent<UIImage>(i => Quiet(i, sprite));

    /// <summary>A picture that takes no taps, filling its parent.</summary>
    public static UIImage Fill(GameObject parent, string name, Sprite sprite) =>
        Stretched(parent, name).AddComponent<UIImage>(i => Quiet(i, sprite));

    /// <summary>A square icon centred at <paramref name="position"/>, its proportions kept, taking no taps.</summary>
    public static UIImage Icon(GameObject parent, string name, Sprite sprite, Vector2 position, float size)
    {
        var go = Placed(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        return go.AddComponent<UIImage>(img =>
        {
            Quiet(img, sprite);
            img.PreserveAspect = true;
        });
    }

    /// <summary>
    /// The picture of a plate or a button behind everything else of <paramref name="panel"/>, its
    /// shadow reaching <see cref="HudArt.ShadowMargin"/> pixels past the panel's edges.
    /// </summary>
    public static UIImage Backing(GameObject panel, Sprite sprite, string name = "Back", bool takesTaps = false) =>
        Stretched(panel, name, -HudArt.ShadowMargin).AddComponent<UIImage>(img =>
        {
            img.Sprite = sprite;
            img.RaycastTarget = takesTaps;
        });

    /// <summary>A panel placed as <see cref="Placed"/> places, on a plate drawn with <paramref name="sprite"/>.</summary>
    public static GameObject Plate(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite)
    {
        var panel = Placed(parent, name, anchor, position, size);
        Backing(panel, sprite);
        return panel;
    }

    /// <summary>A layer of <paramref name="color"/> over the whole parent; unless told otherwise it takes the taps meant for what lies under it.</summary>
    public static UIImage Shade(GameObject parent, Color color, string name = "Dim", bool takesTaps = true) =>
        Stretched(parent, name).AddComponent<UIImage>(img =>
        {
            img.Color = color;
            img.RaycastTarget = takesTaps;
        });

    /// <summary>
    /// A full-screen window under <paramref name="parent"/>: a dim that takes the taps meant for the
    /// screen behind it, and a plate of <paramref name="size"/> pixels drawn with <paramref name="plateSprite"/>
    /// (its shadow reaching past the plate), <paramref name="offset"/> from the centre.
    /// </summary>
    public static (GameObject Window, GameObject Plate) DimmedPlate(GameObject parent, string name, Vector2 offset, Vector2 size, Sprite plateSprite)
    {
        var window = Stretched(parent, name);
        Shade(window, DimColor);
        var plate = Plate(window, "Plate", new Vector2(0.5f, 0.5f), offset, size, plateSprite);
        return (window, plate);
    }

    /// <summary>
    /// The object of a lit button of <paramref name="color"/>, placed as <see cref="Placed"/> places,
    /// and its face (the graphic its <see cref="UIButton"/> tints); the label and the button are the caller's.
    /// </summary>
    public static (GameObject Button, UIImage Face) LitFace(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var go = Placed(parent, name, anchor, position, size);
        var face = Backing(go, SaveMeArt.Button((int)size.X, (int)size.Y, color), "Face", takesTaps: true);
        return (go, face);
    }

    /// <summary>A lit button centred at <paramref name="position"/>, its white label the translation of <paramref name="key"/> whenever it is shown.</summary>
    public static UIButton Button(GameObject parent, string name, string key, Vector2 position, Color color, Vector2 size)
    {
        var (go, face) = LitFace(parent, name, new Vector2(0.5f, 0.5f), position, size, color);
        Translated(Label(go, key, key, 48f, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(30f, 20f), Color.White));
        return go.AddComponent<UIButton>(b => b.TargetGraphic = face);
    }

    /// <summary>A round gold-rimmed button of <paramref name="diameter"/> pixels: the back arrow, or the close cross.</summary>
    public static UIButton RoundButton(GameObject parent, string name, Vector2 anchor, Vector2 position, float diameter, bool close)
    {
        var go = Placed(parent, name, anchor, position, new Vector2(diameter, diameter));
        var face = Stretched(go, "Face", -MapArt.Margin).AddComponent<UIImage>(i => i.Sprite = MapArt.RoundButton((int)diameter, close));
        return go.AddComponent<UIButton>(b => b.TargetGraphic = face);
    }
}
