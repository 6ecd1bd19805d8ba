using Zibor.Engine.Core;
using Zibor.Engine.Runtime;

namespace Zibor.Game.Run;

/// <summary>
/// While its scene lives, the runtime advances in whole fixed steps (see
/// <see cref="GameRuntime.Lockstep"/>): a run is then a function of its seed and of the input of
/// each step, and comes out the same on a loaded machine, at any frame rate.
/// </summary>
public class DeterministicSteps : Component
{
    protected override void Awake() => GameRuntime.Current.Lockstep = true;

    protected override void OnDestroy() => GameRuntime.Current.Lockstep = false;
}
