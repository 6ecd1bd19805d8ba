using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Economy;
using Zibor.Game.UI;

namespace Zibor.Game.Scenes;

/// <summary>What <see cref="ChestParts.Build"/> made: the button, its offer and chest, and the reward popup.</summary>
public sealed record ChestPartsBuilt(UIButton button, IngameWatchVideoChest watch, ChestVideoOffer offer, ChessClass chest, FanoussRewardOnBuy popup);

/// <summary>
/// The chest video of a menu: a button on the menu's canvas that plays a rewarded video for a
/// chest of potions, the popup that shows the reward on a canvas of its own above the menu, and
/// the potion stocks the chest is paid into when the scene has none loaded.
/// </summary>
public static class ChestParts
{
    /// <summary>The popup's canvas order: above the menus' windows, below the video itself.</summary>
    public const int PopupSortingOrder = 60;

    public const float ButtonWidth = 300f;
    public const float ButtonHeight = 330f;

    private static readonly (string Name, AdArt.LanternKind Kind, Color Potion)[] Columns =
    [
        ("Gold", AdArt.LanternKind.Gold, Color.FromHex("#E5484D")),
        ("Silver", AdArt.LanternKind.Silver, Color.FromHex("#3E8EF0")),
        ("Bronze", AdArt.LanternKind.Bronze, Color.FromHex("#46C274")),
    ];

    /// <summary>
    /// Builds the chest button under <paramref name="canvas"/> (anchored at <paramref name="anchor"/>,
    /// offset by <paramref name="position"/>; the lower left corner by default) and the reward popup.
    /// The offer is one chest of <paramref name="type"/> times <paramref name="count"/>.
    /// </summary>
    public static ChestPartsBuilt Build(Transform canvas, Vector2? anchor = null, Vector2? position = null, ChessType type = ChessType.bronzeChest, int count = 1)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        EnsurePotionWallets();
        var popup = BuildPopup();

        var go = WindowKit.Placed(canvas.GameObject, "ChestVideoButton", anchor ?? new Vector2(0f, 0f), position ?? new Vector2(40f, 40f), new Vector2(ButtonWidth, ButtonHeight));
        var face = WindowKit.Backing(go, HudArt.Plate((int)ButtonWidth, (int)ButtonHeight, 40), "Plate", takesTaps: true);
        var picture = AdArt.Chest(bronze: false);
        Image(go, "Chest", picture, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(220f, 178f));
        Image(go, "Play", AdArt.PlayBadge(), new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(96f, 96f));
        Translated(go, "ChestVideoButton", 38f, new Vector2(0.5f, 0f), new Vector2(0f, 86f), new Vector2(280f, 50f)).Color = WindowKit.GoldText;

        // What one video gives, per kind, in the kinds' colours.
        var counts = new UIText[3];
        for (var i = 0; i < 3; i++)
        {
            var (name, _, potion) = Columns[i];
            var x = (i - 1) * 92f;
            Image(go, name + "Dot", AdArt.Flask(potion), new Vector2(0.5f, 0f), new Vector2(x - 24f, 40f), new Vector2(34f, 38f));
            counts[i] = Label(go, name + "Count", "00", 34f, new Vector2(0.5f, 0f), new Vector2(x + 16f, 40f), new Vector2(70f, 44f));
        }

