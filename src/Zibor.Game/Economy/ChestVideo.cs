using Zibor.Engine.Analytics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Ads;
using Zibor.Game.Sound;

namespace Zibor.Game.Economy;

/// <summary>
/// The chest given for a rewarded video: which chest, its picture and description, and the popup
/// that shows what was received. The potions are paid only from the video's completion handler,
/// which the ad service runs once and only for a video watched to the end.
/// </summary>
public class ChestVideoOffer : Component
{
    /// <summary>The kinds of offer the reward popup is told about.</summary>
    public enum PackageType
    {
        rewardedVideo = 0,
    }

    public ChessClass? chest;

    public Sprite? picture;

    public string descriptionKey = "ChestVideoDescription";

    /// <summary>A special product shows the bronze chest's picture in the popup instead of <see cref="picture"/>.</summary>
    public bool specialProduct;

    public PackageType packageType = PackageType.rewardedVideo;

    public FanoussRewardOnBuy? rewardPopup;

    /// <summary>Asks for a video; the chest follows only if it is watched to the end.</summary>
    public void ShowRewardedVideo()
    {
        SoundManager.PlaySFXButtonCLick();
        if (AdManager.instance is { } ads)
        {
            ads.del += OnVideoCompleted;
            ads.ShowRewardedVideo();
        }
        else
        {
            Log.Warning("no rewarded-video service: the chest video cannot be shown");
        }

        GameRuntime.Current.Analytics.Design("Watch Video To Get Lamps");
    }

    /// <summary>The video was watched to the end: the popup, then the potions.</summary>
    public void OnVideoCompleted()
    {
        var analytics = GameRuntime.Current.Analytics;
        analytics.Resource(ResourceFlow.Source, "Bags", 500, "Bags", "Bags");
        analytics.Design("watchVideo To Get Chest");
        try
        {
            DisplayRewardOnBuy();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The potions were earned: a popup that cannot show must not cost them.
            Log.Exception("showing the chest reward", e);
        }

        if (chest is null)
        {
            Log.Error("the chest video offer has no chest: nothing was added");
            return;
        }

        WalletPotionMother.FillPotionsStock(chest);
    }

    public void DisplayRewardOnBuy()
    {
        if (rewardPopup is null || chest is null)
        {
            Log.Warning("the chest video offer has no reward popup");
            return;
        }

        rewardPopup.SetBuyedValues(chest, picture, descriptionKey, specialProduct, packageType);
    }
}

/// <summary>
/// The chest video button: usable only when a rewarded video was ready as it started (it is not
/// rechecked later), then each click asks the offer for a video.
/// </summary>
public class IngameWatchVideoChest : Component
{
    public ChestVideoOffer? offer;

    protected override void Start()
    {
        var button = GetComponent<UIButton>();
        if (button is null)
        {
            return;
        }

        if (AdManager.instance is not { } ads || !ads.CanShowRewardedVideo())
        {
            button.Interactable = false;

            // The whole button fades, picture and counts too, not only its plate.
            if (GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = 0.5f;
            }

            return;
        }

        button.OnClick.AddListener(Watch);
    }

    private void Watch()
    {
        offer?.ShowRewardedVideo();
        GameRuntime.Current.Analytics.Design("Watch Video From Inside The Game Continue");
    }
}
