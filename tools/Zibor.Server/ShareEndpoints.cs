/*
 * Takes in score pictures sent by the game and serves them through a share page and picture
 * addresses. Map settles the folder and hands one PictureStore to the three handlers. Upload
 * checks size, form type, field, file name and first bytes in turn, then saves under a name
 * rebuilt from the parsed score. Page and Picture put the requested name through a matching
 * pattern and look for the file it stands for, and Html builds the page from encoded text and
 * fixed markup. The only state kept between requests is the folder on disk, so pictures outlast a
 * restart.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace Zibor.Server;

/// <summary>
/// The shared score pictures: the game uploads a picture of its score panel, the share page shows it
/// to whoever follows the link. A picture is stored under a name made from the score's number alone,
/// so nothing a client sends can choose where a file goes; only JPEG pictures under the size cap are
/// kept, and a bad request stores nothing.
/// </summary>
internal static partial class ShareEndpoints
{
    public const string UploadPath = "/shares/UploadTest.php";
    public const string PagePath = "/shares/TestImg.php";
    /// <summary>
    /// Ends with a slash because the file name is appended directly, both in the route and in the
    /// addresses Html writes.
    /// </summary>
    public const string PicturesPath = "/shares/pictures/";
    public const string FieldName = "monfichier";
    /// <summary>
    /// Has no digits, so it fits neither score pattern and an upload cannot replace this picture;
    /// the operator puts it in the folder by hand.
    /// </summary>
    public const string WelcomeName = "sharedWelcome";
    /// <summary>
    /// The two patterns at the end of the class repeat this text, so they must change with it;
    /// otherwise PictureName would make names that the patterns refuse.
    /// </summary>
    public const string ScorePrefix = "sharedScore";

    /// <summary>A 1920 × 1080 frame at quality 50 is about 60 KB; this leaves room for busy frames.</summary>
    public const int MaxPictureBytes = 2 * 1024 * 1024;

    // The rest of a form around the picture: boundaries, part headers.
    private const int FormOverheadBytes = 16 * 1024;

    /// <summary>
    /// Allows pictures from this server and inline styles, and nothing else. A script, a web font
    /// or a picture from another host added to the page would be blocked by the browser until this
    /// is widened.
    /// </summary>
    private const string CspHeader = "default-src 'none'; img-src 'self'; style-src 'unsafe-inline'";

    /// <summary>
    /// Adds the upload, the share page and the pictures. They are kept in <c>--shares DIR</c> (or
    /// ZIBOR_SERVER_SHARES), else in "shares" beside the settings file.
    /// </summary>
    public static void Map(WebApplication app, string configPath, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(app);
        // The first non-empty source wins: configuration (which includes the command line), then
        // the environment variable, then the folder beside the settings file. An empty value
        // counts as not given.
        var folder = app.Configuration["shares"] is { Length: > 0 } given ? given
            : Environment.GetEnvironmentVariable("ZIBOR_SERVER_SHARES") is { Length: > 0 } env ? env
            : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(configPath)) ?? ".", "shares");
        // The path must be absolute: Results.File in Picture takes a relative one as a path under
        // the web root and would not find the picture.
        var store = new PictureStore(Path.GetFullPath(folder));
        log.LogInformation("shared pictures in {Folder}", store.Folder);

        app.MapPost(UploadPath, (HttpContext context, CancellationToken cancel) => Upload(context, store, log, cancel));
        app.MapGet(PagePath, (HttpContext context, CancellationToken cancel) => Page(context, store, cancel));
        // The parameter matches a single path segment, so an address with a further slash does not
        // reach Picture.
        app.MapGet(PicturesPath + "{file}", (string file, HttpContext context) => Picture(file, context, store));
    }

    /// <summary>The score of an uploaded file name: exactly "sharedScore" + the score's digits + ".jpg", nothing else.</summary>
    public static bool TryScoreOfFileName(string? fileName, out int score) => TryScore(fileName, FileNamePattern(), out score);

    /// <summary>The score of a share page's name ("sharedScore1250").</summary>
    public static bool TryScoreOfPageName(string? name, out int score) => TryScore(name, PageNamePattern(), out score);

    /// <summary>Whether <paramref name="bytes"/> start the way every JPEG file does (start of image, then a marker).</summary>
    public static bool LooksLikeJpeg(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 4 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;

    /// <summary>
    /// Plain invariant digits without grouping, the form the patterns accept: 1250 gives
    /// "sharedScore1250", without the ending, which PictureStore adds.
    /// </summary>
    public static string PictureName(int score) => ScorePrefix + score.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Shared by both name forms; the score is the pattern's first group. The patterns let through
    /// ten digits, so 9999999999 matches but exceeds int.MaxValue (2147483647), and TryParse then
    /// returns false instead of wrapping round. The score is 0 whenever the result is false.
    /// </summary>
    private static bool TryScore(string? text, Regex pattern, out int score)
    {
        score = 0;
        if (text is null || pattern.Match(text) is not { Success: true } match)
        {
            return false;
        }

        return int.TryParse(match.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out score);
    }

    private static async Task Upload(HttpContext context, PictureStore store, ILogger log, CancellationToken cancel)
    {
        var request = context.Request;
        var response = context.Response;
        response.Headers.CacheControl = "no-store";
        // Refuses early, before the body is read, when the declared length exceeds 2,097,152 +
        // 16,384 = 2,113,536 bytes. Without a declared length the comparison with null is false
        // and the request goes on to the limit set below.
        if (request.ContentLength > MaxPictureBytes + FormOverheadBytes)
        {
            await Refuse(response, StatusCodes.Status413PayloadTooLarge, $"a picture is kept up to {MaxPictureBytes / 1024} KB", cancel).ConfigureAwait(false);
            return;
        }

        // HasFormContentType also accepts URL-encoded forms, which carry no files, so the
        // multipart type is asked for as well.
        if (!request.HasFormContentType || request.ContentType?.StartsWith("multipart/form-data", StringComparison.OrdinalIgnoreCase) != true)
        {
            await Refuse(response, StatusCodes.Status400BadRequest, $"send the picture as a multipart form, in the field {FieldName}", cancel).ConfigureAwait(false);
            return;
        }

        // A body without a length (chunked) is cut off at the same size while it is read.
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
        {
            // Must come before ReadFormAsync: once reading has begun the limit is read-only. A
            // server without this feature skips the step, and the picture's own size is still
            // checked further down.
            limit.MaxRequestBodySize = MaxPictureBytes + FormOverheadBytes;
        }

        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(cancel).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            // This exception derives from IOException, so its catch has to stand before the
            // general one. It keeps its own status, for instance 413 when the body passes the
            // limit, where the other catch would answer 400.
            await Refuse(response, e.StatusCode, "the form could not be read: " + e.Message, cancel).ConfigureAwait(false);
            return;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            await Refuse(response, StatusCodes.Status400BadRequest, "the form could not be read: " + e.Message, cancel).ConfigureAwait(false);
            return;
        }

        var file = form.Files.GetFile(FieldName);
        if (file is null)
        {
            await Refuse(response, StatusCodes.Status400BadRequest, $"no picture in the field {FieldName}", cancel).ConfigureAwait(false);
            return;
        }

        // Needed besides the first check, which covers the whole form: a picture of 2,100,000
        // bytes fits within 2,113,536 in total but is over the cap of 2,097,152.
        if (file.Length > MaxPictureBytes)
        {
            await Refuse(response, StatusCodes.Status413PayloadTooLarge, $"a picture is kept up to {MaxPictureBytes / 1024} KB", cancel).ConfigureAwait(false);
            return;
        }

        // Only the number is taken from the client's file name; the text itself is not used again.
        if (!TryScoreOfFileName(file.FileName, out var score))
        {
            await Refuse(response, StatusCodes.Status400BadRequest, $"the file name must be {ScorePrefix} followed by the score and .jpg", cancel).ConfigureAwait(false);
            return;
        }

        // The length is known to be within the cap here, so the buffer is at most 2 MB.
        var bytes = new byte[file.Length];
        await using (var stream = file.OpenReadStream())
        {
            // Fills the whole buffer or throws; a plain read may return fewer bytes and leave
            // zeros at the end of the picture.
            await stream.ReadExactlyAsync(bytes, cancel).ConfigureAwait(false);
        }

        // Goes by the first bytes and not by the type the client declares. A file under four
        // bytes, an empty one included, is refused here too.
        if (!LooksLikeJpeg(bytes))
        {
            await Refuse(response, StatusCodes.Status415UnsupportedMediaType, "only JPEG pictures are kept", cancel).ConfigureAwait(false);
            return;
        }

        var name = PictureName(score);
        try
        {
            // Cancellation is not caught below: it leaves the method after SaveAsync has removed
            // its unfinished file, as there is no client left to answer.
            await store.SaveAsync(name, bytes, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The system's message, which can name folders of this machine, goes to the log, and
            // the client gets a general sentence.
            log.LogError("cannot keep the picture {Name}: {Problem}", name, e.Message);
            await Refuse(response, StatusCodes.Status500InternalServerError, "the picture could not be kept", cancel).ConfigureAwait(false);
            return;
        }

        log.LogInformation("picture {Name} kept ({Bytes} bytes)", name, bytes.Length);
        response.ContentType = "text/plain; charset=utf-8";
        await response.WriteAsync($"Thank you: {name}.jpg is saved", cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Sets status and type before writing, so it must be called while nothing has been sent; the
    /// callers return right after it. Plain text keeps exception messages from being read as
    /// markup.
    /// </summary>
    private static Task Refuse(HttpResponse response, int status, string message, CancellationToken cancel)
    {
        response.StatusCode = status;
        response.ContentType = "text/plain; charset=utf-8";
        return response.WriteAsync(message, cancel);
    }

    /// <summary>The page a shared link opens: the score's picture, or the invitation.</summary>
    private static async Task Page(HttpContext context, PictureStore store, CancellationToken cancel)
    {
        var response = context.Response;
        response.ContentType = "text/html; charset=utf-8";
        // Headers go on before the branches, so the not-found page carries them as well.
        response.Headers.ContentSecurityPolicy = CspHeader;
        response.Headers.XContentTypeOptions = "nosniff";
        // Repeated name parameters are joined with commas; such text matches neither the welcome
        // name nor the pattern and ends in the not-found page.
        var name = context.Request.Query["name"].ToString();
        string html;
        if (name == WelcomeName)
        {
            // The invitation answers 200 with or without a stored picture: a null picture together
            // with welcome makes Html draw the town instead.
            html = Html(
                "Come And Play With Me",
                "Come And Play With Me to Zibor Adventures",
                "Run through the town at dusk, jump over the dishes and reach the sunset meal.",
                store.Exists(WelcomeName) ? WelcomeName : null,
                context.Request,
                welcome: true);
        }
        else if (TryScoreOfPageName(name, out var score) && store.Exists(PictureName(score)))
        {
            // Grouped for reading only, 1250 becoming "1,250"; the picture's name still comes from
            // the plain number.
            var shown = score.ToString("N0", CultureInfo.InvariantCulture);
            html = Html(
                "A score of " + shown,
                "Look at my score: " + shown,
                "Can you end your day better than me?",
                PictureName(score),
                context.Request);
        }
        else
        {
            // Also reached for a well-formed score whose picture is not stored. The status has to
            // be set before the page is written.
            response.StatusCode = StatusCodes.Status404NotFound;
            html = Html(
                "Picture not found",
                "This picture is not here",
                "It may not have arrived yet. Come and play Zibor Adventures meanwhile!",
                null,
                context.Request);
        }

        await response.WriteAsync(html, cancel).ConfigureAwait(false);
    }

    private static IResult Picture(string file, HttpContext context, PictureStore store)
    {
        // The ending is checked first because the slice below cuts four characters without
        // looking: "sharedScore1250.jpg" leaves "sharedScore1250".
        if (!file.EndsWith(".jpg", StringComparison.Ordinal))
        {
            return Results.NotFound();
        }

        var name = file[..^4];
        // The result is the constant or a name rebuilt from the parsed number, not the client's
        // text, so whatever fits neither becomes null and 404 without a look at the disk.
        string? known = name == WelcomeName ? WelcomeName : TryScoreOfPageName(name, out var score) ? PictureName(score) : null;
        if (known is null || !store.Exists(known))
        {
            return Results.NotFound();
        }

        // The bytes came from a client, so the browser is told to keep to image/jpeg and not guess
        // another type from the content.
        context.Response.Headers.XContentTypeOptions = "nosniff";
        return Results.File(store.PathOf(known), "image/jpeg");
    }

    /// <summary>One page of ours; every text and address is HTML-encoded as it is written.</summary>
    private static string Html(string title, string heading, string line, string? picture, HttpRequest request, bool welcome = false)
    {
        // Texts and addresses go through this encoder, while Style, Crescent and TownAtNight are
        // appended as they are, being markup. A new value that is not fixed markup has to be
        // encoded too.
        var e = HtmlEncoder.Default;
        var html = new StringBuilder(4096);
        html.Append("<!doctype html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
            .Append("<title>").Append(e.Encode(title)).Append(" · Zibor Adventures</title>\n")
            .Append("<meta property=\"og:title\" content=\"").Append(e.Encode(heading)).Append("\">\n")
            .Append("<meta property=\"og:description\" content=\"").Append(e.Encode(line)).Append("\">\n");
        if (picture is not null)
        {
            // The preview picture gets a full address, since the services that read og:image do so
            // away from the page. Scheme and host are those of the current request, so the address
            // follows the name the visitor used.
            var address = request.Scheme + "://" + request.Host.ToUriComponent() + PicturesPath + Uri.EscapeDataString(picture + ".jpg");
            html.Append("<meta property=\"og:image\" content=\"").Append(e.Encode(address)).Append("\">\n");
        }

        html.Append("<style>").Append(Style).Append("</style>\n</head>\n<body>\n<main>\n")
            .Append(Crescent)
            .Append("<h1>").Append(e.Encode(heading)).Append("</h1>\n")
            .Append("<p>").Append(e.Encode(line)).Append("</p>\n");
        if (picture is not null)
        {
            // Here a path from the root is enough, and it stays on this server as the page's
            // img-src 'self' demands.
            html.Append("<img src=\"").Append(e.Encode(PicturesPath + Uri.EscapeDataString(picture + ".jpg")))
                .Append("\" alt=\"").Append(e.Encode(heading)).Append("\">\n");
        }
        else if (welcome)
        {
            // Only the invitation without a stored picture gets here; the not-found page shows
            // neither picture nor scene. The drawing's ids (sky, cm) must differ from the
            // crescent's m, because both stand in one document and ids are looked up across all of
            // it.
            html.Append(TownAtNight);
        }

        html.Append("<footer>Zibor Adventures</footer>\n</main>\n</body>\n</html>\n");
        return html.ToString();
    }

    /// <summary>
    /// Sent inside the page, which the content policy permits, so no second request is needed. The
    /// svg rule holds the crescent to 120 pixels; svg.scene is more specific and overrides it,
    /// without which the town would shrink to the same size.
    /// </summary>
    private const string Style =
        "html{background:#140d28;color:#fff4d6;font-family:'DejaVu Sans',Verdana,sans-serif}" +
        "body{margin:0;min-height:100vh;background:linear-gradient(#2b1d4a,#5b2a5e 55%,#c0674a);}" +
        "main{max-width:980px;margin:0 auto;padding:32px 20px;text-align:center}" +
        "h1{color:#ffd56b;font-size:2.4em;margin:.3em 0;text-shadow:0 3px 0 rgba(20,8,26,.6)}" +
        "p{font-size:1.25em;margin:.4em 0 1.2em}" +
        "img{width:100%;height:auto;border:6px solid #f2b844;border-radius:22px;box-shadow:0 10px 30px rgba(10,4,20,.6)}" +
        "footer{margin-top:28px;color:#ffe9a6;font-weight:bold;letter-spacing:.08em}" +
        "svg{width:120px;height:120px}" +
        "svg.scene{width:100%;height:auto;border:6px solid #f2b844;border-radius:22px;box-shadow:0 10px 30px rgba(10,4,20,.6)}";

    // The crescent and two stars over the title: the game's night sky, drawn here with no file to fetch.
    private const string Crescent =
        "<svg viewBox=\"0 0 120 120\" aria-hidden=\"true\">" +
        "<defs><mask id=\"m\"><rect width=\"120\" height=\"120\" fill=\"#fff\"/><circle cx=\"74\" cy=\"48\" r=\"38\" fill=\"#000\"/></mask></defs>" +
        "<circle cx=\"56\" cy=\"60\" r=\"42\" fill=\"#ffe9a6\" mask=\"url(#m)\"/>" +
        "<path d=\"M96 22l3 8 8 1-6 5 2 8-7-4-7 4 2-8-6-5 8-1z\" fill=\"#ffd56b\"/>" +
        "<path d=\"M104 70l2 5 5 .5-4 3.5 1.5 5-4.5-3-4.5 3 1.5-5-4-3.5 5-.5z\" fill=\"#ffd56b\"/></svg>\n";

    // The invitation's picture when the operator has put no sharedWelcome.jpg in the folder: the town at night, lanterns across the sky.
    private const string TownAtNight =
        "<svg class=\"scene\" viewBox=\"0 0 960 420\" role=\"img\" aria-label=\"The town at night\">" +
        "<defs><linearGradient id=\"sky\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"#0e0a2a\"/>" +
        "<stop offset=\".6\" stop-color=\"#2b1d4a\"/><stop offset=\"1\" stop-color=\"#6b3563\"/></linearGradient>" +
        "<mask id=\"cm\"><rect width=\"960\" height=\"420\" fill=\"#fff\"/><circle cx=\"790\" cy=\"100\" r=\"50\" fill=\"#000\"/></mask></defs>" +
        "<rect width=\"960\" height=\"420\" rx=\"22\" fill=\"url(#sky)\"/>" +
        "<g fill=\"#fff\" opacity=\".8\"><circle cx=\"80\" cy=\"150\" r=\"2\"/><circle cx=\"200\" cy=\"170\" r=\"1.5\"/>" +
        "<circle cx=\"330\" cy=\"140\" r=\"2\"/><circle cx=\"460\" cy=\"175\" r=\"1.5\"/><circle cx=\"560\" cy=\"135\" r=\"2\"/>" +
        "<circle cx=\"660\" cy=\"190\" r=\"1.5\"/><circle cx=\"880\" cy=\"200\" r=\"2\"/><circle cx=\"900\" cy=\"60\" r=\"1.5\"/></g>" +
        "<circle cx=\"760\" cy=\"115\" r=\"56\" fill=\"#ffe9a6\" mask=\"url(#cm)\"/>" +
        "<path d=\"M0 40 Q320 120 640 40\" stroke=\"#2a1836\" stroke-width=\"3\" fill=\"none\"/>" +
        "<g><rect x=\"92\" y=\"66\" width=\"22\" height=\"38\" rx=\"8\" fill=\"#f25c54\"/><rect x=\"192\" y=\"82\" width=\"22\" height=\"38\" rx=\"8\" fill=\"#f2b844\"/>" +
        "<rect x=\"309\" y=\"87\" width=\"22\" height=\"38\" rx=\"8\" fill=\"#4fc3a1\"/><rect x=\"426\" y=\"82\" width=\"22\" height=\"38\" rx=\"8\" fill=\"#a77bf3\"/>" +
        "<rect x=\"526\" y=\"66\" width=\"22\" height=\"38\" rx=\"8\" fill=\"#f28a3c\"/></g>" +
        "<path fill=\"#1a1030\" d=\"M0 420V300h90v-40h70v40h40a60 60 0 0 1 120 0h60v-90h20v90h80v-30h90v30h50a55 55 0 0 1 110 0h50v-60h20v60h70v-40h90v160z\"/>" +
        "<g fill=\"#ffc96b\"><rect x=\"115\" y=\"320\" width=\"10\" height=\"18\" rx=\"5\"/><rect x=\"250\" y=\"330\" width=\"10\" height=\"18\" rx=\"5\"/>" +
        "<rect x=\"440\" y=\"325\" width=\"10\" height=\"18\" rx=\"5\"/><rect x=\"610\" y=\"330\" width=\"10\" height=\"18\" rx=\"5\"/>" +
        "<rect x=\"820\" y=\"320\" width=\"10\" height=\"18\" rx=\"5\"/></g></svg>\n";

    /// <summary>
    /// The group takes 0 alone or up to ten digits with no leading zero, so "sharedScore007.jpg" is
    /// refused and a score has just one spelling, hence one file. TryScore reads group 1, so its
    /// position must stay.
    /// </summary>
    [GeneratedRegex(@"^sharedScore(0|[1-9][0-9]{0,9})\.jpg$", RegexOptions.CultureInvariant)]
    private static partial Regex FileNamePattern();

    /// <summary>
    /// The same number form without the ending, for the page's name parameter and for Picture once
    /// it has cut off ".jpg".
    /// </summary>
    [GeneratedRegex(@"^sharedScore(0|[1-9][0-9]{0,9})$", RegexOptions.CultureInvariant)]
    private static partial Regex PageNamePattern();

    /// <summary>The pictures' folder. Names come from <see cref="PictureName"/> or the welcome name only.</summary>
    private sealed class PictureStore(string folder)
    {
        public string Folder { get; } = folder;

        /// <summary>
        /// Saving, testing and serving all take the path from here, so the ending is added in one
        /// place and names are passed without it.
        /// </summary>
        public string PathOf(string name) => Path.Combine(Folder, name + ".jpg");

        /// <summary>
        /// Also false when the folder does not exist yet, so pages work before the first upload.
        /// </summary>
        public bool Exists(string name) => File.Exists(PathOf(name));

        /// <summary>Written beside its place and moved in, so a reader never sees half a picture; the same score replaces the last one.</summary>
        public async Task SaveAsync(string name, byte[] bytes, CancellationToken cancel)
        {
            // Makes the folder at the first save and does nothing when it is already there.
            Directory.CreateDirectory(Folder);
            // It lies in the same folder, so the move is a rename within one volume and not a
            // copy. The GUID keeps two uploads of the same score from writing into one file, and
            // the ".part" ending keeps an unfinished file out of reach of the names that are
            // served.
            var temporary = Path.Combine(Folder, "." + name + "." + Guid.NewGuid().ToString("N") + ".part");
            try
            {
                await File.WriteAllBytesAsync(temporary, bytes, cancel).ConfigureAwait(false);
                // When uploads of one score overlap, the last to reach this line decides which
                // picture stays.
                File.Move(temporary, PathOf(name), overwrite: true);
            }
            finally
            {
                // After a successful move the temporary file is gone; it is still here only when
                // writing failed or was cancelled, or the move failed. The exception goes on to
                // Upload after the removal.
                if (File.Exists(temporary))
                {
                    File.Delete(temporary);
                }
            }
        }
    }
}
