using System.Collections;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Net;
using Zibor.Engine.Rendering;
using Zibor.Engine.Routines;
using Zibor.Engine.Runtime;
using Zibor.Engine.Scenes;
using Zibor.Game.Levels;
using Zibor.Game.Sound;

namespace Zibor.Game.Sharing;

/// <summary>
/// The share buttons' component. After a level it shows the score panel, takes a picture of the
/// screen at the end of the frame, sends it to the web site and shares the score message with the
/// link to the picture's page; with no level result waiting it shares the invitation.
/// </summary>
public class ShareYourScore : Component
{
    /// <summary>JPEG quality of the uploaded picture.</summary>
    public const int PictureQuality = 50;

    /// <summary>The sheet shows the picture at a half of the canvas's size each way.</summary>
    public const int PreviewShrink = 2;

    // An answer is only a note in the analytics event: a long error page is cut short.
    private const int MaxAnswerInEvent = 100;

    /// <summary>The message of the last score share.</summary>
    public string mensaje = "";

    /// <summary>Bound to the share buttons.</summary>
    public void ButtonShare()
    {
        SoundManager.PlaySFXButtonCLick();
        // The routines run on the sheet's object when there is one, so closing the window the
        // button sits in (the recap's collect) cannot cut a share off halfway.
        var host = (Component?)ShareSheet.instance ?? this;
        if (LevelManager.recap == RecapLevel.zero)
        {
            host.StartCoroutine(ShareNormal());
            return;
        }

        // The score is read now: the recap may be collected while the picture travels.
        var scoreText = ShareTexts.ScoreText(LevelManager.recap.totalScoreValue);
        MenuManager.instance?.HideItemsMenu(true);
        LevelManager.instance?.ShowShareScore(true);
        host.StartCoroutine(ShareScreenShot(scoreText));
    }

    /// <summary>The invitation: its picture shown for the frame, then the sheet with the invitation.</summary>
    private static IEnumerator ShareNormal()
    {
        var runtime = GameRuntime.Current;
        MenuManager.instance?.ShowShareObject(true);
        runtime.Analytics.Design("ShareNormalCalled_" + SceneManager.ActiveScene.Name);
        yield return WaitForEndOfFrame.Instance;
        var site = ShareTexts.SiteAddress(runtime.Settings);
        Share(new ShareContent(
            ShareTexts.InvitationSubject,
            ShareTexts.InvitationMessage(site),
            ShareTexts.PageAddress(site, ShareTexts.WelcomePictureName),
            ShareOutcome.Invitation));
        MenuManager.instance?.ShowShareObject(false);
    }

    private IEnumerator ShareScreenShot(string scoreText)
    {
        // The score panel is drawn in this frame; the picture is taken once it is.
        yield return WaitForEndOfFrame.Instance;
        var runtime = GameRuntime.Current;
        var screen = runtime.Platform.CaptureCanvas();
        byte[]? jpeg = null;
        Texture? preview = null;
        if (screen is null)
        {
            Log.Warning("share: the screen could not be read back; the score is shared without a picture");
        }
        else
        {
            jpeg = JpegEncoder.Encode(screen, PictureQuality);
            preview = Shrink(screen, PreviewShrink);
        }

        MenuManager.instance?.HideItemsMenu(false);
        LevelManager.instance?.ShowShareScore(false);
        ShareSheet.instance?.ShowSending(preview);

        var answer = "";
        ShareOutcome outcome;
        var upload = ShareTexts.UploadAddress(runtime.Settings);
        if (jpeg is null)
        {
            outcome = ShareOutcome.NoPicture;
        }
        else if (upload.Length == 0)
        {
            Log.Info("share: no web site is set up; the picture stays here");
            outcome = ShareOutcome.Offline;
        }
        else
        {
            var request = runtime.Web.PostMultipart(upload,
                [MultipartField.File(ShareTexts.PictureField, ShareTexts.FileName(scoreText), jpeg, contentType: null)]);
            yield return request;
            var result = request.Result!;
            answer = result.Text;
            outcome = result.IsSuccess ? ShareOutcome.Uploaded : ShareOutcome.UploadFailed;
            if (!result.IsSuccess)
            {
                Log.Warning($"share: the picture was not taken by {upload}: {result.Error} {Shorten(answer)}");
            }
        }

        runtime.Analytics.Design("ShareScreenShotCalled_sharedScore_" + scoreText + "_" + Shorten(answer));
        // The full-size frame goes now; the sheet keeps the small copy and the JPEG.
        screen = null;

        var site = ShareTexts.SiteAddress(runtime.Settings);
        mensaje = ShareTexts.ScoreMessage(scoreText, site);
        Share(new ShareContent(
            ShareTexts.ScoreSubject,
            mensaje,
            ShareTexts.PageAddress(site, ShareTexts.ScorePictureName + scoreText),
            outcome,
            jpeg,
            preview,
            scoreText));
    }

    /// <summary>The sheet of the scene; with none the message goes to the clipboard, which is what a sheet would offer first.</summary>
    private static void Share(ShareContent content)
    {
        if (ShareSheet.instance is { } sheet)
        {
            sheet.Open(content);
            return;
        }

        Log.Warning("share: no share sheet in this scene; the message is copied to the clipboard");
        Application.SetClipboard(content.Text);
    }

    /// <summary>One line of the answer, cut to the event's length.</summary>
    private static string Shorten(string answer)
    {
        var line = answer.ReplaceLineEndings(" ").Trim();
        return line.Length <= MaxAnswerInEvent ? line : line[..MaxAnswerInEvent];
    }

    /// <summary>A smaller copy of <paramref name="source"/>, each pixel the mean of a <paramref name="factor"/>-square block.</summary>
    public static Texture Shrink(Texture source, int factor)
    {
        if (factor <= 1 || source.Width < factor || source.Height < factor)
        {
            return source;
        }

        var width = Math.Max(1, source.Width / factor);
        var height = Math.Max(1, source.Height / factor);
        var pixels = new byte[width * height * 4];
        var from = source.Pixels;
        var area = factor * factor;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                int r = 0, g = 0, b = 0;
                for (var dy = 0; dy < factor; dy++)
                {
                    var row = (((y * factor) + dy) * source.Width) + (x * factor);
                    for (var dx = 0; dx < factor; dx++)
                    {
                        var p = (row + dx) * 4;
                        r += from[p];
                        g += from[p + 1];
                        b += from[p + 2];
                    }
                }

                var o = ((y * width) + x) * 4;
                pixels[o] = (byte)(r / area);
                pixels[o + 1] = (byte)(g / area);
                pixels[o + 2] = (byte)(b / area);
                pixels[o + 3] = 255;
            }
        }

        return new Texture("share preview", width, height, pixels);
    }
}
