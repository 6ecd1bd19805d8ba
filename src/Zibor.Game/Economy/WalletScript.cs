using Zibor.Engine.Core;
using Zibor.Engine.Tweens;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Widgets;

namespace Zibor.Game.Economy;

/// <summary>The bags.</summary>
public class WalletScript : WalletMother
{
    public static WalletScript? instance;

    /// <summary>The registered bags wallet, or nothing (it is never created here).</summary>
    public static WalletScript? WALLET => instance;

    protected override void Awake() => ClaimAndLoad(ref instance, "firstLaunchPerformed", new EncryptedValue(0));

    protected override void Unregister() => Release(ref instance);
}

/// <summary>
/// A pocket refilled from the bags wallet, up to <see cref="MaxAmount"/>; what it holds is not saved.
/// Being a bags wallet, it runs the bags wallet's creation under keys of its own class name, and so
/// registers as the bags wallet when none is registered yet.
/// </summary>
public class CoinsScript : WalletScript
{
    public static CoinsScript? cs;

    public EncryptedValue MaxAmount = new(3000);

    public UIButton? coinsBtn;

    public GameObject? SimpleTuto;

    public GameObject? FirstTuto;

    public void FillCoins()
    {
        var before = Balance;
        if (Balance < MaxAmount && WALLET is { } bags)
        {
            Balance += bags.GetCoins(MaxAmount - Balance);
        }

        if (Balance != before && Balance >= 1)
        {
            WALLET?.PlayPSCoinsXplosion();
            isCounter = true;
            if (objMove is not null)
            {
                objMove.Move(0.1f).SetOnComplete(SetCurrentBalanceTOText);
            }
            else
            {
                // Without the flying coins, count up at once rather than leave the pocket unshown.
                SetCurrentBalanceTOText();
            }
        }
        else if (Balance == 0)
        {
            FindObjectOfType<INeedMorePopup>()?.ShowYouNeedMore();
        }

        SimpleTuto?.SetActive(false);
        FirstTuto?.SetActive(false);
        Tween.Cancel(GameObject);
    }

    protected override void Start()
    {
        if (cs is not null && cs != this)
        {
            Destroy(GameObject);
            return;
        }

        coinsBtn?.OnClick.AddListener(FillCoins);
        cs = this;
    }

    protected override void Unregister()
    {
        base.Unregister();
        if (cs == this)
        {
            cs = null;
        }
    }
}
