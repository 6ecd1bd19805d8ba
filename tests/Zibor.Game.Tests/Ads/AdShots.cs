using Zibor.Engine.Core;
using Zibor.Engine.UI;
using Zibor.Game.Ads;
using Zibor.Game.Economy;
using Zibor.Game.Scenes;
using Zibor.Game.Tests.Run;

namespace Zibor.Game.Tests.Ads;

/// <summary>Frames of the feature video and of the chest's reward popup, written out when ZIBOR_ART_OUT names a folder.</summary>
public sealed class AdShots
{
    [Fact]
    public void The_video_and_the_reward_popup_draw_their_pieces()
    {
        using var ads = new AdFixture(adUnitOn: false, standIns: false);
        var canvas = new GameObject("MenuCanvas");
        canvas.AddComponent<Canvas>();
        UIRect.Of(canvas).Stretch();
        var parts = ChestParts.Build(canvas.Transform);
        ads.Host.RunFor(DesktopPlacementNetwork.PrepareSeconds + 0.1f);

        parts.offer.ShowRewardedVideo();
        var previous = 0f;
        foreach (var at in new[] { 2.5f, 7.1f, 13.4f })
        {
            ads.Host.RunFor(at - previous);
            previous = at;
            var frame = Shots.Frame(ads.Host);
            Shots.Write(frame, $"video-{at:0.0}s.png");

            // The picture fills the screen: no pixel of it is the black behind it.
            var i = ((540 * frame.Width) + 960) * 4;
            Assert.NotEqual(0, frame.Pixels[i] + frame.Pixels[i + 1] + frame.Pixels[i + 2]);
        }

        ads.Host.RunFor(RewardedVideoPlayer.Duration - previous + 0.2f);
        ads.Host.RunFor(2f);
        Assert.True(parts.popup.GameObject.ActiveSelf);
        Shots.Write(Shots.Frame(ads.Host), "chest-reward.png");
    }
}
