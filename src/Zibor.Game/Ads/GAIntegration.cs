using Zibor.Engine.Core;
using Zibor.Engine.Runtime;

namespace Zibor.Game.Ads;

/// <summary>Starts the game-analytics client when it is created.</summary>
public class GAIntegration : Component
{
    protected override void Awake() => GameRuntime.Current.Analytics.Initialize();
}
