/*
 * Checks picture sharing end to end over HTTP. Each server test starts its own server through
 * ServerRun, sends it either the game's own upload (SharingGame) or a hand-built form (Upload),
 * then compares the answers with the files in the folder beside the server's config file. The last
 * test points the game at an address with no server and checks what is left on the player's side.
 * SharingGame works through the game's static instances, so it resets them before it builds its
 * scene and again when disposed.
 */
using System.Net;
using System.Net.Http.Headers;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Rendering;
using Zibor.Engine.Scenes;
using Zibor.Engine.UI;
using Zibor.Game;
using Zibor.Game.Core;
using Zibor.Game.Levels;
using Zibor.Game.Scenes;
using Zibor.Game.Sharing;

namespace Zibor.Server.Tests;

/// <summary>The shared pictures against the real server: the game's upload, the share page, and what the server refuses.</summary>
public sealed class ShareServerTests
{
    private const string Settings = """{"dayCount":3}""";

    /// <summary>
    /// Thirteen bytes with a JPEG's opening and closing markers and no image between them. They
    /// differ from what the game sends, so a replaced picture can be told from the first one.
    /// </summary>
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, .. "JFIF"u8, 0x00, 0xFF, 0xD9];

    [Fact]
    public async Task The_games_picture_is_kept_as_its_score_and_shown_on_its_page()
    {
        await using var server = await ServerRun.StartAsync(Settings);
        using (var game = new SharingGame(server.BaseUrl))
        {
            var sheet = game.Share(score: 1250);
            Assert.Equal(ShareOutcome.Uploaded, sheet.Outcome);
            Assert.Equal(sheet.Jpeg, await File.ReadAllBytesAsync(Path.Combine(Shares(server), "sharedScore1250.jpg")));
            // The text is compared whole, including the missing space between the score and "Can".
            // TrimEnd drops the slash BaseUrl ends with, because the expected path brings its own.
            Assert.Equal("look at my Awesome score :  1250Can you end your day better than me ? " + server.BaseUrl.TrimEnd('/') + "/shares/TestImg.php?name=sharedScore1250", sheet.Text);
            // What follows the last underscore depends on the upload: here it is a thank-you
            // naming the file, while the test without a server expects the same id with nothing
            // there.
            Assert.Contains(game.Host.AnalyticsEvents, e => (string?)e["eventId"] == "ShareScreenShotCalled_sharedScore_1250_Thank you: sharedScore1250.jpg is saved");

            using var http = new HttpClient();
            var page = await http.GetAsync(new Uri(sheet.PageUrl));
            var html = await page.Content.ReadAsStringAsync();
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            Assert.Contains("<img src=\"/shares/pictures/sharedScore1250.jpg\"", html, StringComparison.Ordinal);
            // The page groups the digits (1,250), while the share text and the file name carry the
            // plain 1250.
            Assert.Contains("Look at my score: 1,250", html, StringComparison.Ordinal);

            var picture = await http.GetAsync(new Uri(server.BaseUrl + "shares/pictures/sharedScore1250.jpg"));
            Assert.Equal("image/jpeg", picture.Content.Headers.ContentType?.MediaType);
            Assert.Equal(sheet.Jpeg, await picture.Content.ReadAsByteArrayAsync());
        }

        // Another player with the same score: the page shows the latest picture.
        using var other = new HttpClient();
        // The file name holds only the score, so two players with 1250 points share one file and
        // the second upload must replace the first.
        Assert.Equal(HttpStatusCode.OK, (await Upload(other, server, Jpeg, "sharedScore1250.jpg")).StatusCode);
        Assert.Equal(Jpeg, await File.ReadAllBytesAsync(Path.Combine(Shares(server), "sharedScore1250.jpg")));
    }

    /// <summary>
    /// Each row spoils one thing and leaves the rest good, so the status can be put down to that
    /// one thing. Among the names, 05 has a leading zero, 99999999999 is above the largest int
    /// (2,147,483,647), and others try to leave the folder or add a second extension.
    /// </summary>
    [Theory]
    [InlineData("wrong type", "sharedScore5.jpg", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("oversize", "sharedScore5.jpg", HttpStatusCode.RequestEntityTooLarge)]
    [InlineData("good", "../../sharedScore5.jpg", HttpStatusCode.BadRequest)]
    [InlineData("good", "..%2Fserver.json", HttpStatusCode.BadRequest)]
    [InlineData("good", "sharedScore5.jpg.php", HttpStatusCode.BadRequest)]
    [InlineData("good", "sharedScore05.jpg", HttpStatusCode.BadRequest)]
    [InlineData("good", "sharedScore99999999999.jpg", HttpStatusCode.BadRequest)]
    [InlineData("other field", "sharedScore5.jpg", HttpStatusCode.BadRequest)]
    [InlineData("not a form", "sharedScore5.jpg", HttpStatusCode.BadRequest)]
    public async Task A_bad_upload_gets_a_4xx_and_nothing_is_stored(string body, string fileName, HttpStatusCode expected)
    {
        await using var server = await ServerRun.StartAsync(Settings);
        using var http = new HttpClient();
        // Upload labels its part image/jpeg whatever the bytes are, so the "wrong type" row can
        // only be refused for its content. The oversize body is 13 + 3,145,729 = 3,145,742 bytes
        // and still opens like a JPEG, which leaves its length as the only fault.
        var bytes = body switch
        {
            "wrong type" => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A],
            "oversize" => [.. Jpeg, .. new byte[(3 * 1024 * 1024) + 1]],
            _ => Jpeg,
        };

        HttpResponseMessage answer;
        if (body == "not a form")
        {
            answer = await http.PostAsync(new Uri(server.BaseUrl + "shares/UploadTest.php"), new ByteArrayContent(bytes));
        }
        else
        {
            answer = await Upload(http, server, bytes, fileName, field: body == "other field" ? "file" : "monfichier");
        }

        Assert.Equal(expected, answer.StatusCode);
        var folder = Path.GetDirectoryName(server.ConfigPath)!;
        // The search covers subfolders and lists files only: a half-written or misplaced picture
        // fails the test, an empty shares folder does not.
        Assert.Equal(["server.json"], Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("<script>alert(1)</script>")]
    [InlineData("sharedScore77")]
    [InlineData("../server")]
    [InlineData("")]
    public async Task A_page_for_no_kept_picture_is_a_404_that_prints_nothing_it_was_sent(string name)
    {
        await using var server = await ServerRun.StartAsync(Settings);
        using var http = new HttpClient();
        // Escaping makes each name arrive as one query value, so markup and "../" reach the page's
        // own check instead of changing the request's path.
        var page = await http.GetAsync(new Uri(server.BaseUrl + "shares/TestImg.php?name=" + Uri.EscapeDataString(name)));
        var html = await page.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.NotFound, page.StatusCode);
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<img", html, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(new Uri(server.BaseUrl + "shares/pictures/..%2Fserver.json"))).StatusCode);

        // This name answers 200 although nothing was uploaded, which shows that the 404s above
        // come from the names asked for and not from a page that always refuses.
        var welcome = await http.GetAsync(new Uri(server.BaseUrl + "shares/TestImg.php?name=sharedWelcome"));
        Assert.Equal(HttpStatusCode.OK, welcome.StatusCode);
        Assert.Contains("Come And Play With Me to Zibor Adventures", await welcome.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public void With_the_server_down_the_score_is_still_shared_and_its_picture_kept_here()
    {
        // A loopback port nobody listens on refuses at once.
        using var game = new SharingGame("http://127.0.0.1:9/");
        var sheet = game.Share(score: 40);

        Assert.Equal(ShareOutcome.UploadFailed, sheet.Outcome);
        Assert.Equal("look at my Awesome score :  40Can you end your day better than me ? http://127.0.0.1:9/shares/TestImg.php?name=sharedScore40", sheet.Text);
        // A failed upload must still leave the player something to paste, so the clipboard has to
        // hold the same text as the sheet.
        Assert.Equal(sheet.Text, game.Host.Platform.Clipboard);
        Assert.Single(Directory.GetFiles(game.Pictures));
        Assert.Contains(game.Host.AnalyticsEvents, e => (string?)e["eventId"] == "ShareScreenShotCalled_sharedScore_40_");
    }

    private static string Shares(ServerRun server) => Path.Combine(Path.GetDirectoryName(server.ConfigPath)!, "shares");

    /// <summary>
    /// The default field name is the one the server accepts; the "other field" row passes "file" to
    /// be refused.
    /// </summary>
    private static Task<HttpResponseMessage> Upload(HttpClient http, ServerRun server, byte[] bytes, string fileName, string field = "monfichier")
    {
        var form = new MultipartFormDataContent();
        var part = new ByteArrayContent(bytes);
        part.Headers.ContentType = new MediaTypeHeaderValue("image/jpeg");
        form.Add(part, field, fileName);
        return http.PostAsync(new Uri(server.BaseUrl + "shares/UploadTest.php"), form);
    }

    /// <summary>A scene with the share parts, a level result waiting and a screen to picture, on the real network.</summary>
    private sealed class SharingGame : IDisposable
    {
        public SharingGame(string site)
        {
            Clear();
            var settings = Zibor.Engine.Configuration.Settings.Load(BuildSettings.Schema, null, ["--set", "webSiteUrl=" + site], new Dictionary<string, string>());
            // The 5 second timeout is half of what Share waits, so a request that hangs can still
            // end as a failed upload before the test gives up.
            Host = new HeadlessHost(new BuildList().Add("Stage", Stage), realNetwork: true, settings: settings,
                web: new Zibor.Engine.Net.WebClientOptions { Timeout = TimeSpan.FromSeconds(5) });
            Host.Platform.PicturesFolder = Pictures;
            // 320 × 180 pixels of 4 bytes make 230,400 bytes. The pattern repeats every 251 bytes
            // and a row is 1,280 long, so each row starts 25 values further on (1,280 − 5 × 251)
            // and neighbouring rows differ.
            Host.Platform.Capture = () => new Texture("screen", 320, 180, [.. Enumerable.Range(0, 320 * 180 * 4).Select(i => (byte)(i % 251))]);
            Host.Start();
            Host.Step();
        }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Set before the constructor's body runs, so the host can be given it there. The new Guid
        /// keeps one game's pictures out of another's count.
        /// </summary>
        public string Pictures { get; } = Path.Combine(Path.GetTempPath(), "zibor-pictures-" + Guid.NewGuid().ToString("N"));

        /// <summary>Presses share after a level of <paramref name="score"/> and waits for the sheet.</summary>
        public ShareContent Share(int score)
        {
            LevelManager.levelInPlay = "Day ONE";
            LevelManager.recap = RecapLevel.Restored(new EncryptedValue(0), new EncryptedValue(0), new EncryptedValue(score), new EncryptedValue(score), new EncryptedValue(1));
            GameObject.FindObjectOfType<ShareYourScore>()!.ButtonShare();
            var until = DateTime.UtcNow.AddSeconds(10);
            // The upload runs on the real network while the game moves on only through Step, so
            // the loop steps until the content appears. It expects Content to be null when Share
            // is called, and fails by assertion after 10 seconds instead of hanging.
            while (ShareSheet.instance!.Content is null)
            {
                Assert.True(DateTime.UtcNow < until, "the share sheet never opened");
                Host.Step();
                Thread.Sleep(2);
            }

            return ShareSheet.instance.Content;
        }

        public void Dispose()
        {
            // The host goes first, so nothing is still running on the static instances or writing
            // pictures when they are cleared. The folder is not created by this class, hence the
            // check before deleting it.
            Host.Dispose();
            Clear();
            if (Directory.Exists(Pictures))
            {
                Directory.Delete(Pictures, recursive: true);
            }
        }

        /// <summary>
        /// Run by the host as the builder of the "Stage" scene. Share relies on it for the
        /// ShareYourScore and ShareSheet it looks up.
        /// </summary>
        private static void Stage()
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            UIRect.Of(canvas).Stretch();
            var parts = ShareParts.Build(canvas.Transform);
            ShareParts.ShareButton(canvas, new System.Numerics.Vector2(1f, 1f), new System.Numerics.Vector2(-40f, -40f));
            new GameObject("LevelManager").AddComponent<LevelManager>(m => m.ShareScore = parts.ScorePanel);
        }

        /// <summary>
        /// These statics outlive a host, so a sheet left from one test would end the wait in the
        /// next one's Share at once. xUnit runs the tests of one class in turn, which keeps them
        /// from clearing each other's state.
        /// </summary>
        private static void Clear()
        {
            LevelManager.instance = null;
            LevelManager.recap = RecapLevel.zero;
            LevelManager.levelInPlay = "";
            ShareSheet.instance = null;
            MenuManager.instance = null;
        }
    }
}
