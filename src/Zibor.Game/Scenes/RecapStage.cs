using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Results;
using Zibor.Game.Run;
using Zibor.Game.UI;

namespace Zibor.Game.Scenes;

/// <summary>
/// A stand-in of the level map around the recap window and the upgrade popup, for play-testing
/// pictures and headless tests: the wallets, the game controller with its day records, the menu
/// manager, the map's manager with a back button, and day one's map button.
/// </summary>
public static class RecapStage
{
    /// <summary>Builds the stand-in in the scene being built; with <paramref name="language"/> set, the data object uses that table.</summary>
    public static RecapStageParts Build(string? language = null)
    {
        if (language is not null && DATADDOL.instance is null)
        {
            new GameObject("DATADDOL").AddComponent<DATADDOL>(d => d.startLanguage = language);
        }

        LevelMapScene.BuildWallets(starText: null);
        var controller = GameController.instance ?? LevelScene.AddGameController();

        var canvas = WindowKit.Canvas("MapCanvas", 30);
        WindowKit.Stretched(canvas, "Sky").AddComponent<UIImage>(img => img.Sprite = RunArt.SkyDusk);
        var backButton = WindowKit.Placed(canvas, "BtnBack", new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(120f, 120f));

        var day = WindowKit.Child(canvas, "Day ONE");
        var button = day.AddComponent<LevelBTN>(b =>
        {
            b.index = 1;
            b.dayname = "Day " + LevelManager.daysList[1];
            b.scrDayInfo = controller.GetSavedDayData(1);
        });

        var popup = UpgradePopupParts.Build(canvas.Transform);
        var window = RecapParts.Build(canvas.Transform);
        var menus = new GameObject("MenuManager").AddComponent<MenuManager>(m => m.upgradePopupController = popup);
        var manager = new GameObject("LevelManager").AddComponent<LevelManager>(m =>
        {
            m.RecapWindow = window;
            m.BtnBack = backButton;
        });
        LevelManager.instance = manager;
        LevelManager.levelinplayBTN = button;
        if (LevelManager.levelInPlay.Length == 0)
        {
            LevelManager.levelInPlay = button.dayname;
        }

        controller.scrInfo = button.scrDayInfo;
        return new RecapStageParts(window, window.GetComponent<RecapWindow>()!, popup, button, manager, menus, backButton);
    }

    /// <summary>
    /// The play-testing picture of the recap (or, with <paramref name="upgrades"/>, of the upgrade
    /// popup) after a sample level of day one; with <paramref name="gift"/>, the popup closed by a
    /// player left with no heart and no potion.
    /// </summary>
    public static void BuildPreview(string language, bool upgrades, bool gift = false)
    {
        LevelManager.levelInPlay = "Day ONE";
        var parts = Build(language);
        var record = parts.Button.scrDayInfo!;
        if (record.CurrentXLevel < 1)
        {
            record.CurrentXLevel = 1;
        }

        if (gift)
        {
            LevelManager.recap = RecapLevel.Restored(new EncryptedValue(0), new EncryptedValue(0), new EncryptedValue(900), new EncryptedValue(900), new EncryptedValue(0));
            foreach (var potion in new WalletPotionMother?[] { WalletRedPotion.instance, WalletBluePotion.instance, WalletGreenPotion.instance })
            {
                potion?.Substract(potion.GetBalance());
            }

            parts.Popup.SubscribeCloseBtnAndShowPopup(static () => { });
            parts.Popup.OnCloseBtn();
            return;
        }

        if (upgrades)
        {
            parts.Popup.SubscribeCloseBtnAndShowPopup(static () => { });
            return;
        }

        LevelManager.recap = RecapLevel.Restored(new EncryptedValue(2), new EncryptedValue(7), new EncryptedValue(4210), new EncryptedValue(4210), new EncryptedValue(3));
        parts.Window.SetActive(true);
    }
}

/// <summary>What <see cref="RecapStage.Build"/> made.</summary>
public sealed record RecapStageParts(
    GameObject Window,
    RecapWindow Recap,
    UpgradePopupController Popup,
    LevelBTN Button,
    LevelManager Manager,
    MenuManager Menus,
    GameObject BackButton);
