using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Language;
using Zibor.Game.Sound;

namespace Zibor.Game.Sharing;

/// <summary>How the picture of a share fared, which the sheet tells the player.</summary>
public enum ShareOutcome
{
    /// <summary>The invitation: no picture is taken or sent.</summary>
    Invitation,

    /// <summary>The picture is on its way to the web site.</summary>
    Sending,

    Uploaded,

    /// <summary>The web site did not take the picture (no answer, an error, a refusal).</summary>
    UploadFailed,

    /// <summary>No web site is set up: nothing was sent.</summary>
    Offline,

    /// <summary>The screen could not be read back.</summary>
    NoPicture,
}

/// <summary>What a share hands to the sheet: the subject and the message, the page it links to, and the picture when there is one.</summary>
public sealed record ShareContent(string Subject, string Text, string PageUrl, ShareOutcome Outcome, byte[]? Jpeg = null, Texture? Picture = null, string ScoreText = "");

/// <summary>
/// The desktop's share sheet, a window of the game: the message and the picture, with "copy the
/// message" (the clipboard), "open the page" (the browser) and "save the picture" (the pictures
/// folder). When the picture could not go to the web site it is saved and the message copied at
/// once, since the link alone would show nothing; each line under the message says what worked.
/// </summary>
public class ShareSheet : Component
{
    /// <summary>The sheet of the loaded scene.</summary>
    public static ShareSheet? instance;

    /// <summary>The window itself, under this always-active object (which also runs the share routines).</summary>
    public GameObject? panel;

    public UIText? titleText;
    public UIText? messageText;

    /// <summary>The taken picture, and the night card shown in its place for the invitation.</summary>
    public UIImage? picture;
    public GameObject? invitationPicture;

    /// <summary>The invitation's words on the night card, hidden when the card only stands in for a missing picture.</summary>
    public GameObject? invitationCaption;

    /// <summary>The lines that say what worked: the upload, the clipboard, the browser, the saved file.</summary>
    public UIText? uploadStatus;
    public UIText? copyStatus;
    public UIText? pageStatus;
    public UIText? saveStatus;

    public UIButton? copyBtn;
    public UIButton? openBtn;
    public UIButton? saveBtn;

    private Sprite? _pictureSprite;

    /// <summary>What the sheet shows; null while the picture is being sent.</summary>
    public ShareContent? Content { get; private set; }

    /// <summary>The file the picture was last saved as.</summary>
    public string? SavedPath { get; private set; }

    public bool IsOpen => panel?.ActiveSelf == true;

    /// <summary>Opens on the picture while it is sent; the buttons wait for the message.</summary>
    public void ShowSending(Texture? taken)
    {
        Content = null;
        SavedPath = null;
        ShowPicture(taken, invitation: false);
        Title(ShareTexts.ScoreSubject);
        Set(messageText, "…");
        Status(uploadStatus, "ShareSending");
        Status(copyStatus, null);
        Status(pageStatus, null);
        Status(saveStatus, null);
        Enable(copyBtn, false);
        Enable(openBtn, false);
        Enable(saveBtn, false);
        panel?.SetActive(true);
    }

    /// <summary>Opens the sheet with <paramref name="content"/>.</summary>
    public void Open(ShareContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        Content = content;
        SavedPath = null;
        ShowPicture(content.Picture, content.Outcome == ShareOutcome.Invitation);
        Title(content.Subject);
        Set(messageText, content.Text);
        Status(uploadStatus, content.Outcome switch
        {
            ShareOutcome.Uploaded => "ShareUploaded",
            ShareOutcome.UploadFailed => "ShareUploadFailed",
            ShareOutcome.Offline => "ShareOffline",
            ShareOutcome.NoPicture => "ShareNoPicture",
            _ => null,
        });
        Status(copyStatus, null);
        Status(pageStatus, null);
        Status(saveStatus, null);
        Enable(copyBtn, true);
        Enable(openBtn, PageWorthOpening(content));
        Enable(saveBtn, content.Jpeg is not null);
        panel?.SetActive(true);

        // The link would lead to a page without the picture: keep what can be kept right away.
        if (content.Outcome is ShareOutcome.UploadFailed or ShareOutcome.Offline or ShareOutcome.NoPicture)
        {
            CopyMessage();
            if (content.Jpeg is not null)
            {
                SavePicture();
            }
        }
    }

    /// <summary>Bound to "copy the message".</summary>
    public void CopyMessage()
    {
        if (Content is not { } content)
        {
            return;
        }

        Application.SetClipboard(content.Text);
        Status(copyStatus, "ShareCopied");
    }

    /// <summary>Bound to "open the page": the share page in the browser, http and https only.</summary>
    public void OpenPage()
    {
        if (Content is not { } content || !PageWorthOpening(content))
        {
            return;
        }

        Status(pageStatus, Application.OpenUrl(content.PageUrl) ? "SharePageOpened" : "SharePageNotOpened");
    }

    /// <summary>Bound to "save the picture": a new file in the pictures folder each time, never over another.</summary>
    public void SavePicture()
    {
        if (Content is not { Jpeg: { } jpeg } content)
        {
            return;
        }

        var folder = GameRuntime.Current.Platform.PicturesFolder;
        SavedPath = PictureSaver.Save(folder, content.ScoreText, jpeg, DateTime.Now);
        if (SavedPath is null)
        {
            Status(saveStatus, "SharePictureNotSaved");
        }
        else
        {
            Status(saveStatus, "SharePictureSaved");
            if (saveStatus is not null)
            {
                // The file's own name follows on a line of its own: the player can find it.
                saveStatus.Text = DATADDOL.Text("SharePictureSaved") + "\n" + Path.GetFileName(SavedPath);
            }
        }
    }

    /// <summary>Bound to the close button; the back key of the scene may call it too.</summary>
    public void Close()
    {
        SoundManager.PlaySFXButtonCLick();
        panel?.SetActive(false);
        Content = null;
        if (picture is not null)
        {
            picture.Sprite = null;
        }

        // The taken picture is only kept while it is shown.
        _pictureSprite = null;
    }

    /// <summary>Closes the sheet when it is open; whether it was (for a back key).</summary>
    public bool CloseIfOpen()
    {
        if (!IsOpen)
        {
            return false;
        }

        Close();
        return true;
    }

    protected override void Awake()
    {
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static bool PageWorthOpening(ShareContent content) =>
        content.Outcome is ShareOutcome.Uploaded or ShareOutcome.Invitation
        && Uri.TryCreate(content.PageUrl, UriKind.Absolute, out var page)
        && (page.Scheme == Uri.UriSchemeHttp || page.Scheme == Uri.UriSchemeHttps);

    private void ShowPicture(Texture? taken, bool invitation)
    {
        if (taken is not null && (_pictureSprite is null || _pictureSprite.Texture != taken))
        {
            _pictureSprite = new Sprite("share picture", taken);
        }

        var show = taken is not null && !invitation;
        if (picture is not null)
        {
            picture.Sprite = show ? _pictureSprite : null;
            picture.GameObject.SetActive(show);
        }

        invitationPicture?.SetActive(!show);
        invitationCaption?.SetActive(invitation);
    }

    private void Title(string subject) =>
        Set(titleText, DATADDOL.Text(subject == ShareTexts.InvitationSubject ? "ShareTitleInvite" : "ShareTitleScore"));

    private static void Status(UIText? line, string? key) => Set(line, key is null ? "" : DATADDOL.Text(key));

    private static void Set(UIText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }

    private static void Enable(UIButton? button, bool on)
    {
        if (button is not null)
        {
            button.Interactable = on;
        }
    }
}
