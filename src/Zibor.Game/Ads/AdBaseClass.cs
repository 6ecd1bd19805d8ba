using Zibor.Engine.Diagnostics;

namespace Zibor.Game.Ads;

/// <summary>A completion handler of a rewarded video: no argument, no result.</summary>
public delegate void delRewardedvideoComplete();

/// <summary>
/// The base of both network providers: the handlers waiting for the video now showing, run once
/// when it is watched to the end and dropped when it is closed any other way.
/// </summary>
public class AdBaseClass
{
    /// <summary>Test mode of the networks, copied from the manager before the providers are made.</summary>
    public static bool UseTestDevice;

    private bool _rewardedVideoLoaded;

    public AdBaseClass()
    {
    }

    public AdBaseClass(string adProviderName)
    {
        this.adProviderName = adProviderName;
    }

    public string adProviderName = "";

    public delRewardedvideoComplete? onRewardedVideoCompleted;

    public virtual bool rewardedVideoLoaded
    {
        get => _rewardedVideoLoaded;
        set => _rewardedVideoLoaded = value;
    }

    public virtual void RequestRewardedVideo()
    {
    }

    public virtual void ShowRewardedVideo()
    {
    }

    /// <summary>The video was watched to the end: the pending handlers run once and are gone.</summary>
    public virtual void OnRewardedVideoFinished()
    {
        var pending = onRewardedVideoCompleted;
        if (pending is null)
        {
            return;
        }

        // Emptied before the handlers run, so a handler that shows another video cannot be paid twice.
        onRewardedVideoCompleted = null;
        foreach (var handler in pending.GetInvocationList().Cast<delRewardedvideoComplete>())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Exception("rewarded video completion handler", e);
            }
        }

        Log.Info("VIDEO FINISHED");
    }

    public virtual void OnRewardedVideoOpened()
    {
    }

    /// <summary>The video ended without the reward: the pending handlers are dropped unrun.</summary>
    public virtual void OnRewardedVideoClosed() => onRewardedVideoCompleted = null;

    public virtual void OnRewardedVideoClicked()
    {
    }

    public virtual void OnRewardedVideoLoaded()
    {
    }

    public virtual void OnRewardedVideoFailedToLoad()
    {
    }

    public virtual void OnRewardedVideoStartedPlaying()
    {
    }
}
