using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Language;
using Zibor.Game.UI;

namespace Zibor.Game.Scenes;

/// <summary>
/// The first-launch language panel: a dimmed screen, a plate with the four languages, each named
/// in its own language, and a continue button that saves the pick. It hides itself when a language
/// was chosen before.
/// </summary>
public static class LanguagePanelParts
{
    public const string PanelName = "LanguagePanel";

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
        var panel = WindowKit.Stretched(canvas.GameObject, PanelName);
        // The dim takes every tap meant for the screen behind the panel.
        panel.AddComponent<UIImage>(img => img.Color = Dim);

        var plate = WindowKit.Plate(panel, "Plate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100f, 760f), HudArt.Plate(1100, 760, 40));
        WindowKit.Key(plate, "ChooseLanguage", 72f, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1000f, 100f), WindowKit.GoldText);

        var grid = WindowKit.Stretched(plate, "Languages");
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
        var go = WindowKit.Placed(parent, "Btn" + lang, new Vector2(0.5f, 0.5f), at, new Vector2(440f, 124f));
        var ring = WindowKit.Stretched(go, "Chosen", -HudArt.ShadowMargin - 10f);
        ring.AddComponent<UIImage>(img => WindowKit.Quiet(img, SaveMeArt.Button(460, 144, Ring)));
        ring.SetActive(false);

        var face = WindowKit.Backing(go, SaveMeArt.Button(440, 124, ButtonColor), "Face", takesTaps: true);
        // Named by the language so the label can be found; set by the button itself, not by tag.
        var label = WindowKit.Label(go, "Label", "", 54f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 110f), WindowKit.TextColor);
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
        var (go, face) = WindowKit.LitFace(plate, "BtnContinue", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(440f, 116f), ContinueColor);
        var text = WindowKit.Key(go, "Continue", 56f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 100f), WindowKit.TextColor);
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
}
