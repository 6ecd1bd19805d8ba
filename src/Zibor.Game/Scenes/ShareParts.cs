using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Core;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Sharing;
using Zibor.Game.UI;

namespace Zibor.Game.Scenes;

/// <summary>What <see cref="ShareParts.Build"/> made.</summary>
public sealed record SharePartsBuilt(ShareSheet Sheet, GameObject? ScorePanel, GameObject InvitationCard);

/// <summary>
/// The sharing parts of a scene, built hidden above everything else of its canvas: the score panel
/// the shared picture shows, the invitation card, and the share sheet; and the round share button.
/// </summary>
public static class ShareParts
{
    public const string SheetName = "ShareSheet";
    public const string ScorePanelName = "ShareScore";
    public const string InvitationName = "ShareObject";
    public const string ButtonName = "BtnShare";

    public const float SheetWidth = 1580f;
    public const float SheetHeight = 920f;
    public const float PictureWidth = 800f;
    public const float PictureHeight = 450f;

    private const float CardWidth = 1180f;
    private const float CardHeight = 700f;
    private const float ScoreCardWidth = 1500f;
    private const float ScoreCardHeight = 880f;

    private static readonly Color Dim = WindowKit.DimColor;

    /// <summary>
    /// Builds the parts (hidden) as the last children of <paramref name="canvas"/>, so they draw over
    /// the rest. Without <paramref name="withScorePanel"/> (a scene with no level result to show) the
    /// score panel is left out.
    /// </summary>
    public static SharePartsBuilt Build(Transform canvas, bool withScorePanel = true)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var panel = withScorePanel ? BuildScorePanel(canvas.GameObject) : null;
        var card = BuildInvitationCard(canvas.GameObject);
        var sheet = BuildSheet(canvas.GameObject);
        return new SharePartsBuilt(sheet, panel, card);
    }

    /// <summary>Play-testing: a level of day one just played (score 4,210), its result waiting for the map's recap.</summary>
    public static void PrepareSampleResult()
    {
        LevelManager.levelInPlay = LevelManager.FirstDayName;
        LevelManager.recap = RecapLevel.Restored(new EncryptedValue(2), new EncryptedValue(7), new EncryptedValue(4210), new EncryptedValue(4210), new EncryptedValue(3));
    }

    /// <summary>Play-testing, once the map is built: the sample level counted for day one, as the finish line counts it.</summary>
    public static void CountSampleLevel()
    {
        if (Zibor.Game.Levels.GameController.instance?.GetSavedDayData(1) is { CurrentXLevel: < 1 } record)
        {
            record.CurrentXLevel = 1;
        }
    }

    /// <summary>A round share button of <paramref name="diameter"/> pixels, placed as <see cref="UIRect.Place"/> places.</summary>
    public static ShareYourScore ShareButton(GameObject parent, Vector2 anchor, Vector2 position, float diameter = 110f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = WindowKit.Placed(parent, ButtonName, anchor, position, new Vector2(diameter, diameter));
        var image = WindowKit.Stretched(go, "Face", -ShareArt.Margin).AddComponent<UIImage>(i => i.Sprite = ShareArt.ShareButton((int)diameter));
        var share = go.AddComponent<ShareYourScore>();
        go.AddComponent<UIButton>(b => b.TargetGraphic = image).OnClick.AddPersistentListener(share.ButtonShare);
        return share;
    }

    /// <summary>The score panel: the game's name, the day, "my score" and the score, and the challenge, on the recap's plate.</summary>
    private static GameObject BuildScorePanel(GameObject canvas)
    {
        // The picture is seen small, in a message: the panel fills most of the screen and the map behind is dimmed well down.
        var root = FullScreen(canvas, ScorePanelName, Dim.WithAlpha(0.82f), blocks: false);
        var size = new Vector2(ScoreCardWidth, ScoreCardHeight);
        var card = Card(root, "Card", Vector2.Zero, RecapArt.Plate((int)size.X, (int)size.Y), size);

        WindowKit.Icon(card, "Moon", RunArt.Moon, new Vector2(0f, 300f), 150f);
        Label(card, "Title", GameInfo.Title, 100f, new Vector2(0f, 185f), new Vector2(1300f, 120f), WindowKit.GoldText);
        var day = Label(card, "Day", "", 64f, new Vector2(0f, 80f), new Vector2(1100f, 84f), WindowKit.TextColor);
        WindowKit.Translated(Label(card, "ShareMyScore", "", 54f, new Vector2(0f, -5f), new Vector2(1100f, 70f), WindowKit.TextColor));
        var score = Label(card, "Score", "0", 200f, new Vector2(0f, -145f), new Vector2(1300f, 220f), WindowKit.GoldText);
        WindowKit.Translated(Label(card, "ShareChallenge", "", 56f, new Vector2(0f, -305f), new Vector2(1300f, 76f), WindowKit.TextColor));

        root.AddComponent<ShareScorePanel>(p =>
        {
            p.scoreText = score;
            p.dayText = day;
        });
        root.SetActive(false);
        return root;
    }

    /// <summary>The invitation card: the town's night and the invitation's words.</summary>
    private static GameObject BuildInvitationCard(GameObject canvas)
    {
        var root = FullScreen(canvas, InvitationName, Dim.WithAlpha(0.6f), blocks: false);
        Night(root, Vector2.Zero, new Vector2(CardWidth, CardWidth * 9f / 16f), out _);
        root.SetActive(false);
        return root;
    }

    private static ShareSheet BuildSheet(GameObject canvas)
    {
        // The holder stays active (the share routines run on it); the window is its child.
        var holder = WindowKit.Stretched(canvas, SheetName);
        var window = FullScreen(holder, "Panel", Dim, blocks: true);
        var plate = Card(window, "Plate", Vector2.Zero, RecapArt.Plate((int)SheetWidth, (int)SheetHeight), new Vector2(SheetWidth, SheetHeight));

        var title = Label(plate, "Title", "", 58f, new Vector2(0f, 360f), new Vector2(1100f, 90f), WindowKit.GoldText);

        // The picture on the left, in its frame; the night card takes its place for the invitation.
        // Right to left the window reads from the right: the picture, then the message; the first action on the right.
        var side = DATADDOL.IsArabic ? -1f : 1f;
        var pictureCentre = new Vector2(-330f * side, 70f);
        var night = Night(plate, pictureCentre, new Vector2(PictureWidth, PictureHeight), out var caption);
        var shot = WindowKit.Placed(plate, "Picture", new Vector2(0.5f, 0.5f), pictureCentre, new Vector2(PictureWidth - 20f, PictureHeight - 20f));
        var shotImage = shot.AddComponent<UIImage>(i => i.RaycastTarget = false);
        WindowKit.Picture(plate, "Frame", ShareArt.Frame((int)PictureWidth, (int)PictureHeight), new Vector2(0.5f, 0.5f), pictureCentre, new Vector2(PictureWidth, PictureHeight));

        // The message on the right, on a dark card, and the lines that say what worked under it.
        var column = new Vector2(450f * side, 0f);
        var messageCard = WindowKit.Placed(plate, "MessageCard", new Vector2(0.5f, 0.5f), column + new Vector2(0f, 165f), new Vector2(600f, 260f));
        WindowKit.Backing(messageCard, HudArt.Plate(600, 260, 30));
        var message = Label(messageCard, "Message", "", 30f, Vector2.Zero, new Vector2(550f, 220f), WindowKit.TextColor);
        message.Alignment = TextAnchor.MiddleLeft;
        message.HorizontalOverflow = HorizontalOverflow.Wrap;
        message.FontStyle = FontStyle.Regular;
        message.BestFit = true;
        message.MinFontSize = 20f;
        message.MaxFontSize = 30f;

        // The last line (the saved file) has room for the file's name under its words.
        var lines = new UIText[4];
        for (var i = 0; i < lines.Length; i++)
        {
            var box = i < 3 ? new Vector2(620f, 48f) : new Vector2(620f, 96f);
            var at = column + new Vector2(0f, i < 3 ? -10f - (i * 54f) : -196f);
            lines[i] = Label(plate, "Status" + i, "", 30f, at, box, i == 0 ? WindowKit.GoldText : WindowKit.TextColor);
            lines[i].BestFit = true;
            lines[i].MinFontSize = 18f;
            lines[i].MaxFontSize = 30f;
            lines[i].Alignment = DATADDOL.IsArabic ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        }

        // The three actions, in a row at the bottom.
        var buttons = WindowKit.Placed(plate, "Buttons", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1440f, 110f));
        var copy = WindowKit.Button(buttons, "BtnCopy", "ShareCopy", new Vector2(-490f * side, 0f), Color.FromHex("#3FAE5E"), new Vector2(440f, 104f));
        var open = WindowKit.Button(buttons, "BtnOpenPage", "ShareOpenPage", new Vector2(0f, 0f), Color.FromHex("#6A5ACD"), new Vector2(440f, 104f));
        var save = WindowKit.Button(buttons, "BtnSave", "ShareSavePicture", new Vector2(490f * side, 0f), Color.FromHex("#D9822B"), new Vector2(440f, 104f));
        foreach (var button in new[] { copy, open, save })
        {
            // The label is smaller than the window kit's, to fit the longer words of some languages.
            var label = button.GameObject.GetComponentInChildren<UIText>()!;
            label.BestFit = true;
            label.MinFontSize = 24f;
            label.MaxFontSize = 40f;
        }

        var closeButton = WindowKit.RoundButton(plate, "BtnClose", new Vector2(1f, 1f), new Vector2(30f, 30f), 96f, close: true);

        var sheet = holder.AddComponent<ShareSheet>(s =>
        {
            s.panel = window;
            s.titleText = title;
            s.messageText = message;
            s.picture = shotImage;
            s.invitationPicture = night;
            s.invitationCaption = caption;
            s.uploadStatus = lines[0];
            s.copyStatus = lines[1];
            s.pageStatus = lines[2];
            s.saveStatus = lines[3];
            s.copyBtn = copy;
            s.openBtn = open;
            s.saveBtn = save;
        });
        copy.OnClick.AddPersistentListener(sheet.CopyMessage);
        open.OnClick.AddPersistentListener(sheet.OpenPage);
        save.OnClick.AddPersistentListener(sheet.SavePicture);
        closeButton.OnClick.AddPersistentListener(sheet.Close);
        window.SetActive(false);
        return sheet;
    }

    /// <summary>The night card of the invitation, with its words and the game's name; <paramref name="caption"/> holds the words.</summary>
    private static GameObject Night(GameObject parent, Vector2 centre, Vector2 size, out GameObject caption)
    {
        var night = WindowKit.Placed(parent, "Invitation", new Vector2(0.5f, 0.5f), centre, size);
        var image = night.AddComponent<UIImage>(i => i.RaycastTarget = false);
        night.AddComponent<PaintedOnShow>(p =>
        {
            p.image = image;
            p.paint = () => ShareArt.InvitationNight((int)size.X, (int)size.Y);
        });
        WindowKit.Icon(night, "Moon", RunArt.Moon, new Vector2(size.X * 0.3f, size.Y * 0.16f), size.Y * 0.3f);
        caption = WindowKit.Stretched(night, "Caption");
        var scale = size.X / CardWidth;
        WindowKit.Translated(Label(caption, "ShareInviteCard", "", 74f * scale, new Vector2(0f, -40f * scale), new Vector2(size.X - 40f, 110f * scale), WindowKit.GoldText));
        Label(caption, "Title", GameInfo.Title, 50f * scale, new Vector2(0f, -140f * scale), new Vector2(size.X - 40f, 80f * scale), WindowKit.TextColor);
        return night;
    }

    private static GameObject FullScreen(GameObject parent, string name, Color dim, bool blocks)
    {
        var root = WindowKit.Stretched(parent, name);
        // A window's dim takes the taps meant for what is under it.
        WindowKit.Shade(root, dim, takesTaps: blocks);
        return root;
    }

    private static GameObject Card(GameObject parent, string name, Vector2 centre, Sprite plate, Vector2? size = null)
    {
        var box = size ?? new Vector2(CardWidth, CardHeight);
        return WindowKit.Plate(parent, name, new Vector2(0.5f, 0.5f), centre, box, plate);
    }

    /// <summary>A centred label that shrinks to half its size to fit.</summary>
    private static UIText Label(GameObject parent, string name, string text, float size, Vector2 position, Vector2 box, Color color) =>
        WindowKit.Fit(WindowKit.Label(parent, name, text, size, new Vector2(0.5f, 0.5f), position, box, color), size * 0.5f);
}
