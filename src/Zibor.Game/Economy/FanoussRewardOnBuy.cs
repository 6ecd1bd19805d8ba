using System.Collections;
using System.Globalization;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.Routines;
using Zibor.Engine.Tweens;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Language;
using Zibor.Game.Sound;

namespace Zibor.Game.Economy;

/// <summary>
/// The reward popup of a chest: the three lanterns (gold for red potions, silver for blue, bronze
/// for green) with the amounts gained at once, and a second later the lanterns' row with the new
/// totals. It only shows; the potions are added by whoever opened it.
/// </summary>
public class FanoussRewardOnBuy : Component
{
    /// <summary>Seconds between the amounts and the totals.</summary>
    public const float TotalsDelay = 1f;

    public UIText? valueFanousGold;

    public UIText? valueFanousSilver;

    public UIText? valueFanousBronze;

    public UIText? valueFanousGoldTotal;

    public UIText? valueFanousSilverTotal;

    public UIText? valueFanousBronzeTotal;

    public UIText? Description;

    public UIText? chestCount;

    public UIImage? ImgValue;

    public Sprite? sprChestBronze;

    public GameObject? FanousLauncher;

    public void SetBuyedValues(ChessClass chest, Sprite? imgToShow, string Description, bool specialProduct, ChestVideoOffer.PackageType packageType)
    {
        ArgumentNullException.ThrowIfNull(chest);
        var contents = chest.GetValueOfTheChest();
        SetText(valueFanousGold, Gained(contents.redPotionCount));
        SetText(valueFanousBronze, Gained(contents.greenPotionCount));
        SetText(valueFanousSilver, Gained(contents.bluePotionCount));
        SetText(chestCount, "x" + chest.count.ToString(CultureInfo.CurrentCulture));
        if (ImgValue is not null)
        {
            ImgValue.Sprite = specialProduct ? sprChestBronze : imgToShow;
        }

        SetText(this.Description, DATADDOL.Text(Description));
        FanousLauncher?.SetActive(false);
        GameObject.SetActive(true);
        StartCoroutine(ShowTotalsLater());
    }

    /// <summary>The popup's close button.</summary>
    public void Hide() => GameObject.SetActive(false);

    protected override void OnDisable()
    {
        foreach (var anim in GetComponentsInChildren<FanousAnimationEvent>(includeInactive: true))
        {
            anim.DeactivateComponents();
            anim.GameObject.SetActive(false);
        }

        foreach (var total in new[] { valueFanousGoldTotal, valueFanousSilverTotal, valueFanousBronzeTotal })
        {
            if (total is not null)
            {
                total.Color = total.Color.WithAlpha(0f);
            }
        }
    }

    private IEnumerator ShowTotalsLater()
    {
        yield return new WaitForSeconds(TotalsDelay);
        FanousLauncher?.SetActive(true);
        SetText(valueFanousGoldTotal, Balance(WalletRedPotion.instance));
        SetText(valueFanousSilverTotal, Balance(WalletBluePotion.instance));
        SetText(valueFanousBronzeTotal, Balance(WalletGreenPotion.instance));
    }

    // Decoded first: a protected value added to a text would read the text as protected.
    private static string Gained(EncryptedValue amount) => "+" + amount.ToInt().ToString(CultureInfo.CurrentCulture);

    private static string Balance(WalletPotionMother? wallet) => wallet?.GetBalance().ToString("N0") ?? "";

    private static void SetText(UIText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }
}

/// <summary>A piece of the reward popup that its animation calls: shows the next object, starts and stops its animations.</summary>
public class FanousAnimationEvent : Component
{
    public GameObject? GoToShowOnEventAnim;

    public List<Component> compToEnable = [];

    public void ActivateNextObject()
    {
        GoToShowOnEventAnim?.SetActive(true);
        SoundManager.PlaySFXCollected();
    }

    public void ActivateComponents()
    {
        foreach (var comp in compToEnable)
        {
            comp.Enabled = true;
            SoundManager.PlaySFXCollectEarnings();
        }
    }

    public void DeactivateComponents()
    {
        foreach (var comp in compToEnable)
        {
            comp.Enabled = false;
        }
    }
}

/// <summary>
/// The lantern row's animation: each lantern in turn pops in, shows its total and starts to sway,
/// the way an animation clip with events would run it.
/// </summary>
public class FanousLauncherSequence : Component
{
    public const float Step = 0.3f;

    public List<FanousAnimationEvent> lanterns = [];

    protected override void OnEnable() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        foreach (var lantern in lanterns)
        {
            var go = lantern.GameObject;
            go.SetActive(true);
            go.Transform.LocalScale = new System.Numerics.Vector3(0.2f, 0.2f, 1f);
            Tween.Scale(go, System.Numerics.Vector3.One, 0.35f).SetEase(Ease.OutBack);
            lantern.ActivateNextObject();
            if (lantern.GoToShowOnEventAnim?.GetComponent<UIText>() is { } total)
            {
                Tween.Value(total.GameObject, 0f, 1f, 0.3f, a => total.Color = total.Color.WithAlpha(a));
            }

            lantern.ActivateComponents();
            yield return new WaitForSeconds(Step);
        }
    }
}

/// <summary>A lantern's sway while it hangs in the popup.</summary>
public class LanternSwing : Component
{
    public float degrees = 7f;

    public float speed = 2.2f;

    private float _phase;

    protected override void Update()
    {
        _phase += Time.DeltaTime * speed;
        Transform.LocalRotation = MathF.Sin(_phase) * degrees;
    }

    protected override void OnDisable() => Transform.LocalRotation = 0f;
}