        var chest = go.AddComponent<ChessClass>(c =>
        {
            c.chessType = type;
            c.count = count;
            c.redPotionText = counts[0];
            c.bluePotionText = counts[1];
            c.greenPotionText = counts[2];
        });
        var offer = go.AddComponent<ChestVideoOffer>(o =>
        {
            o.chest = chest;
            o.picture = picture;
            o.rewardPopup = popup;
        });
        go.AddComponent<CanvasGroup>();
        var button = go.AddComponent<UIButton>(b => b.TargetGraphic = face);
        var watch = go.AddComponent<IngameWatchVideoChest>(w => w.offer = offer);
        return new ChestPartsBuilt(button, watch, offer, chest, popup);
    }

    /// <summary>The three potion stocks, unless the scene already has them loaded.</summary>
    private static void EnsurePotionWallets()
    {
        if (WalletRedPotion.instance is not null && WalletBluePotion.instance is not null && WalletGreenPotion.instance is not null)
        {
            return;
        }

        var wallets = new GameObject("ChestPotionWallets");
        wallets.AddComponent<WalletRedPotion>();
        wallets.AddComponent<WalletBluePotion>();
        wallets.AddComponent<WalletGreenPotion>();
    }

    private static FanoussRewardOnBuy BuildPopup()
    {
        var root = WindowKit.Canvas("ChestRewardCanvas", PopupSortingOrder);

        var (window, plate) = WindowKit.DimmedPlate(root, "ChestRewardPopup", Vector2.Zero, new Vector2(1240f, 900f), HudArt.Plate(1240, 900, 44));

        Translated(plate, "ChestRewardTitle", 76f, new Vector2(0.5f, 1f), new Vector2(0f, -64f), new Vector2(1100f, 96f)).Color = WindowKit.GoldText;
        var img = Image(plate, "ChestPicture", AdArt.Chest(bronze: false), new Vector2(0.5f, 1f), new Vector2(-110f, -146f), new Vector2(200f, 162f));
        var count = Label(plate, "ChestCount", "x1", 56f, new Vector2(0.5f, 1f), new Vector2(80f, -192f), new Vector2(160f, 70f));
        count.Alignment = TextAnchor.MiddleLeft;
        var description = Label(plate, "Description", "", 38f, new Vector2(0.5f, 1f), new Vector2(0f, -318f), new Vector2(1100f, 56f));

        var launcher = WindowKit.Stretched(plate, "FanousLauncher");
        var gained = new UIText[3];
        var totals = new UIText[3];
        var anims = new List<FanousAnimationEvent>();
        for (var i = 0; i < 3; i++)
        {
            var (name, kind, potion) = Columns[i];
            var x = (i - 1) * 360f;

            // The amount gained shows at once, above where its lantern will hang.
            gained[i] = Label(plate, "Value" + name, "+0", 60f, new Vector2(0.5f, 0.5f), new Vector2(x, 40f), new Vector2(300f, 76f));
            gained[i].Color = Kit(potion);

            var lantern = WindowKit.Placed(launcher, name + "Lantern", new Vector2(0.5f, 0.5f), new Vector2(x, -30f), new Vector2(170f, 193f));
            UIRect.Of(lantern).Pivot = new Vector2(0.5f, 0.85f);
            lantern.AddComponent<UIImage>(l => WindowKit.Quiet(l, AdArt.Lantern(kind)));
            var swing = lantern.AddComponent<LanternSwing>(s => s.speed = 2f + (i * 0.3f));
            swing.Enabled = false;

            var totalBox = WindowKit.Placed(launcher, name + "TotalBox", new Vector2(0.5f, 0.5f), new Vector2(x, -252f), new Vector2(300f, 110f));
            var totalLabel = Translated(totalBox, "ChestRewardTotal", 30f, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300f, 40f));
            totalLabel.Color = WindowKit.TextColor.WithAlpha(0.8f);
            totals[i] = Label(totalBox, "Total" + name, "0", 52f, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(300f, 64f));
            totals[i].Color = WindowKit.TextColor.WithAlpha(0f);
            totals[i].GameObject.SetActive(false);

            var anim = lantern.AddComponent<FanousAnimationEvent>(e =>
            {
                e.GoToShowOnEventAnim = totals[i].GameObject;
                e.compToEnable = [swing];
            });
            anims.Add(anim);
            lantern.SetActive(false);
        }

        launcher.AddComponent<FanousLauncherSequence>(s => s.lanterns = anims);

        var (ok, okImage) = WindowKit.LitFace(plate, "Collect", new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(380f, 100f), Color.FromHex("#3FAE5E"));
        Translated(ok, "ChestRewardCollect", 48f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 86f));
        var okButton = ok.AddComponent<UIButton>(b => b.TargetGraphic = okImage);

        var popup = window.AddComponent<FanoussRewardOnBuy>(f =>
        {
            f.valueFanousGold = gained[0];
            f.valueFanousSilver = gained[1];
            f.valueFanousBronze = gained[2];
            f.valueFanousGoldTotal = totals[0];
            f.valueFanousSilverTotal = totals[1];
            f.valueFanousBronzeTotal = totals[2];
            f.Description = description;
            f.chestCount = count;
            f.ImgValue = img;
            f.sprChestBronze = AdArt.Chest(bronze: true);
            f.FanousLauncher = launcher;
        });
        okButton.OnClick.AddListener(popup.Hide);
        window.SetActive(false);
        return popup;
    }

    private static Color Kit(Color potion) => Color.Lerp(potion, Color.White, 0.25f);

    private static UIImage Image(GameObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size) =>
        WindowKit.Picture(parent, name, sprite, anchor, position, size);

    private static UIText Label(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box) =>
        WindowKit.Label(parent, name, text, size, anchor, position, box, WindowKit.TextColor, overflow: HorizontalOverflow.Wrap);

    /// <summary>A text whose object name is its translation key, tagged for the translator; it shrinks to half its size to fit.</summary>
    private static UIText Translated(GameObject parent, string key, float size, Vector2 anchor, Vector2 position, Vector2 box) =>
        WindowKit.Fit(WindowKit.Key(parent, key, size, anchor, position, box, WindowKit.TextColor, overflow: HorizontalOverflow.Wrap), size * 0.5f);
}
