/*
 * Assembles the upgrade popup's object tree in code and returns its controller, with the popup
 * left inactive. Build lays out the plate, calls Card for each entry of Rows and BuildGift for the
 * window on top, then hands the collected references to UpgradePopupController. Two lists grow on
 * the way: parts, which is chained in the order it was filled, and rows, which becomes the
 * controller's TufList. Both must be complete before they are passed on, so the order of steps in
 * Build matters. BuildWallets shares nothing with this and can be called without it.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Economy;
using Zibor.Game.Run;
using Zibor.Game.UI;
using Zibor.Game.Widgets;

namespace Zibor.Game.Scenes;

/// <summary>
/// The upgrade popup, built hidden under a canvas: the coins owned, four illustrated upgrades with
/// their effect, level, cost and buy button, the continue button, and the red-potion gift shown
/// over it when the player is left with nothing. The four upgrade wallets are built apart
/// (<see cref="BuildWallets"/>), since the level scenes read them too.
/// </summary>
public static class UpgradePopupParts
{
    // The popup takes the recap's place on the map.
    public const float PlateWidth = RecapParts.PlateWidth;
    public const float PlateHeight = RecapParts.PlateHeight;
    /// <summary>
    /// Four cards with gaps of 30 span 4 × 360 + 3 × 30 = 1530, so check a wider card against
    /// PlateWidth.
    /// </summary>
    private const float CardWidth = 360f;
    private const float CardHeight = 560f;

    /// <summary>
    /// The order here is the cards' order from left to right before any mirroring. NameKey serves
    /// as both the label object's name and its translation key. A fifth entry would also need the
    /// centring figure in Build's loop changed.
    /// </summary>
    private static readonly (UpgradePopupController.upgradeType Type, string NameKey, RecapArt.UpgradePicture Picture)[] Rows =
    [
        (UpgradePopupController.upgradeType.levelEarnings, "UpgradeCoinsPerBag", RecapArt.UpgradePicture.CoinsPerBag),
        (UpgradePopupController.upgradeType.floorEarnings, "UpgradeMultiplier", RecapArt.UpgradePicture.Multiplier),
        (UpgradePopupController.upgradeType.offlineEarnings, "UpgradeStarDuration", RecapArt.UpgradePicture.StarDuration),
        (UpgradePopupController.upgradeType.FirePower, "UpgradeStarRefill", RecapArt.UpgradePicture.StarRefill),
    ];

    /// <summary>The four upgrade wallets on one object of the scene being built; they load as it wakes.</summary>
    public static GameObject BuildWallets()
    {
        var wallets = new GameObject("UpgradeWallets");
        wallets.AddComponent<WalletLevelEarnings>();
        wallets.AddComponent<WalletFloorEarnings>();
        wallets.AddComponent<WalletOfflineEarnings>();
        wallets.AddComponent<WalletFirePower>();
        return wallets;
    }

    /// <summary>Builds the popup (hidden) under <paramref name="canvas"/>.</summary>
    public static UpgradePopupController Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // The plate holds the popup's contents, while the gift and the controller go on the popup
        // object itself, so the gift can cover the plate.
        var (popup, plate) = WindowKit.DimmedPlate(canvas.GameObject, "UpgradePopup", new Vector2(0f, 10f), new Vector2(PlateWidth, PlateHeight), RecapArt.Plate((int)PlateWidth, (int)PlateHeight));

        // Filled in the order title, cards, Continue button, which is the order handed to
        // RecapParts.Chain.
        var parts = new List<PopupScalerScript>();
        var title = WindowKit.Translated(WindowKit.Label(plate, "Upgrades", "Upgrades", 64f, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(900f, 90f), WindowKit.GoldText));
        parts.Add(Part(title.GameObject));

        // The coins owned, top right: the row of the total earnings shows them as its cost.
        var purse = WindowKit.Placed(plate, "Coins", new Vector2(1f, 1f), new Vector2(-120f, -50f), new Vector2(320f, 80f));
        purse.AddComponent<UIImage>(img => WindowKit.Quiet(img, RecapArt.Row(320, 80)));
        WindowKit.Icon(purse, "Coin", RecapArt.Coin(56), new Vector2(-115f, 0f), 56f);
        var coins = WindowKit.Label(purse, "Balance", "0", 44f, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(240f, 70f), WindowKit.GoldText);
        // This row has only a type and a cost text, with no button, level or value, so code
        // walking the rows must accept nulls there. It stands at index 0 and the cards follow at 1
        // to 4.
        var rows = new List<TypeUpgradeDef> { purse.AddComponent<TypeUpgradeDef>(d => { d.type = UpgradePopupController.upgradeType.totalEarnings; d.UpgradeCost = coins; }) };

        var refusal = WindowKit.Label(plate, "Refusal", "", 40f, new Vector2(0.5f, 1f), new Vector2(0f, -122f), new Vector2(1200f, 56f), Color.FromHex("#FF8A7A"));
        refusal.GameObject.AddComponent<ShakeObject>(s => { s.degrees = 3f; s.time = 0.12f; s.RepeatTime = 2; });
        // Hidden and empty from the start; the controller reaches it through refusalText.
        refusal.GameObject.SetActive(false);

        for (var i = 0; i < Rows.Length; i++)
        {
            var (type, nameKey, picture) = Rows[i];
            // Subtracting 1.5, the middle of indexes 0 to 3, centres the four cards: with a step
            // of 390 they stand at -585, -195, 195 and 585.
            var x = (i - 1.5f) * (CardWidth + 30f);
            rows.Add(Card(plate, type, nameKey, picture, x, parts));
        }

        var close = WindowKit.Button(plate, "Close", "Continue", new Vector2(0f, -PlateHeight / 2f + 90f), Color.FromHex("#3FAE5E"), new Vector2(440f, 108f));
        parts.Add(Part(close.GameObject));

        // Any part that should enter in sequence must be in the list by now.
        RecapParts.Chain(parts);

        var burstObject = WindowKit.Placed(plate, "UpgradeCoinsBurst", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(10f, 10f));
        var burst = burstObject.AddComponent<HudBurst>(b =>
        {
            b.count = 18;
            b.sprite = RecapArt.Coin(40);
            b.sizeMin = 24f;
            b.sizeMax = 44f;
            b.speedMin = 260f;
            b.speedMax = 620f;
            b.gravity = -1300f;
            b.lifetime = 0.9f;
        });

        // The purse row has no btnUpgrade and yields null, which OfType drops, so the tutorial
        // gets only the cards' buttons, in card order.
        var upgradeButtons = rows.Select(r => r.btnUpgrade?.GetComponent<UIButton>()).OfType<UIButton>().ToList();
        var tutorial = TutorialParts.AddUpgradeTutorial(popup, upgradeButtons, close);
        var gift = BuildGift(popup);
        popup.AddComponent<PopupEntranceSkip>();
        // Added once the rows, burst, buttons, refusal line and tutorial it refers to all exist.
        var controller = popup.AddComponent<UpgradePopupController>(c =>
        {
            c.TufList = rows;
            c.psFlouss = burst;
            c.btnClose = close;
            c.FanoussClickContinue = gift;
            c.refusalText = refusal;
            c.tutUpgrade = tutorial;
        });
        popup.SetActive(false);
        return controller;
    }

    /// <summary>
    /// Builds one card and its row component. It adds the card to parts itself, but leaves adding
    /// the returned row to the caller.
    /// </summary>
    private static TypeUpgradeDef Card(GameObject plate, UpgradePopupController.upgradeType type, string nameKey, RecapArt.UpgradePicture picture, float x, List<PopupScalerScript> parts)
    {
        var card = WindowKit.Child(plate, "Upgrade" + type);
        var cardRect = UIRect.Of(card).Place(new Vector2(0.5f, 0.5f), new Vector2(x, 10f), new Vector2(CardWidth, CardHeight));

        // Right to left the first upgrade stands on the right.
        card.AddComponent<PosFixer>(f =>
        {
            f.rectTr = cardRect;
            // Mirrors the card about the plate's centre: the first, at -585, goes to 585. The
            // height must match the one given to Place above, or the card would also shift
            // vertically.
            f.fixedPos = new Vector2(-x, 10f);
        });
        card.AddComponent<UIImage>(img => WindowKit.Quiet(img, RecapArt.Card((int)CardWidth, (int)CardHeight)));
        var pictureImage = WindowKit.Icon(card, "Picture", RecapArt.Upgrade(picture, 190), new Vector2(0f, 160f), 190f);
        _ = pictureImage;
        WindowKit.Translated(WindowKit.Label(card, nameKey, nameKey, 34f, new Vector2(0.5f, 0.5f), new Vector2(0f, 35f), new Vector2(CardWidth - 20f, 50f), WindowKit.TextColor));
        var value = WindowKit.Label(card, "Value", "", 48f, new Vector2(0.5f, 0.5f), new Vector2(0f, -25f), new Vector2(CardWidth - 20f, 60f), WindowKit.GoldText);
        var level = WindowKit.Label(card, "Level", "", 34f, new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(CardWidth - 20f, 46f), WindowKit.TextColor);
        WindowKit.Icon(card, "Coin", RecapArt.Coin(40), new Vector2(-80f, -135f), 40f);
        var cost = WindowKit.Label(card, "Cost", "", 38f, new Vector2(0.5f, 0.5f), new Vector2(30f, -135f), new Vector2(220f, 50f), WindowKit.GoldText);

        var buy = WindowKit.Button(card, "Buy", "Upgrade", new Vector2(0f, -215f), Color.FromHex("#E08A2A"), new Vector2(300f, 96f));
        // The row writes "Upgrade" or "Max" on it itself.
        var buyText = buy.GetComponentInChildren<UIText>()!;
        // The tag and the TranslatedLabel both tie the text to translation; left in place, they
        // could put the fixed word back over what the row wrote.
        buyText.GameObject.Tag = GameObject.Untagged;
        Component.Destroy(buyText.GetComponent<TranslatedLabel>());
        // The button and the row below take the same type, so a tap concerns the upgrade its card
        // shows.
        var button = buy.GameObject.AddComponent<UpgradeButton>(b => b.upgradetType = type);
        // The card is chained as a single part, so its picture, texts and button arrive together.
        parts.Add(Part(card));
        return card.AddComponent<TypeUpgradeDef>(d =>
        {
            d.type = type;
            d.UpgradeCost = cost;
            d.LevelText = level;
            d.valueOnUpgrade = value;
            d.UpgradeTextDisplay = buyText;
            d.btnUpgrade = button;
        });
    }

    /// <summary>The red-potion gift over the popup: a flask, a line, and a tap anywhere to go on.</summary>
    private static UIButton BuildGift(GameObject popup)
    {
        var gift = WindowKit.Stretched(popup, "RedPotionGift");
        // Does two jobs: it dims the popup behind the gift and is the target graphic of the
        // full-size button below.
        var shade = gift.AddComponent<UIImage>(img => img.Color = new Color(0.02f, 0.01f, 0.06f, 0.6f));
        var plate = WindowKit.Plate(gift, "Plate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 560f), RecapArt.Plate(900, 560));
        WindowKit.Icon(plate, "Flask", SaveMeArt.Flask(220, Color.FromHex("#E5484D")), new Vector2(0f, 90f), 220f);
        WindowKit.Translated(WindowKit.Label(plate, "RedPotionGift", "RedPotionGift", 44f, new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), new Vector2(820f, 70f), WindowKit.GoldText));
        WindowKit.Translated(WindowKit.Label(plate, "TapToContinue", "TapToContinue", 34f, new Vector2(0.5f, 0.5f), new Vector2(0f, -180f), new Vector2(820f, 50f), WindowKit.TextColor));
        plate.AddComponent<PopupScalerScript>(p =>
        {
            p.fromNowhere = true;
            p.time = 0.6f;
            p.playAudioCollect = true;
        });
        var button = gift.AddComponent<UIButton>(b => b.TargetGraphic = shade);
        // The gift has its own active state, so showing the popup does not show it; it must be
        // activated separately. No click handler is attached here: the button is returned for the
        // controller.
        gift.SetActive(false);
        return button;
    }

    /// <summary>
    /// The title, the cards and the Continue button all pass through here, so none of them asks for
    /// the chime.
    /// </summary>
    private static PopupScalerScript Part(GameObject go) => RecapParts.Part(go, playChime: false);
}
