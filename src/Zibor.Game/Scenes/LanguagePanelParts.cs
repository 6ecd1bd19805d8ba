using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Language;

namespace Zibor.Game.Scenes;

/// <summary>
/// The first-launch language panel: a dimmed screen, a plate with the four languages, each named
/// in its own language, and a continue button that saves the pick. It hides itself when a language
/// was chosen before.
/// </summary>
public static class LanguagePanelParts
{
    public const string PanelName = "LanguagePanel";

    private static readonly Color TextColor = Color.FromHex("#FFF4D6");
    private static readonly Color Title = Color.FromHex("#FFD56B");
    private static readonly Color Dim = WindowKit.DimColor;
    private static readonly Color ButtonColor = Color.FromHex("#6A5ACD");
    private static readonly Color ContinueColor = Color.FromHex("#3FAE5E");
    private static readonly Color Ring = Color.FromHex("#FFD56B");

    private static readonly (languagePanelController.Language Lang, Vector2 At)[] Buttons =
    [
        (languagePanelController.Language.english, new Vector2(-250f, 110f)),
        (languagePanelController.Language.arabic, new Vector2(250f, 110f)),
        (languagePanelController.Language.french, new Vector2(-250f, -50f)),
        (languagePanelController.Language.spanish, new Vector2(250f, -50f)),
    ];

    /// <summary>
    /// Builds the panel under <paramref name="canvas"/> (a canvas of the scene being built, or any
    /// object under one) and returns the panel's object, which carries the <see cref="languagePanelController"/>.
    /// </summary>
    public static GameObject Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var panel = Child(canvas.GameObject, PanelName);
        UIRect.Of(panel).Stretch();
        // The dim takes every tap meant for the screen behind the panel.
        panel.AddComponent<UIImage>(img => img.Color = Dim);

        var plate = Child(panel, "Plate");
        UIRect.Of(plate).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100f, 760f));
        var back = Child(plate, "Back");
        UIRect.Of(back).Stretch(-HudArt.ShadowMargin);
        back.AddComponent<UIImage>(img =>
        {
            img.Sprite = HudArt.Plate(1100, 760, 40);
            img.RaycastTarget = false;
        });

        Label(plate, "ChooseLanguage", 72f, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1000f, 100f), tagged: true).Color = Title;

        var grid = Child(plate, "Languages");
        UIRect.Of(grid).Stretch();
        grid.AddComponent<LanguageInverser>();
        foreach (var (lang, at) in Buttons)
        {
            LanguageButton(grid, lang, at);
        }

        var (continueButton, continueLabel) = ContinueButton(plate);
        return panel.AddComponent<languagePanelController>(c =>
        {
            c.btnContinue = continueButton;
            c.textBtn = continueLabel;
        }).GameObject;
    }

    private static void LanguageButton(GameObject parent, languagePanelController.Language lang, Vector2 at)
    {
        var go = Child(parent, "Btn" + lang);
        UIRect.Of(go).Place(new Vector2(0.5f, 0.5f), at, new Vector2(440f, 124f));
        var ring = Child(go, "Chosen");
        UIRect.Of(ring).Stretch(-HudArt.ShadowMargin - 10f);
        ring.AddComponent<UIImage>(img =>
        {
            img.Sprite = SaveMeArt.Button(460, 144, Ring);
            img.RaycastTarget = false;
        });
        ring.SetActive(false);

        var face = Child(go, "Face").AddComponent<UIImage>(img => img.Sprite = SaveMeArt.Button(440, 124, ButtonColor));
        UIRect.Of(face.GameObject).Stretch(-HudArt.ShadowMargin);
        // Named by the language so the label can be found; set by the button itself, not by tag.
        var label = Label(go, "Label", 54f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 110f), tagged: false);
        go.AddComponent<UIButton>(b => b.TargetGraphic = face);
        go.AddComponent<BtnLanguage>(b =>
        {
            b.lang = lang;
            b.btnText = label;
            b.chosenMark = ring;
        });
    }

    private static (UIButton Button, UIButton Label) ContinueButton(GameObject plate)
    {
        var go = Child(plate, "BtnContinue");
        UIRect.Of(go).Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(440f, 116f));
        var face = Child(go, "Face").AddComponent<UIImage>(img => img.Sprite = SaveMeArt.Button(440, 116, ContinueColor));
        UIRect.Of(face.GameObject).Stretch(-HudArt.ShadowMargin);
        var text = Label(go, "Continue", 56f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 100f), tagged: true);
        var labelButton = text.GameObject.AddComponent<UIButton>(b =>
        {
            b.TargetGraphic = text;
            b.Interactable = false;
        });
        var button = go.AddComponent<UIButton>(b =>
        {
            b.TargetGraphic = face;
            b.Interactable = false;
        });
        button.OnClick.AddPersistentListener(() => go.GetComponentInParent<languagePanelController>()?.OnBtnContinueClick());
        return (button, labelButton);
    }

    private static UIText Label(GameObject parent, string name, float size, Vector2 anchor, Vector2 position, Vector2 box, bool tagged)
    {
        var go = Child(parent, name);
        if (tagged)
        {
            go.Tag = DATADDOL.I18NTag;
        }

        UIRect.Of(go).Place(anchor, position, box);
        return go.AddComponent<UIText>(t =>
        {
            t.Text = tagged ? DATADDOL.Text(name) : "";
            t.FontSize = size;
            t.FontStyle = FontStyle.Bold;
            t.Alignment = TextAnchor.MiddleCenter;
            t.HorizontalOverflow = HorizontalOverflow.Overflow;
            t.Color = TextColor;
            t.RaycastTarget = false;
        });
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }
}
