using Zibor.Engine.Core;
using Zibor.Engine.Scenes;
using Zibor.Game.Ads;

namespace Zibor.Game.Tests.Ads;

public sealed class AdManagerTests
{
    /// <summary>
    /// An event id names the outcome and then the network. A failed attempt also ends in that
    /// network's server flag, as True or False.
    /// </summary>
    private const string PlacementShown = "RewardedVideo Shown PlacementNetwork";
    private const string AdUnitShown = "RewardedVideo Shown AdUnitNetwork";

    [Fact]
    public void With_both_networks_ready_the_videos_alternate_starting_with_the_placement_network()
    {
        using var ads = new AdFixture();
        ads.Placement.Ready = true;
        ads.AdUnit.Loaded();
        var runs = 0;
        var shown = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Added anew in each round, because a call to ShowRewardedVideo empties del. Three
            // rounds with one handler each give three runs.
            ads.Manager.del += () => runs++;
            ads.Manager.ShowRewardedVideo();
            shown.Add(ads.Manager.lastSeenRWV!.adProviderName);
            if (ads.Manager.lastSeenRWV == ads.Manager.placementAd)
            {
                ads.Placement.Report(ShowResult.Finished);
            }
            else
            {
                ads.AdUnit.Rewarded();
                ads.AdUnit.Closed();
                ads.AdUnit.Loaded();
            }
        }

