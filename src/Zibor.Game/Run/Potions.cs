using System.Numerics;
using Zibor.Engine.Animation;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.Tweens;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Economy;

namespace Zibor.Game.Run;

/// <summary>A potion button's kind, and whether it drinks from the owned stock rather than the carried potions.</summary>
public sealed record PotionClass(WalletPotions.PotionType potion, bool fromStock)
{
    /// <summary>Uses one potion and hands its healing power to <paramref name="onPotionUsed"/> (0 too).</summary>
    public EncryptedValue UsePotion(Action<EncryptedValue, bool> onPotionUsed)
    {
        var wallet = WalletPotions.instance;
        var used = wallet is null ? null : fromStock ? wallet.UsePotionFromStock(potion) : wallet.UsePotion(potion);
        var life = used?.healingPower ?? new EncryptedValue(0);
        onPotionUsed(life, true);
        return life;
    }
}

/// <summary>Turns potions into hearts of the main hearts bar, never beyond its unlocked slots.</summary>
public class PotionsAndHearthManager : Component
{
    public static PotionsAndHearthManager? instance;

    public EncryptedValue hearthBar = new(0);

    public EncryptedValue maxHearthBar = new(0);

    public static PotionsAndHearthManager? Instance => instance ??= FindObjectOfType<PotionsAndHearthManager>();

    /// <summary>Drinks one potion when the bar has room; returns the healing power, 0 when nothing was used.</summary>
    public EncryptedValue AddLife(PotionClass potion)
    {
        var bar = HearthController.instance;
        if (bar is null || !bar.CanAddHearthToCount())
        {
            return new EncryptedValue(0);
        }

        return potion.UsePotion(bar.AddLife);
    }

    protected override void Awake() => instance ??= this;

    protected override void Start() => hearthBar = new EncryptedValue(3);

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}

/// <summary>A potion button of the run's screen: a carried potion drunk while running also fills the star gauge.</summary>
public class PotionButton : Component
{
    public PotionClass potionType = new(WalletPotions.PotionType.redPotion, false);

    /// <summary>The gauge's button; the scene's one when none is given.</summary>
    public StarBtn? starButton;

    public void Drink()
    {
        if (PotionsAndHearthManager.Instance?.AddLife(potionType) > 0)
        {
            (starButton ?? FindObjectOfType<StarBtn>())?.SetJaugeToNormalPotion();
        }
    }

    protected override void Start() => GetComponent<UIButton>()?.OnClick.AddListener(Drink);
}

/// <summary>
/// A potion button of the save-me menu. A stock button drinks from the owned potions; a carried
/// button fills the carried potions from the stock. Its text shows the owned stock, kept in line
/// with the stock wallet whoever changes it (the carry button beside it takes from the same stock).
/// </summary>
public class PotionEquipButton : Component, IPotionStockDisplay
{
    public PotionClass potionClassType = new(WalletPotions.PotionType.redPotion, true);

    /// <summary>Raised after a potion was drunk.</summary>
    public UIEvent ev { get; } = new();

    public UIText? potionWalletCount;

    /// <summary>Where the potion's effects start.</summary>
    public Transform? LampPos;

    public PotionSaveMenuScript? menu;

    private int _shownStock = -1;

    public void AddLife()
    {
        var save = Menu;
        if (save is not null && LampPos is not null)
        {
            save.MoveEffectsTo(LampPos);
        }

        if (PotionsAndHearthManager.Instance?.AddLife(potionClassType) > 0)
        {
            save?.psLampPlace?.Play();
            ev.Invoke();
        }

        UpdateTextValues();
        CheckIfNeedToDisableBtnUse();
    }

    public void FillPotionStock()
    {
        WalletPotions.instance?.FillPotionStock(potionClassType.potion);
        UpdateTextValues();
    }

    public void UpdateTextValues()
    {
        if (WalletPotions.instance is { } wallet && potionWalletCount is not null)
        {
            potionWalletCount.Text = wallet.getPotionCount(potionClassType.potion);
            _shownStock = WalletPotions.StockOf(potionClassType.potion)?.GetBalance().ToInt() ?? -1;
        }
    }

    public void CheckIfNeedToDisableBtnUse()
    {
        if (HearthController.instance is { } bar && !bar.CanAddHearthToCount())
        {
            Menu?.DisableAllUseBtns();
        }
    }

    private PotionSaveMenuScript? Menu => menu ??= FindObjectOfType<PotionSaveMenuScript>(includeInactive: true);

    protected override void Start()
    {
        GetComponent<UIButton>()?.OnClick.AddListener(potionClassType.fromStock ? AddLife : FillPotionStock);
        CheckIfNeedToDisableBtnUse();
    }

    protected override void OnEnable() => UpdateTextValues();

    protected override void LateUpdate()
    {
        if (potionWalletCount is not null && WalletPotions.StockOf(potionClassType.potion) is { } stock && stock.GetBalance().ToInt() != _shownStock)
        {
            UpdateTextValues();
        }
    }
}

/// <summary>
/// The wiggle of a potion button: <see cref="Move"/> set true starts one wiggle, and entering it
/// sets the flag back (the part a wiggle state's hook plays on an animator).
/// </summary>
public class ButtonWiggle : Component
{
    public bool Move;

    /// <summary>Wiggles played, for the menu's checks.</summary>
    public int wiggles;

    private readonly Action<float> _turn;
    private readonly Action _rest;
    private TweenHandle? _wiggle;

    public ButtonWiggle()
    {
        _turn = t => Transform.LocalRotation = MathF.Sin(t * MathF.PI * 4f) * 8f * (1f - t);
        _rest = () => Transform.LocalRotation = 0f;
    }

    protected override void Update()
    {
        if (!Move)
        {
            return;
        }

        OnMoveButtonEnter.Enter(this);
        wiggles++;
        _wiggle?.Cancel();
        Transform.LocalRotation = 0f;
        _wiggle = Tween.Value(GameObject, 0f, 1f, 0.4f, _turn).SetOnComplete(_rest);
    }
}

/// <summary>Entering a potion button's wiggle sets "Move" back, so each wiggle plays once.</summary>
public sealed class OnMoveButtonEnter : StateHook
{
    public override void OnStateEnter(Animator animator) => animator.SetBool("Move", false);

    public static void Enter(ButtonWiggle wiggle) => wiggle.Move = false;
}
