/*
 * Checks sharing at three levels: the messages and addresses made from settings, the whole flow
 * from the map's button to the share sheet, and the saving of pictures to disk. The flow tests use
 * a ShareFixture, whose host answers web requests from a table and records requests, opened pages,
 * the clipboard and analytics events. Order matters there: answers and faults are set first, then
 * OpenMap loads the map, the button is pressed and frames run until the sheet has its content. The
 * text and saver tests need no host.
 */
using System.Text;
using Zibor.Engine.Analytics;
using Zibor.Engine.Core;
using Zibor.Engine.Net;
using Zibor.Game.Core;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Results;
using Zibor.Game.Sharing;

namespace Zibor.Game.Tests.Sharing;

public sealed class ShareTextTests
{
    [Theory]
    [InlineData("score", "1250", "https://zibor.example",
        "look at my Awesome score :  1250Can you end your day better than me ? https://zibor.example/shares/TestImg.php?name=sharedScore1250")]
    [InlineData("score", "0", "https://zibor.example/",
        "look at my Awesome score :  0Can you end your day better than me ? https://zibor.example/shares/TestImg.php?name=sharedScore0")]
    [InlineData("invitation", "", "https://zibor.example",
        "Come And Play With Me to Zibor Adventures https://zibor.example/shares/TestImg.php?name=sharedWelcome")]
    // No web site: no page to link to, and no dangling "/shares/..." path either.
    [InlineData("score", "1250", "", "look at my Awesome score :  1250Can you end your day better than me ?")]
    [InlineData("invitation", "", "", "Come And Play With Me to Zibor Adventures")]
    public void The_messages_read_word_for_word(string kind, string score, string site, string expected)
    {
        var settings = Zibor.Engine.Configuration.Settings.Load(
            BuildSettings.Schema, null, ["--set", "webSiteUrl=" + site], new Dictionary<string, string>());
        // The address feeds both message builders. The row whose site ends in a slash still
        // expects a single slash before "shares", and the comparison is exact, down to the spaces
        // around the score.
        var address = ShareTexts.SiteAddress(settings);
        var message = kind == "score" ? ShareTexts.ScoreMessage(score, address) : ShareTexts.InvitationMessage(address);
        Assert.Equal(expected, message);
    }

    [Fact]
    public void The_picture_is_named_after_the_score_and_goes_to_the_sites_upload_script_unless_one_is_set()
    {
        // The score goes through ScoreText before it becomes a file name: 1250 gives plain digits
        // with no separator, matching the name used in the page link.
        Assert.Equal("sharedScore1250.jpg", ShareTexts.FileName(ShareTexts.ScoreText(new EncryptedValue(1250))));
        Assert.Equal("https://zibor.example/shares/UploadTest.php", ShareTexts.UploadAddress(With("webSiteUrl=https://zibor.example/")));
        // An upload address set on its own wins over the one built from the site. With neither
        // set, the result is an empty string, not null.
        Assert.Equal("https://up.example/u", ShareTexts.UploadAddress(With("webSiteUrl=https://zibor.example", "pictureUploadUrl=https://up.example/u")));
        Assert.Equal("", ShareTexts.UploadAddress(With()));
    }

    /// <summary>
    /// Turns each value into a pair of arguments, so two values give four: --set, a, --set, b. With
    /// no values nothing is overridden.
    /// </summary>
    private static Zibor.Engine.Configuration.Settings With(params string[] values) =>
        Zibor.Engine.Configuration.Settings.Load(BuildSettings.Schema, null,
            [.. values.SelectMany(v => new[] { "--set", v })], new Dictionary<string, string>());
}

public sealed class ShareFlowTests : IDisposable
{
    private const string Message1250 =
        "look at my Awesome score :  1250Can you end your day better than me ? https://zibor.example/shares/TestImg.php?name=sharedScore1250";

    /// <summary>
    /// Not readonly, because the offline case disposes it and puts a fixture without a site in its
    /// place; Dispose then closes whichever is current.
    /// </summary>
    private ShareFixture _share = new();

    public void Dispose() => _share.Dispose();

