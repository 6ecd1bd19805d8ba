using Zibor.Engine.Core;
using Zibor.Engine.Tweens;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Language;
using Zibor.Game.Sound;
using Zibor.Game.Widgets;

namespace Zibor.Game.Economy;

/// <summary>
/// The upgrade popup: four upgrades bought with coins, one row each. The recap opens it after
/// collecting and is called back once when the player continues from it. After a level that
/// ended with no hearts and no potion left, closing it first gives a red potion and waits for a tap.
/// </summary>
public class UpgradePopupController : Component
{
    public enum upgradeType
    {
        collect = 0,
        levelEarnings = 1,
        floorEarnings = 2,
        offlineEarnings = 3,
        FirePower = 4,
        totalEarnings = 5,
    }

    /// <summary>Seconds a refused purchase's reason stays shown.</summary>
    public const float RefusalSeconds = 2.5f;

    /// <summary>
    /// The hearts of the level result waiting for its recap, which the gift on closing goes by. The
    /// result is kept by the level layer above, which points this at it; until then no result waits,
    /// so no heart. It holds no state of its own: it reads the result live.
    /// </summary>
    public static Func<EncryptedValue> waitingResultHearts = static () => new EncryptedValue(0);

    public List<TypeUpgradeDef> TufList = [];

    /// <summary>Played when a level is bought.</summary>
    public IParticleEffect? psFlouss;

    /// <summary>The upgrade tutorial's object, shown by the tutorial itself when it runs.</summary>
    public GameObject? tutUpgrade;

    public UIButton? btnClose;

    /// <summary>The red-potion gift: shown over the popup, a tap on it continues.</summary>
    public UIButton? FanoussClickContinue;

    /// <summary>Where a refused purchase says why; hidden otherwise.</summary>
    public UIText? refusalText;

    public Action? callbackonclose;

    private bool _closing;

    /// <summary>The popup of the loaded scenes, shown or not.</summary>
    public static UpgradePopupController? Find() => FindObjectOfType<UpgradePopupController>(includeInactive: true);

    /// <summary>The wallet of an upgrade row's type; nothing for the other types.</summary>
    public static WalletUpgradeMother? WalletOf(upgradeType type) => type switch
    {
        upgradeType.levelEarnings => WalletLevelEarnings.instance,
        upgradeType.floorEarnings => WalletFloorEarnings.instance,
        upgradeType.offlineEarnings => WalletOfflineEarnings.instance,
        upgradeType.FirePower => WalletFirePower.instance,
        _ => null,
    };

    public static bool HasEnoughMoney(upgradeType typeUpgrade) => WalletOf(typeUpgrade)?.CanUpgradeWithCurrentMoney() ?? false;

    /// <summary>A row's button: buys a level (the refusal is said on the popup), then refreshes the rows.</summary>
    public static void Upgrade(upgradeType typeUpgrade)
    {
        var popup = Find();
        if (typeUpgrade == upgradeType.collect)
        {
            CollectEarnings();
        }
        else if (WalletOf(typeUpgrade) is { } wallet)
        {
            var refusal = wallet.WhyNot();
            if (wallet.UpgradeLevel())
            {
                popup?.psFlouss?.Play();
            }
            else
            {
                popup?.ShowRefusal(refusal);
            }
        }

        popup?.FillTextFields();
    }

    public static void CollectEarnings() => Find()?.FillTextFields();

    /// <summary>Every row shows its cost, level and effect again, and its button what the coins now allow.</summary>
    public void FillTextFields()
    {
        foreach (var row in TufList)
        {
            row.AssignValuesTypeUpgradeDef();
            row.btnUpgrade?.Refresh();
        }
    }

    /// <summary>Shows the popup; <paramref name="callback"/> (replacing any earlier one) runs once when the player continues.</summary>
    public void SubscribeCloseBtnAndShowPopup(Action callback)
    {
        btnClose?.OnClick.RemoveAllListeners();
        FanoussClickContinue?.OnClick.RemoveAllListeners();
        callbackonclose = callback;
        _closing = false;
        FanoussClickContinue?.GameObject.SetActive(false);
        GameObject.SetActive(true);
        btnClose?.OnClick.AddListener(OnCloseBtn);
    }

    /// <summary>The close button: the red-potion gift first when the player is left with nothing, otherwise on at once.</summary>
    public void OnCloseBtn()
    {
        if (_closing)
        {
            return;
        }

        _closing = true;
        if (RedPotionGift.IsStuck(waitingResultHearts()))
        {
            RedPotionGift.Give();
            FanoussClickContinue?.OnClick.RemoveAllListeners();
            FanoussClickContinue?.OnClick.AddListener(CheckIfNeedToShowAd);
            SoundManager.PlaySFXCollectEarnings();
            if (FanoussClickContinue is not null)
            {
                FanoussClickContinue.GameObject.SetActive(true);
                return;
            }
        }

        CheckIfNeedToShowAd();
    }

    public void CheckIfNeedToShowAd() => ContinueRecap();

    /// <summary>The popup hides and the kept callback runs, once.</summary>
    public void ContinueRecap()
    {
        FanoussClickContinue?.GameObject.SetActive(false);
        GameObject.SetActive(false);
        var callback = callbackonclose;
        callbackonclose = null;
        callback?.Invoke();
    }

    /// <summary>Says on the popup why a level was not bought.</summary>
    public void ShowRefusal(UpgradeRefusal refusal)
    {
        if (refusalText is null || refusal == UpgradeRefusal.None)
        {
            return;
        }

        refusalText.Text = DATADDOL.Text(refusal == UpgradeRefusal.MaxReached ? "MaxReached" : "NotEnoughCoins");
        var go = refusalText.GameObject;
        go.SetActive(true);
        go.GetComponent<ShakeObject>()?.ShakeTarget();
        CancelInvoke(nameof(HideRefusal));
        Invoke(nameof(HideRefusal), RefusalSeconds);
    }

    public void HideRefusal() => refusalText?.GameObject.SetActive(false);

    protected override void Start()
    {
        DATADDOL.instance?.TranslateAllGameElements();
    }

    protected override void OnEnable()
    {
        HideRefusal();
        FillTextFields();
        EnumContainerScript.menuState = EnumContainerScript.InGameMenuState.active;
        ShowUpgradeTutorialIfDue();
    }

    /// <summary>The upgrade tutorial runs while it is not finished, for a player with enough coins to follow it.</summary>
    public void ShowUpgradeTutorialIfDue()
    {
        if (tutUpgrade?.GetComponent<IUpgradeTutorial>() is not { } tuto)
        {
            return;
        }

        var coins = WalletEarning.instance?.GetLongBalance().Tolong() ?? 0L;
        tutUpgrade.SetActive(tuto.IsDueFor(coins));
    }

    protected override void OnDisable()
    {
        Tween.Cancel(GameObject);
        tutUpgrade?.SetActive(false);
        EnumContainerScript.menuState = EnumContainerScript.InGameMenuState.inActive;
    }
}
