/*
 * Runs the desktop networks against game time, with the real video player in place of reported
 * results. The placement network prepares a video unasked, PrepareSeconds after the start or after
 * the last video, while the ad-unit network answers a load request. A handler is paid only if the
 * video plays to its end, so the tests advance the host past set moments and count the runs.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Scenes;
using Zibor.Engine.UI;
using Zibor.Game.Ads;
using Zibor.Game.Tests.Run;

namespace Zibor.Game.Tests.Ads;

/// <summary>The desktop's own networks, playing the feature video in a headless game.</summary>
public sealed class DesktopNetworkTests
{
    [Fact]
    public void The_placement_network_readies_a_video_by_itself_and_a_video_watched_to_the_end_pays_once()
    {
        // The ad-unit flag is off, so the placement network is the only one that can show a video.
        using var ads = new AdFixture(adUnitOn: false, standIns: false);
        Assert.False(ads.Manager.placementAd!.rewardedVideoLoaded);
        ads.Host.RunFor(DesktopPlacementNetwork.PrepareSeconds + 0.1f);
        Assert.True(ads.Manager.IsAtleastOneAdNetworkVideoLoaded());

        var runs = 0;
        ads.Manager.del += () => runs++;
        ads.Manager.ShowRewardedVideo();
        var player = RewardedVideoPlayer.Current!;
        // Showing takes the prepared video, so the network counts as empty until it has readied
        // another.
        Assert.False(ads.Manager.placementAd.rewardedVideoLoaded);
        ads.Host.Step();
        Assert.True(player.GetComponent<Zibor.Engine.Audio.AudioSource>()!.IsPlaying);

        // Stops about a second before the end, where nothing may be paid yet. The next 1.2 seconds
        // carry the video past it.
        ads.Host.RunFor(RewardedVideoPlayer.Duration - 1f);
        Assert.Equal(0, runs);
        ads.Host.RunFor(1.2f);

        Assert.Equal(1, runs);
        Assert.True(player.ended);
        Assert.Null(RewardedVideoPlayer.Current);
        ads.Host.RunFor(DesktopPlacementNetwork.PrepareSeconds + 0.1f);
        Assert.True(ads.Manager.placementAd.rewardedVideoLoaded);
        // Readying the next video must not pay for the last one again.
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Closing_the_video_early_with_its_button_or_the_back_key_is_a_skip()
    {
        using var ads = new AdFixture(adUnitOn: false, standIns: false);
        ads.Host.RunFor(DesktopPlacementNetwork.PrepareSeconds + 0.1f);
        var runs = 0;

        ads.Manager.del += () => runs++;
        ads.Manager.ShowRewardedVideo();
        ads.Host.RunFor(3f);
        ads.Host.Tap(HudFixture.Centre(RewardedVideoPlayer.Current!.closeButton!.GameObject));
        Assert.Null(RewardedVideoPlayer.Current);

        ads.Host.RunFor(DesktopPlacementNetwork.PrepareSeconds + 0.1f);
        // The first skip dropped its handler, so the second video needs its own.
        ads.Manager.del += () => runs++;
        ads.Manager.ShowRewardedVideo();
        ads.Host.RunFor(14f);
        ads.Host.PressKey(Zibor.Engine.Input.Key.Escape);
        Assert.Null(RewardedVideoPlayer.Current);

        // Waits a whole video length after the second skip, so that a late payment would be
        // counted.
        ads.Host.RunFor(RewardedVideoPlayer.Duration);
        Assert.Equal(0, runs);
        // Only the whole second is compared, as the exact moment depends on the frame in which the
        // tap lands.
        Assert.Contains(ads.Host.LogSink.Messages(), m => m.StartsWith("rewarded video closed at 3.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_video_torn_down_by_a_scene_load_pays_nothing()
    {
        var scenes = new BuildList().Add("menu", () => { }).Add("map", () => { });
        using var game = new TestGame(buildList: scenes);
        game.Host.Start(0);
        var manager = AdParts.CreatePersistent();
        var data = new GameObject("DATADDOL").AddComponent<Zibor.Game.Language.DATADDOL>();
        data.jsonResults.placementAdActive = true;
        data.jsonResults.lvlLockInfos = [new Zibor.Game.Language.LevelLockInfo(true, 1, "day 1")];
        // The data object and the manager outlive the scene load, the playing video does not.
        GameObject.DontDestroyOnLoad(data.GameObject);
        game.Host.RunFor(2f);
        var runs = 0;
        manager.del += () => runs++;
        manager.ShowRewardedVideo();
        game.Host.RunFor(2f);

        SceneManager.LoadScene(1);
        // Long enough for the lost video to have reached its end, and for the network to ready
        // another one.
        game.Host.RunFor(RewardedVideoPlayer.Duration);

        Assert.Equal(0, runs);
        Assert.Null(RewardedVideoPlayer.Current);
        Assert.True(manager.placementAd!.rewardedVideoLoaded);
    }

    /// <summary>
    /// Test mode gives a video even at a fill rate of 0, and a rate of 1 gives one without test
    /// mode.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, true)]
    [InlineData(false, 1f, true)]
    public void The_ad_unit_network_loads_on_request_and_may_have_no_video(bool testMode, float fillRate, bool fills)
    {
        using var game = new TestGame();
        var host = new GameObject("Host").AddComponent<GAIntegration>();
        var network = new DesktopAdUnitNetwork(host, fillRate);
        // A static setting, so each case sets it, and does so before the provider exists, whose
        // creation starts the load.
        AdBaseClass.UseTestDevice = testMode;
        var provider = new AdUnitScript(network, AdIdentifiers.Default);

        game.Host.RunFor(0.5f);
        Assert.False(provider.rewardedVideoLoaded);
        // The answer comes between 0.5 and 1.2 seconds after the request.
        game.Host.RunFor(0.7f);

        Assert.Equal(fills, provider.rewardedVideoLoaded);
        var runs = 0;
        provider.onRewardedVideoCompleted += () => runs++;
        provider.ShowRewardedVideo();
        // Without a video the show opens no player, and the handler never runs.
        Assert.Equal(fills, RewardedVideoPlayer.Current is not null);
        game.Host.RunFor(RewardedVideoPlayer.Duration + 0.2f);
        Assert.Equal(fills ? 1 : 0, runs);
    }
}
