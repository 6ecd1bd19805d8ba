using System.Globalization;
using Zibor.Engine.Configuration;
using Zibor.Game.Core;

namespace Zibor.Game.Sharing;

/// <summary>
/// What a share sends, word for word: the subjects, the two messages, the uploaded picture's file
/// name and the web site's addresses. The messages are the game's own texts and are never translated:
/// the people they are sent to read them as they are.
/// </summary>
public static class ShareTexts
{
    public const string ScoreSubject = "Come And Play";
    public const string InvitationSubject = "Come And Play With Me";

    /// <summary>The upload script and the share page, under the web site's address.</summary>
    public const string UploadPath = "/shares/UploadTest.php";
    public const string PagePath = "/shares/TestImg.php?name=";

    /// <summary>The form field that carries the picture.</summary>
    public const string PictureField = "monfichier";

    public const string ScorePictureName = "sharedScore";
    public const string WelcomePictureName = "sharedWelcome";

    /// <summary>The score written in decimal, as the file name and the messages carry it.</summary>
    public static string ScoreText(EncryptedValue score) => score.ToInt().ToString(CultureInfo.InvariantCulture);

    public static string FileName(string scoreText) => ScorePictureName + scoreText + ".jpg";

    /// <summary>
    /// "look at my Awesome score :  " then the score, glued to "Can you end your day better than me ? ",
    /// then the link to the picture's page. With no web site set up there is no page to link to, and the
    /// message ends after the question.
    /// </summary>
    public static string ScoreMessage(string scoreText, string siteAddress)
    {
        var text = "look at my Awesome score :  " + scoreText + "Can you end your day better than me ? ";
        return siteAddress.Length == 0 ? text.TrimEnd() : text + PageAddress(siteAddress, ScorePictureName + scoreText);
    }

    /// <summary>The invitation, with the link to the welcome page (none when no web site is set up).</summary>
    public static string InvitationMessage(string siteAddress)
    {
        const string text = "Come And Play With Me to Zibor Adventures ";
        return siteAddress.Length == 0 ? text.TrimEnd() : text + PageAddress(siteAddress, WelcomePictureName);
    }

    /// <summary>The share page of a picture; empty with no web site.</summary>
    public static string PageAddress(string siteAddress, string pictureName) =>
        siteAddress.Length == 0 ? "" : siteAddress + PagePath + pictureName;

    /// <summary>The web site's address from the build settings, without a closing slash; empty when none is set up.</summary>
    public static string SiteAddress(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.GetString(BuildSettings.WebSiteUrl).Trim().TrimEnd('/');
    }

    /// <summary>Where the picture goes: the upload address of the settings, else the web site's upload script; empty: offline.</summary>
    public static string UploadAddress(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var upload = settings.GetString(BuildSettings.PictureUploadUrl).Trim();
        if (upload.Length > 0)
        {
            return upload;
        }

        var site = SiteAddress(settings);
        return site.Length == 0 ? "" : site + UploadPath;
    }
}