    /// <summary>
    /// Evaluated afresh at each enumeration, so a wait can call it after every frame and see new
    /// events. The prefix decides how strict a check is: "Share" matches invitation and picture
    /// events, "ShareScreenShot" only the latter.
    /// </summary>
    private IEnumerable<string> DesignEvents(string prefix) =>
        _share.Host.AnalyticsEvents.Where(e => e.Kind == "design").Select(e => (string)e["eventId"]!).Where(id => id.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public void Before_any_level_the_maps_button_shares_the_invitation_with_no_picture_and_no_upload()
    {
        _share.OpenMap();
        var button = ShareFixture.Button(inRecap: false);
        _share.Host.Tap(UIRectCentre(button.GameObject));
        _share.Host.Step(2);

        var content = ShareFixture.Sheet.Content!;
        Assert.Equal(("Come And Play With Me", "Come And Play With Me to Zibor Adventures https://zibor.example/shares/TestImg.php?name=sharedWelcome"), (content.Subject, content.Text));
        Assert.Equal(ShareOutcome.Invitation, content.Outcome);
        Assert.Null(content.Jpeg);
        Assert.Empty(_share.PanelShownAtCapture);
        Assert.Empty(_share.Host.Http.Requests);
        // The short prefix means that a picture event beside the invitation's would fail this too.
        Assert.Equal(["ShareNormalCalled_LevelSelection"], DesignEvents("Share"));
        Assert.False(MenuManager.instance!.shareObject!.ActiveSelf);
        Assert.True(ShareFixture.Sheet.invitationCaption!.ActiveSelf);

        ShareFixture.Sheet.OpenPage();
        Assert.Equal("https://zibor.example/shares/TestImg.php?name=sharedWelcome", Assert.Single(_share.Host.Platform.OpenedUrls).AbsoluteUri);
        // There is no JPEG to save, so the save button is off, though the page can still be
        // opened.
        Assert.False(ShareFixture.Sheet.saveBtn!.Interactable);
    }

    [Fact]
    public void After_a_level_the_score_panel_is_pictured_sent_as_sharedScore1250_and_the_message_links_its_page()
    {
        // Fixes the thousands separator, so the panel reads 1,250 whatever the machine's culture,
        // while the file name and the message keep 1250.
        using var culture = new CultureScope("en-US");
        _share.Host.Http.Respond(ShareFixture.UploadUrl, 200, "Thank you: sharedScore1250.jpg is saved");
        _share.OpenMap(score: 1250);
        var panel = LevelManager.instance!.ShareScore!;

        ShareFixture.Button(inRecap: true).ButtonShare();
        // The panel is up as soon as ButtonShare returns, before any frame. A capture holds the
        // last frame drawn, so the panel has to be drawn once before the picture is taken.
        Assert.True(panel.ActiveSelf);
        Assert.Equal("1,250", panel.GetComponent<ShareScorePanel>()!.scoreText!.Text);
        _share.WaitForSheet();

        // The panel was up for the picture only.
        Assert.Equal([true], _share.PanelShownAtCapture);
        Assert.False(panel.ActiveSelf);

        var request = Assert.Single(_share.Host.Http.Requests);
        Assert.Equal(("POST", ShareFixture.UploadUrl), (request.Method, request.Url));
        Assert.StartsWith("multipart/form-data", request.ContentType, StringComparison.Ordinal);
        // These picture bytes are compared with the saved file at the end, so the player's copy
        // must equal the one sent.
        var (headers, picture) = FilePart(request.Body);
        Assert.Contains("name=monfichier", headers, StringComparison.Ordinal);
        Assert.Contains("filename=sharedScore1250.jpg", headers, StringComparison.Ordinal);
        Assert.DoesNotContain("Content-Type", headers, StringComparison.OrdinalIgnoreCase);
        Assert.Equal([0xFF, 0xD8, 0xFF], picture[..3]);

        Assert.Equal(["ShareScreenShotCalled_sharedScore_1250_Thank you: sharedScore1250.jpg is saved"], DesignEvents("ShareScreenShot"));
        var sheet = ShareFixture.Sheet;
        Assert.Equal(Message1250, sheet.Content!.Text);
        Assert.Equal("Come And Play", sheet.Content.Subject);
        Assert.Equal(Message1250, ShareFixture.Button(inRecap: true).mensaje);
        Assert.Equal(DATADDOL.Text("ShareUploaded"), sheet.uploadStatus!.Text);
        // After a good upload the clipboard is untouched until CopyMessage; the failure cases
        // expect the message there already.
        Assert.Null(_share.Host.Platform.Clipboard);

        // The three actions, each said done.
        sheet.CopyMessage();
        sheet.OpenPage();
        sheet.SavePicture();
        Assert.Equal(Message1250, _share.Host.Platform.Clipboard);
        Assert.Equal("https://zibor.example/shares/TestImg.php?name=sharedScore1250", Assert.Single(_share.Host.Platform.OpenedUrls).AbsoluteUri);
        var saved = Assert.Single(Directory.GetFiles(_share.Pictures));
        Assert.Equal(picture, File.ReadAllBytes(saved));
        Assert.All(_share.StatusLines(), line => Assert.NotEqual("", line));
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("server down")]
    [InlineData("offline")]
    [InlineData("no screen")]
    public void When_the_picture_cannot_reach_the_site_it_is_saved_and_the_message_copied_and_the_player_told(string fault)
    {
        if (fault == "offline")
        {
            // The old fixture has to go first: its Dispose clears statics that the new one also
            // uses, and would wipe them if it ran later.
            _share.Dispose();
            _share = new ShareFixture(site: "");
        }

        if (fault == "refused")
        {
            _share.Host.Http.Respond(ShareFixture.UploadUrl, 415, "only JPEG pictures are kept");
        }
        else if (fault == "server down")
        {
            // The request is recorded although it ends in an exception, which is why this case
            // expects one request but an empty answer.
            _share.Host.Http.Throw(ShareFixture.UploadUrl, new HttpRequestException("Connection refused"));
        }
        else if (fault == "no screen")
        {
            _share.Screen = null;
        }

        _share.OpenMap(score: 1250);
        ShareFixture.Button(inRecap: true).ButtonShare();
        _share.WaitForSheet();

        // What each fault must give: the outcome, the text key of the upload status, the number of
        // requests and the answer that ends the event id. With no answer the id ends in an
        // underscore. Offline and no screen stop before any request.
        var (outcome, key, requests, answer) = fault switch
        {
            "refused" => (ShareOutcome.UploadFailed, "ShareUploadFailed", 1, "only JPEG pictures are kept"),
            "server down" => (ShareOutcome.UploadFailed, "ShareUploadFailed", 1, ""),
            "offline" => (ShareOutcome.Offline, "ShareOffline", 0, ""),
            _ => (ShareOutcome.NoPicture, "ShareNoPicture", 0, ""),
        };
        var sheet = ShareFixture.Sheet;
        Assert.Equal(outcome, sheet.Content!.Outcome);
        Assert.Equal(requests, _share.Host.Http.Requests.Count);
        Assert.Equal(["ShareScreenShotCalled_sharedScore_1250_" + answer], DesignEvents("ShareScreenShot"));

        // The message is shared all the same, and is on the clipboard already.
        var message = fault == "offline" ? "look at my Awesome score :  1250Can you end your day better than me ?" : Message1250;
        Assert.Equal(message, sheet.Content.Text);
        Assert.Equal(message, _share.Host.Platform.Clipboard);
        Assert.Equal(DATADDOL.Text(key), sheet.uploadStatus!.Text);
        Assert.Equal(DATADDOL.Text("ShareCopied"), sheet.copyStatus!.Text);
        // Off for each of the faults, even where the message still carries the page's link.
        Assert.False(sheet.openBtn!.Interactable);

        // The folder may not exist if nothing was saved, and GetFiles would throw on a missing
        // one.
        var files = Directory.Exists(_share.Pictures) ? Directory.GetFiles(_share.Pictures) : [];
        if (fault == "no screen")
        {
            Assert.Empty(files);
            Assert.Equal("", sheet.saveStatus!.Text);
        }
        else
        {
            Assert.Equal([0xFF, 0xD8, 0xFF], File.ReadAllBytes(Assert.Single(files))[..3]);
            // The status starts with a translated phrase and ends with the file's name, so its two
            // ends are checked, not the whole line.
            Assert.StartsWith(DATADDOL.Text("SharePictureSaved"), sheet.saveStatus!.Text, StringComparison.Ordinal);
            Assert.EndsWith(Path.GetFileName(files[0]), sheet.saveStatus.Text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Two_quick_presses_take_and_send_two_pictures_and_collecting_meanwhile_does_not_cut_them_off()
    {
        // The delay keeps the uploads under way while the recap is cleared and its window closed.
        _share.Host.Http.Respond(ShareFixture.UploadUrl, 200, "ok", delay: TimeSpan.FromMilliseconds(150));
        _share.OpenMap(score: 1250);
        var button = ShareFixture.Button(inRecap: true);
        button.ButtonShare();
        button.ButtonShare();
        _share.Host.Step();

        // The recap is collected while the pictures travel: its window, where the button is, closes.
        LevelManager.recap = RecapLevel.zero;
        // This deactivates the pressed button. Work that lived and died with that object would
        // stop here, and the wait below would run out.
        LevelManager.instance!.RecapWindow!.SetActive(false);
        // Waits for both closing events, since WaitForSheet would return once the first share had
        // filled the sheet.
        _share.WaitFor(() => DesignEvents("ShareScreenShot").Count() == 2, "the two shares never ended");

        Assert.Equal([true, true], _share.PanelShownAtCapture);
        Assert.Equal(2, _share.Host.Http.Requests.Count);
        // Still 1250 although the recap is zero by now, so the score must have been taken before
        // the collecting.
        Assert.Equal(Message1250, ShareFixture.Sheet.Content!.Text);
        Assert.False(LevelManager.instance.ShareScore!.ActiveSelf);
    }

    private static System.Numerics.Vector2 UIRectCentre(GameObject go) => Zibor.Engine.UI.UIRect.Of(go).Rect.Center;

    /// <summary>The headers and the content of the one file part of a multipart body.</summary>
    private static (string Headers, byte[] Content) FilePart(byte[] body)
    {
        // Latin-1 turns each byte into one character, so positions found in the text are also
        // offsets into the body, even across the JPEG's binary data.
        var text = Encoding.Latin1.GetString(body);
        var boundary = text[..text.IndexOf("\r\n", StringComparison.Ordinal)];
        // Steps over the line break that ends the boundary line: a boundary line of 40 characters
        // puts the headers at 42.
        var start = text.IndexOf("\r\n", StringComparison.Ordinal) + 2;
        var headersEnd = text.IndexOf("\r\n\r\n", start, StringComparison.Ordinal);
        // The line break before the next boundary belongs to the delimiter, so it is part of the
        // search and stays out of the picture. The 4 added below skips the blank line after the
        // headers.
        var end = text.IndexOf("\r\n" + boundary, headersEnd, StringComparison.Ordinal);
        return (text[start..headersEnd], body[(headersEnd + 4)..end]);
    }
}

public sealed class PictureSaverTests : IDisposable
{
    /// <summary>
    /// Named anew for each test, since xUnit makes an instance for each. It isn't created here, so
    /// the first test also shows that Save makes missing folders.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zibor-pictures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_saved_picture_never_replaces_a_file_and_stays_in_the_folder()
    {
        var now = new DateTime(2026, 3, 14, 20, 5, 9);
        var first = PictureSaver.Save(Path.Combine(_folder, "Pictures"), "1250", [1, 2, 3], now);
        // Same score and same time, so the name is already taken and this file gets the suffix -2,
        // leaving the first one's bytes as they were.
        var second = PictureSaver.Save(Path.Combine(_folder, "Pictures"), "1250", [4, 5], now);
        // The dots and slashes must drop out of the name, leaving 12; kept, they would lead out of
        // the folder.
        var odd = PictureSaver.Save(Path.Combine(_folder, "Pictures"), "../../12", [6], now);

        Assert.Equal("zibor-score-1250-20260314-200509.jpg", Path.GetFileName(first));
        Assert.Equal("zibor-score-1250-20260314-200509-2.jpg", Path.GetFileName(second));
        Assert.Equal(Path.Combine(_folder, "Pictures", "zibor-score-12-20260314-200509.jpg"), odd);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(first!));
        Assert.Equal([4, 5], File.ReadAllBytes(second!));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_or_none_at_all_saves_nothing()
    {
        Directory.CreateDirectory(_folder);
        var aFile = Path.Combine(_folder, "not-a-folder");
        File.WriteAllBytes(aFile, [9]);

        // No folder can be made beneath a plain file, so Save fails and must answer null instead
        // of throwing, and the file in the way keeps its byte.
        Assert.Null(PictureSaver.Save(Path.Combine(aFile, "Pictures"), "1", [1], DateTime.Now));
        Assert.Null(PictureSaver.Save(null, "1", [1], DateTime.Now));
        Assert.Equal([9], File.ReadAllBytes(aFile));
    }
}
