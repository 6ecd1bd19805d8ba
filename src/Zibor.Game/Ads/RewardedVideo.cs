using Zibor.Engine.Core;

namespace Zibor.Game.Ads;

/// <summary>What the game asks of a rewarded-video service.</summary>
public interface IRewardedVideoService
{
    bool IsAtleastOneAdNetworkVideoLoaded();

    /// <summary>
    /// Whether a press on a video offer would show one now: a network has a video ready and may be
    /// used. An offer that could not show anything is not offered (a button that does nothing).
    /// </summary>
    bool CanShowRewardedVideo() => IsAtleastOneAdNetworkVideoLoaded();

    /// <summary>Shows a video; <paramref name="onWatched"/> runs once, only when it was watched to the end.</summary>
    void ShowRewardedVideo(Action onWatched);
}

/// <summary>
/// Where the game finds its rewarded-video service: a component of the loaded scenes that offers
/// one. Until such a service exists the offers of a video are hidden, never shown dead.
/// </summary>
public static class RewardedVideo
{
    public static IRewardedVideoService? Service => Component.FindObjectOfType<IRewardedVideoService>();
}
