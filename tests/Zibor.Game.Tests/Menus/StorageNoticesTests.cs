/*
 * Checks that trouble with the preferences store reaches the player once, as a text in their
 * language. Problems are provoked with real files: a second store opened on a path that is in use,
 * or a file filled with bytes that are no database. The notices are then read directly or through
 * the banner.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Storage;
using Zibor.Game.Language;
using Zibor.Game.Menus;

namespace Zibor.Game.Tests.Menus;

public sealed class StorageNoticesTests : IDisposable
{
    /// <summary>
    /// Each test has a folder of its own, so no store file is met by another test.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("zibor-notices-");

    private string StorePath => Path.Combine(_folder.FullName, "prefs.db");

    /// <summary>
    /// Runs after the test method has ended, when its using declarations have closed the stores, so
    /// the files are free to be deleted.
    /// </summary>
    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void Each_problem_of_a_store_is_told_once_in_the_players_language()
    {
        using var first = new SqlitePreferences(StorePath);
        Assert.Empty(StorageNotices.For(first).TakeNewKeys());

        // The first store is still open on the same path, and that is what causes the notice.
        using var second = new SqlitePreferences(StorePath);
        var notices = StorageNotices.For(second);
        Assert.Equal(["The game is already running. Progress made in this window will not be saved."], notices.TakeNewTexts());
        // Keys and texts draw on the same pending notices: taking the texts has used them up for
        // the keys too.
        Assert.Empty(notices.TakeNewKeys());
        Assert.Same(notices, StorageNotices.For(second));
    }

    [Fact]
    public void The_banner_shows_a_new_notice_for_a_few_seconds_and_only_once()
    {
        using var first = new SqlitePreferences(StorePath);
        using var game = new TestGame(new SqlitePreferences(StorePath));
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Engine.UI.Canvas>();
        var banner = StorageNoticeBanner.Build(canvas, 100f);

        game.Host.Step();
        Assert.True(banner.panel!.ActiveSelf);
        Assert.Equal("The game is already running. Progress made in this window will not be saved.", banner.text!.Text);
        // Half a second beyond the display time the banner must be gone; the further second shows
        // that the notice does not come back.
        game.Host.RunFor(StorageNoticeBanner.ShowSeconds + 0.5f);
        Assert.False(banner.panel.ActiveSelf);
        game.Host.RunFor(1f);
        Assert.False(banner.panel.ActiveSelf);
        ((IDisposable)game.Store).Dispose();
    }

    [Fact]
    public void A_damaged_store_moved_aside_is_told()
    {
        // The cast keeps the low eight bits, so the values wrap: index 36 gives 252 and index 37
        // gives 259, stored as 3.
        File.WriteAllBytes(StorePath, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7))]);
        using var store = new SqlitePreferences(StorePath);
        Assert.Equal(["storageMovedAside"], StorageNotices.For(store).TakeNewKeys());
    }

    [Theory]
    [InlineData("english")]
    [InlineData("arabic")]
    [InlineData("french")]
    [InlineData("spanish")]
    public void Every_notice_has_a_text_in_every_language(string language)
    {
        var table = Translations.Load(language);
        // Goes through AllKeys, so a key added there without a translation fails here and is named
        // with its language.
        Assert.All(StorageNotices.AllKeys, key => Assert.True(table.Contains(key), $"{language} lacks {key}"));
        Assert.Equal(language == "arabic", table.isArabic);
    }
}