        Assert.Equal(["PlacementNetwork", "AdUnitNetwork", "PlacementNetwork"], shown);
        Assert.Equal(3, runs);
        // Three videos give four events: the ad-unit network also reports its completion, the
        // placement network does not.
        Assert.Equal([PlacementShown, AdUnitShown, "RewardedVideo Completed AdUnitNetwork", PlacementShown], ads.Designs());
    }

    [Fact]
    public void Only_the_ad_unit_network_ready_the_placement_attempt_fails_once_and_the_ad_unit_video_shows()
    {
        using var ads = new AdFixture();
        ads.AdUnit.Loaded();
        var loadsBefore = ads.AdUnit.Loads;

        ads.Manager.ShowRewardedVideo();

        Assert.Equal(1, ads.AdUnit.Shows);
        Assert.Same(ads.Manager.adUnitScript, ads.Manager.lastSeenRWV);
        Assert.False(ads.Manager.adUnitScript!.rewardedVideoLoaded);
        // The placement network goes first as nothing has been shown yet. It is allowed (True) but
        // has no video, and the single failure event shows that the fallback does not try it a
        // second time.
        Assert.Equal(["RewardedVideo Not Available PlacementNetwork True", AdUnitShown], ads.Designs());
        // Showing a loaded video uses it up but does not ask for the next one yet.
        Assert.Equal(loadsBefore, ads.AdUnit.Loads);
    }

    /// <summary>
    /// The fifth value follows readiness alone, the last needs readiness and the flag on the same
    /// network. In the second row the placement network is ready but switched off and the ad-unit
    /// one is allowed but empty, so a video counts as loaded and yet none is shown.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool, string?> Flags => new()
    {
        // placement flag, ad-unit flag, placement ready, ad-unit loaded, any loaded, network shown
        { true, true, false, false, false, null },
        { false, true, true, false, true, null },
        { true, false, false, true, true, null },
        { false, false, true, true, true, null },
        { false, true, true, true, true, "AdUnitNetwork" },
        { true, false, true, true, true, "PlacementNetwork" },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void A_network_shows_only_while_its_server_flag_is_on_but_readiness_ignores_the_flags(
        bool placementOn, bool adUnitOn, bool placementReady, bool adUnitLoaded, bool anyLoaded, string? shown)
    {
        using var ads = new AdFixture(placementOn, adUnitOn);
        ads.Placement.Ready = placementReady;
        if (adUnitLoaded)
        {
            ads.AdUnit.Loaded();
        }

        // Counted here because the start has already asked for one video, so only the difference
        // tells what the press did.
        var loadsBefore = ads.AdUnit.Loads;
        var runs = 0;
        ads.Manager.del += () => runs++;

        Assert.Equal(anyLoaded, ads.Manager.IsAtleastOneAdNetworkVideoLoaded());
        // A video offer is live only when a press would show one (ready and allowed by the server).
        Assert.Equal(shown is not null, ads.Manager.CanShowRewardedVideo());
        ads.Manager.ShowRewardedVideo();

        // Holds in each row: del is emptied whether or not a video was shown.
        Assert.Null(ads.Manager.del);
        Assert.Equal(shown, ads.Manager.lastSeenRWV?.adProviderName);
        Assert.Equal(shown == "PlacementNetwork" ? 1 : 0, ads.Placement.Shows);
        Assert.Equal(shown == "AdUnitNetwork" ? 1 : 0, ads.AdUnit.Shows);
        if (shown is null)
        {
            // Both attempts failed: the ad-unit network is asked for a video, the handler is gone.
            Assert.Equal(2, ads.Designs().Count(d => d.StartsWith("RewardedVideo Not Available", StringComparison.Ordinal)));
            Assert.Contains($"RewardedVideo Not Available PlacementNetwork {placementOn}", ads.Designs());
            Assert.Equal(loadsBefore + 1, ads.AdUnit.Loads);
            ads.Placement.Ready = true;
            ads.AdUnit.Loaded();
            // A second press with both networks ready, and no new handler added. Where a flag
            // allows a network, its video is finished and must not run the handler of the failed
            // press. With both flags off lastSeenRWV stays null and neither branch below runs.
            ads.Manager.ShowRewardedVideo();
            if (ads.Manager.lastSeenRWV == ads.Manager.placementAd)
            {
                ads.Placement.Report(ShowResult.Finished);
            }
            else if (ads.Manager.lastSeenRWV is not null)
            {
                ads.AdUnit.Rewarded();
            }

            Assert.Equal(0, runs);
        }
    }

    [Fact]
    public void Before_the_server_data_exists_both_networks_count_as_off()
    {
        using var ads = new AdFixture(withData: false);
        ads.Placement.Ready = true;
        ads.AdUnit.Loaded();

        ads.Manager.ShowRewardedVideo();

        Assert.Null(ads.Manager.lastSeenRWV);
        Assert.Equal(["RewardedVideo Not Available PlacementNetwork False", "RewardedVideo Not Available AdUnitNetwork False"], ads.Designs());
    }

    [Fact]
    public void After_a_failed_preferred_attempt_the_fallback_tries_the_placement_network_then_the_ad_unit_one()
    {
        using var ads = new AdFixture();
        ads.Placement.Ready = true;
        ads.Manager.ShowRewardedVideo();
        // Makes the placement network the last one seen, so the next press prefers the other.
        ads.Placement.Report(ShowResult.Finished);

        // The ad-unit network is preferred now but has nothing: the placement one shows again.
        ads.Manager.ShowRewardedVideo();

        Assert.Equal(2, ads.Placement.Shows);
        Assert.Equal([PlacementShown, "RewardedVideo Not Available AdUnitNetwork True", PlacementShown], ads.Designs());
    }

    [Theory]
    [InlineData(ShowResult.Finished, 1)]
    [InlineData(ShowResult.Skipped, 0)]
    [InlineData(ShowResult.Failed, 0)]
    public void A_placement_video_runs_its_handlers_once_if_finished_and_drops_them_otherwise(ShowResult result, int expected)
    {
        using var ads = new AdFixture();
        ads.Placement.Ready = true;
        var runs = 0;
        ads.Manager.del += () => runs++;
        ads.Manager.ShowRewardedVideo();

        // The show has moved the handler from del to the placement provider, so this report
        // decides its fate: Finished runs it once, Skipped and Failed drop it unrun.
        ads.Placement.Report(result);

        // A later finished video on the same network does not bring them back.
        ads.Manager.placementAd!.ShowRewardedVideo();
        ads.Placement.Report(ShowResult.Finished);
        // Calls the finish callback once more with no new show before it. For Finished the count
        // must still be 1 after three finishes, for the other results 0.
        ads.Manager.placementAd.OnRewardedVideoFinished();
        Assert.Equal(expected, runs);
        Assert.Null(ads.Manager.placementAd.onRewardedVideoCompleted);
        Assert.Contains("Rewarded Video Finished", ads.Host.LogSink.Messages());
    }

    [Fact]
    public void An_ad_unit_video_closed_before_the_reward_grants_nothing_and_asks_for_a_new_video()
    {
        // With the placement flag off, the first press goes to the ad-unit network.
        using var ads = new AdFixture(placementOn: false);
        ads.AdUnit.Loaded();
        var runs = 0;
        ads.Manager.del += () => runs++;
        ads.Manager.ShowRewardedVideo();
        var loads = ads.AdUnit.Loads;

        ads.AdUnit.Closed();
        // The reward arrives after the close, when the handler is already gone, so it pays
        // nothing.
        ads.AdUnit.Rewarded();

        Assert.Equal(0, runs);
        // The count was taken after the show, so the two requests come from the close and the late
        // reward together.
        Assert.Equal(loads + 2, ads.AdUnit.Loads);
    }

    [Fact]
    public void An_ad_unit_load_that_fails_is_not_retried_until_the_next_attempt()
    {
        using var ads = new AdFixture();
        // The one request made at the start, before any press.
        Assert.Equal(1, ads.AdUnit.Loads);
        ads.AdUnit.Loaded();
        Assert.True(ads.Manager.adUnitScript!.rewardedVideoLoaded);

        ads.AdUnit.FailedToLoad();
        // Two seconds pass with no video, long enough for a timed retry within them to show up in
        // the count.
        ads.Host.RunFor(2f);

        Assert.False(ads.Manager.adUnitScript.rewardedVideoLoaded);
        Assert.Equal(1, ads.AdUnit.Loads);
        // An attempt with nothing loaded is itself what asks for the next video, taking the count
        // from 1 to 2.
        ads.Manager.ShowAdUnitRewardedAd();
        Assert.Equal(2, ads.AdUnit.Loads);
    }

    [Fact]
    public void Two_handlers_added_before_one_call_both_run_once_and_a_throwing_one_does_not_stop_the_other()
    {
        using var ads = new AdFixture();
        ads.AdUnit.Loaded();
        var log = new List<string>();
        // The throwing handler is added first on purpose. A plain call of a combined delegate
        // stops at the first exception, so "second" is logged only if the handlers are run one by
        // one.
        ads.Manager.del += () => throw new InvalidOperationException("broken handler");
        ads.Manager.del += () => log.Add("second");
        ads.Manager.ShowRewardedVideo();

        ads.AdUnit.Rewarded();
        // A repeated reward for the same video must not run the handlers again, so the log keeps
        // one entry.
        ads.AdUnit.Rewarded();
        ads.AdUnit.Closed();

        Assert.Equal(["second"], log);
        Assert.Contains("VIDEO FINISHED", ads.Host.LogSink.Messages());
    }

    [Fact]
    public void The_manager_is_made_once_survives_scene_loads_and_a_later_copy_removes_itself()
    {
        // The second scene makes its own AdManager, which meets the one that survived the load.
        var scenes = new BuildList().Add("first", () => { }).Add("second", () => new GameObject("Copy").AddComponent<AdManager>());
        using var game = new TestGame(buildList: scenes);
        game.Host.Start(0);
        var manager = AdParts.CreatePersistent(new StandInPlacementNetwork(), new StandInAdUnitNetwork());
        // A second call returns the existing manager and builds no other, even though it names no
        // networks.
        Assert.Same(manager, AdParts.CreatePersistent());
        game.Host.Step();

        SceneManager.LoadScene(1);
        game.Host.Step(2);

        Assert.Same(manager, AdManager.instance);
        Assert.False(manager.IsDestroyed);
        Assert.Null(GameObject.Find("Copy"));
        Assert.NotNull(manager.placementAd);
        // The copy must leave before it sets itself up, so the line is logged once in all.
        Assert.Single(game.Host.LogSink.Messages(), m => m == "AD INSTANCE DEFINED");
    }

    [Fact]
    public void The_recap_service_face_runs_its_handler_once_for_a_finished_video()
    {
        using var ads = new AdFixture();
        ads.Placement.Ready = true;
        var runs = 0;
        // Read after the fixture has started the manager. Through this face the handler is passed
        // with the call and is not added to del by the test.
        var service = RewardedVideo.Service!;

        Assert.True(service.IsAtleastOneAdNetworkVideoLoaded());
        service.ShowRewardedVideo(() => runs++);
        ads.Placement.Report(ShowResult.Finished);

        Assert.Equal(1, runs);
    }
}
