/*
 * Runs the language choice from end to end in a headless world: picking on the panel, saving,
 * loading at launch and translating tagged texts. Most tests launch a LanguageWorld without a
 * server, act through the panel, the store or a scene load, and then read the texts on screen. The
 * current language lives in the one DATADDOL object, which outlasts scene loads, while the
 * preference store carries the confirmed choice to the next launch.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Runtime;
using Zibor.Engine.Scenes;
using Zibor.Engine.Storage;
using Zibor.Engine.Text;
using Zibor.Engine.UI;
using Zibor.Game.Language;

namespace Zibor.Game.Tests.Language;

public sealed class LanguageChoiceTests
{
    /// <summary>
    /// Finds the key's position in the shipped Arabic table and shapes the value at the same
    /// position, since keys and values are parallel lists. A key that is not there gives index -1
    /// and throws, so a typing slip cannot pass as a match.
    /// </summary>
    private static string Arabic(string key) => ArabicShaper.Shape(Translations.Load("arabic").values[Translations.Load("arabic").keys.IndexOf(key)]);

    [Fact]
    public void Picking_arabic_applies_and_mirrors_at_once_and_only_continue_saves_it()
    {
        using var world = new LanguageWorld(server: null).Launch();
        var panel = LanguageWorld.Find<languagePanelController>();
        var side = LanguageWorld.TextOf("Restart");
        Assert.Equal("Restart", side.Text);
        Assert.False(panel.btnContinue!.Interactable);

        panel.SetLanguageTo(languagePanelController.Language.arabic);

        Assert.Equal(Arabic("Restart"), side.Text);
        Assert.Equal(Arabic("GameOver"), LanguageWorld.TextOf("GameOver").Text);
        Assert.Equal((-1f, TextAnchor.UpperRight), (side.Transform.LocalScale.X, side.Alignment));
        Assert.True(panel.btnContinue.Interactable);
        // The picked button is disabled, so its disabled colour must equal its normal one or the
        // choice would look greyed out.
        Assert.False(panel.textBtn!.Enabled);
        Assert.Equal(panel.textBtn.NormalColor, panel.textBtn.DisabledColor);
        Assert.Equal("", world.Store.GetString(DATADDOL.LanguagePreference));

        panel.OnBtnContinueClick();
        Assert.Equal("arabic", world.Store.GetString(DATADDOL.LanguagePreference));
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_panel_buttons_read_in_their_own_language_and_a_click_picks()
    {
        using var world = new LanguageWorld(server: null).Launch();
        // Inactive objects are included, so the buttons are found whether or not the panel is
        // showing.
        var buttons = GameRuntime.Current.FindObjectsOfType<BtnLanguage>(includeInactive: true);
        Assert.Equal(
            ["English", ArabicShaper.Shape("العربية"), "Français", "Español"],
            buttons.Select(b => b.btnText!.Text));

        var french = buttons.Single(b => b.lang == languagePanelController.Language.french);
        ClickCentre(world, french.GameObject);

        Assert.Equal("french", world.Data.currentLanguage);
        Assert.Equal("Recommencer", LanguageWorld.TextOf("Restart").Text);
        Assert.True(french.chosenMark!.ActiveSelf);

        // Right to left the grid is mirrored: English sits on the right and is found there.
        var arabic = buttons.Single(b => b.lang == languagePanelController.Language.arabic);
        var english = buttons.Single(b => b.lang == languagePanelController.Language.english);
        // Taken before Arabic is picked, as the rectangle moves when the grid is mirrored.
        var englishLeft = english.GetComponent<UIRect>()!.Rect.Center.X;
        ClickCentre(world, arabic.GameObject);
        Assert.True(english.GetComponent<UIRect>()!.Rect.Center.X > englishLeft);
        ClickCentre(world, english.GameObject);
        Assert.Equal("english", world.Data.currentLanguage);
        Assert.False(french.chosenMark.ActiveSelf);
    }

    [Fact]
    public void A_confirmed_language_loads_at_the_next_launch_without_the_panel()
    {
        var store = new MemoryPreferences();
        // The choice must be in the store before the world launches, because launching is what
        // reads it.
        store.SetString(DATADDOL.LanguagePreference, "spanish");
        using var world = new LanguageWorld(store, server: null).Launch();

        Assert.Equal("Reiniciar", LanguageWorld.TextOf("Restart").Text);
        Assert.False(LanguageWorld.Find<languagePanelController>().GameObject.ActiveSelf);
    }

    /// <summary>
    /// The three cases are an unknown name, a path that leads out of a folder, and a name that
    /// differs from the shipped one only in its capital letter.
    /// </summary>
    [Theory]
    [InlineData("klingon")]
    [InlineData("../settings")]
    [InlineData("English")]
    public void A_saved_language_without_a_shipped_file_reads_english(string saved)
    {
        var store = new MemoryPreferences();
        store.SetString(DATADDOL.LanguagePreference, saved);
        using var world = new LanguageWorld(store, server: null).Launch();

        Assert.Equal("english", world.Data.currentLanguage);
        Assert.Equal("Restart", LanguageWorld.TextOf("Restart").Text);
    }

    [Fact]
    public void Every_scene_load_retranslates_and_a_missing_key_shows_itself()
    {
        var store = new MemoryPreferences();
        store.SetString(DATADDOL.LanguagePreference, "french");
        using var world = new LanguageWorld(store, server: null).Launch();

        SceneManager.LoadScene("Second");
        // The new scene's texts are looked up only after a frame has run with it.
        world.Host.Step();

        Assert.Equal("Retour", LanguageWorld.TextOf("Back").Text);
        Assert.Equal("NoSuchKeyNOT Contained", LanguageWorld.TextOf("NoSuchKey").Text);
    }

    [Fact]
    public void Get_key_shapes_arabic_tables_and_the_arabic_key_everywhere()
    {
        var english = Translations.Load("english");
        // The Arabic name of the language is shaped even when it comes from the English table,
        // because the panel shows it in every language.
        Assert.Equal(ArabicShaper.Shape("العربية"), english.GetKey("arabic"));
        Assert.Equal("English", english.GetKey("english"));
        Assert.Equal("nopeNOT Contained", english.GetKey("nope"));

        // Shaping stores the text in drawing order from left to right: the letters come out
        // reversed, alef first and meem last, and the number ahead of them keeps its own order, 1
        // then 2. The repeated key checks which value is returned.
        var table = new I18N { isArabic = true, keys = ["a", "a"], values = ["مَرحبا 12", "second"] };
        // Marks dropped, digits Arabic-Indic, the first occurrence wins.
        Assert.Equal("\u0661\u0662 \uFE8E\uFE92\uFEA3\uFEAE\uFEE3", table.GetKey("a"));
    }

    [Fact]
    public void A_translator_retranslates_when_its_popup_shows_again()
    {
        using var world = new LanguageWorld(server: null).Launch();
        var popup = new GameObject("popup");
        popup.AddComponent<Translator>();
        var title = LanguageWorld.TextOf("GameOver");
        popup.SetActive(false);

        // A text set by hand meanwhile (or a language loaded without a retranslation) is put right.
        world.Data.i18n = Translations.Load("spanish");
        // Replacing the table alone touches no text, so the title still holds the English value
        // here.
        Assert.Equal("Game over", title.Text);
        // The popup has no texts of its own; enabling its Translator also updates the title, which
        // lies outside it.
        popup.SetActive(true);
        Assert.Equal("Fin del juego", title.Text);
    }

    [Fact]
    public void The_data_object_exists_once_and_survives_scene_loads()
    {
        using var world = new LanguageWorld(server: null).Launch();
        var first = world.Data;

        // Loading the first scene runs its builder again, which asks for a data object a second
        // time; the one already there has to win.
        SceneManager.LoadScene("First");
        world.Host.Step(2);

        Assert.Same(first, DATADDOL.instance);
        Assert.Single(GameRuntime.Current.FindObjectsOfType<DATADDOL>(includeInactive: true));
    }

    private static void ClickCentre(LanguageWorld world, GameObject target)
    {
        // The rectangle is read at the moment of the click, so the tap still lands after mirroring
        // has moved the button. Tapping through the host also tests layout and hit finding, which
        // a direct call to the handler would skip.
        var centre = target.GetComponent<UIRect>()!.Rect.Center;
        world.Host.Tap(new Vector2(centre.X, centre.Y));
    }
}
