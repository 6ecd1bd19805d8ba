using Zibor.Engine.Diagnostics;

namespace Zibor.Game.Ads;

/// <summary>
/// The placement network's provider: started once, the network keeps videos ready on its own; the
/// one result of a shown video decides whether the pending handlers run or are dropped.
/// </summary>
public class PlacementAdScript : AdBaseClass
{
    public const string ProviderName = "PlacementNetwork";

    private readonly IPlacementNetwork _network;
    private readonly string _placementId;
    private readonly ShowOptions _options;

    public PlacementAdScript(IPlacementNetwork network, AdIdentifiers ids)
        : base(ProviderName)
    {
        ArgumentNullException.ThrowIfNull(network);
        ArgumentNullException.ThrowIfNull(ids);
        _network = network;
        _placementId = ids.PlacementId;
        _options = new ShowOptions();
        if (!_network.IsInitialized)
        {
            _network.Initialize(ids.PlacementGameId, UseTestDevice);
        }
    }

    public override bool rewardedVideoLoaded
    {
        get => _network.IsReady(_placementId);
        set => base.rewardedVideoLoaded = value;
    }

    public override void ShowRewardedVideo()
    {
        _options.resultCallback = HandleShowResult;
        if (_network.IsReady(_placementId))
        {
            _network.Show(_placementId, _options);
        }
    }

    private void HandleShowResult(ShowResult result)
    {
        if (result == ShowResult.Finished)
        {
            OnRewardedVideoFinished();
        }
        else
        {
            OnRewardedVideoClosed();
        }

        Log.Info("Rewarded Video Finished");
    }
}
