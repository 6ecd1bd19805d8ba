using Zibor.Engine.Diagnostics;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Menus;
using Zibor.Game.Run;
using Zibor.Game.Sound;
using Zibor.Game.Widgets;

namespace Zibor.Game.Lifetime;

/// <summary>
/// Everything the game keeps in statics, back to what a new process holds. The singletons clear
/// themselves when their objects are destroyed (a runtime that is disposed destroys them all); the
/// rest is state carried across scene loads on purpose (the day in play, the run's flags, the
/// recap waiting), which only a new game in the same process (a test, a benchmark) must forget.
/// A static added to the game is added here.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        // Singletons of the run, the HUD and the sound.
        GameController.instance = null;
        PlatformerCharacter2D.instance = null;
        GameController.starInvincibility = null;
        CharacterSFXPlayer.instance = null;
        Destroyer.instance = null;
        HearthController.instance = null;
        ScoreLevel.instance = null;
        ScoreGameScript.instance = null;
        PotionsAndHearthManager.instance = null;
        DyingLogicImplementation.instance = null;
        SoundManager.instance = null;
        MenuManager.instance = null;
        LevelManager.instance = null;
        DATADDOL.instance = null;
        Zibor.Game.Ads.AdManager.instance = null;
        Zibor.Game.Sharing.ShareSheet.instance = null;
        Zibor.Game.Endless.EndlessRun.instance = null;
        Zibor.Game.Scenes.EndlessScene.NextSeed = null;
        Zibor.Game.Ads.AdBaseClass.UseTestDevice = false;
        BtnsScripts.p = null;
        PersistentScreen.instance = null;
        LevelPause.instance = null;

        // The wallets' registrations.
        WalletEarning.instance = null;
        WalletHearth.instanceWH = null;
        WalletStars.littleinstance = null;
        WalletShield.littleinstance = null;
        WalletBasket.littleinstance = null;
        WalletScript.instance = null;
        CoinsScript.cs = null;
        WalletPotions.instance = null;
        WalletRedPotion.instance = null;
        WalletBluePotion.instance = null;
        WalletGreenPotion.instance = null;
        WalletLevelEarnings.instance = null;
        WalletFloorEarnings.instance = null;
        WalletOfflineEarnings.instance = null;
        WalletFirePower.instance = null;

        // State kept across scene loads.
        GameController.startedPlaying = false;
        GameController.finishedPlaying = false;
        GameController.minValueTatawou3 = new EncryptedValue(GameController.DefaultMinValueTatawou3);
        LevelManager.levelinplayBTN = null;
        LevelManager.levelInPlay = "";
        LevelManager.recap = RecapLevel.zero;
        EnumContainerScript.menuState = EnumContainerScript.InGameMenuState.inActive;
        SoundManager.insideLevel = false;
        SoundManager.lastInside = false;
        PushClient.Reset();
        // UpgradePopupController.waitingResultHearts stays: it keeps nothing (it reads the waiting
        // result live), and LevelManager points it there once per process.

        // Engine switches the game sets for the whole process: text shaping for the language.
        UIText.DisplayTransform = null;
        UIText.DefaultLineBreaker = null;

        // The data object quiets information lines while it lives.
        Log.Enabled = true;
    }
}
