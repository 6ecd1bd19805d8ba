/*
 * Covers the comparison of the build's version with the published one, the notice that depends on
 * it, and the day label in three languages. Each test builds a TestGame first, then a DATADDOL
 * object that carries the version data or the translation table, then the object under test. The
 * notice makes its decision in a frame, so the published version has to be set before the host
 * steps with the notice in place. Opened pages are read back from the platform's OpenedUrls.
 */
using Zibor.Engine.Core;
using Zibor.Game.Language;
using Zibor.Game.Run;

namespace Zibor.Game.Tests.Language;

public sealed class VersionNoticeTests
{
    /// <summary>
    /// The comparison is exact: a trailing space or a different letter case already makes another
    /// version.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "1.0.0", true)]
    [InlineData("1.0.0", "1.0.1", false)]
    [InlineData("1.0.0", "1.0.0 ", false)]
    [InlineData("v1.0.0", "V1.0.0", false)]
    [InlineData("", "2.0.0", true)]
    [InlineData("1.0.0", "", true)]
    public void The_version_is_valid_when_unknown_or_exactly_the_same(string build, string server, bool valid)
    {
        using var game = new TestGame();
        var data = new GameObject("data").AddComponent<DATADDOL>(d => d.currVersion = build);
        data.jsonResults.versionCurr = server;
        // Matches no build in the cases, so reading this field instead of versionCurr would turn
        // the equal pair invalid and fail.
        data.jsonResults.versionCurrIos = "9.9.9";

        Assert.Equal(valid, data.IsValidVersion);
    }

    [Theory]
    [InlineData("1.0.0", true)]
    [InlineData("1.1.0", false)]
    public void The_notice_decides_once_when_its_scene_starts(string published, bool hidden)
    {
        using var game = new TestGame();
        var data = new GameObject("data").AddComponent<DATADDOL>(d => d.currVersion = "1.0.0");
        game.Host.Step();
        data.jsonResults.versionCurr = published;
        // The published version is already set here, because the next step is the one in which the
        // notice decides.
        var notice = new GameObject("notice").AddComponent<DownloadNow>(n => n.newVersionPageUrl = "https://zibor.test/new");
        game.Host.Step();
        Assert.Equal(hidden, !notice.GameObject.ActiveSelf);

        // A later answer does not bring it back or take it away until the scene loads again.
        data.jsonResults.versionCurr = hidden ? "2.0.0" : "1.0.0";
        // The new answer is the opposite of the first, so a notice that compared again would flip
        // its state in this frame.
        game.Host.Step();
        Assert.Equal(hidden, !notice.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_data_object_no_notice_shows()
    {
        using var game = new TestGame();
        var notice = new GameObject("notice").AddComponent<DownloadNow>();
        game.Host.Step();
        Assert.False(notice.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_built_notice_stays_for_another_version_and_its_button_opens_the_page()
    {
        using var game = new TestGame();
        var data = new GameObject("data").AddComponent<DATADDOL>(d => d.currVersion = "1.0.0");
        game.Host.Step();
        data.jsonResults.versionCurr = "1.1.0";
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Zibor.Engine.UI.Canvas>();
        // With no settings file and an empty dictionary, the page address can come only from the
        // --set argument.
        var settings = Zibor.Engine.Configuration.Settings.Load(BuildSettings.Schema, null,
            ["--set", "newVersionPageUrl=https://zibor.test/new"], new Dictionary<string, string>());
        var notice = Zibor.Game.Scenes.VersionNoticeParts.Build(canvas.Transform, settings);
        game.Host.Step();
        Assert.True(notice.ActiveInHierarchy);

        var button = notice.GetComponentInChildren<Zibor.Engine.UI.UIButton>()!;
        // The tap goes through screen coordinates rather than calling the handler, so the button's
        // placement and its wiring are tested too.
        var centre = button.GetComponent<Zibor.Engine.UI.UIRect>()!.Rect.Center;
        game.Host.Tap(new System.Numerics.Vector2(centre.X, centre.Y));
        Assert.Equal([new Uri("https://zibor.test/new")], game.Host.Platform.OpenedUrls);
    }

    [Theory]
    [InlineData("https://zibor.test/new", true)]
    [InlineData("http://zibor.test/new", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void The_button_opens_only_web_pages(string page, bool opened)
    {
        using var game = new TestGame();
        var notice = new GameObject("notice").AddComponent<DownloadNow>(n => n.newVersionPageUrl = page);
        // Called directly without a step, so the notice's own decision to show or hide plays no
        // part.
        notice.OpenDownloadLink();
        // The Uri is built only in the cases that open, so a refused page never has to parse as
        // one.
        Assert.Equal(opened ? [new Uri(page)] : [], game.Host.Platform.OpenedUrls);
    }

    [Theory]
    [InlineData("english", "Day 1 LVL 1")]
    [InlineData("french", "Jour 1 NIV. 1")]
    public void The_save_me_day_label_names_the_level_being_played(string language, string expected)
    {
        using var game = new TestGame();
        var data = new GameObject("data").AddComponent<DATADDOL>();
        // DayLabel takes no table; it gets its words through the data object, so the language is
        // switched by replacing i18n there.
        data.i18n = Translations.Load(language);
        Assert.Equal(expected, PotionSaveMenuScript.DayLabel(1, 0 + 1));
    }

    [Fact]
    public void The_arabic_day_label_puts_each_number_before_its_word()
    {
        using var game = new TestGame();
        var data = new GameObject("data").AddComponent<DATADDOL>();
        data.i18n = Translations.Load("arabic");
        Assert.Equal("3 " + DATADDOL.Text("Day") + " 2 " + DATADDOL.Text("LVL"), PotionSaveMenuScript.DayLabel(3, 2));
        // The assertion above takes its words from the same lookup as the label and would accept
        // any text; this one pins the actual characters of the day word and their order.
        Assert.StartsWith("3 \uFEE1\uFEEE\uFEF4\uFEDF\uFE8D ", PotionSaveMenuScript.DayLabel(3, 2), StringComparison.Ordinal);
    }
}
