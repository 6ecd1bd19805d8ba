/*
 * Records calls to the movement, shake, popup, particle and layout interfaces, so a test can check
 * them without running any animation.
 */
using Zibor.Engine.Core;
using Zibor.Game.Widgets;

namespace Zibor.Game.Tests.Economy;

internal sealed class FakeMove : IMoveTarget, IMoveCompletion
{
    private readonly List<Action> _onComplete = [];

    public float? LastWait { get; private set; }

    public IMoveCompletion Move(float waitTime)
    {
        LastWait = waitTime;
        return this;
    }

    public void SetOnComplete(Action action) => _onComplete.Add(action);

    /// <summary>
    /// Copies and clears the list before calling, so an action that registers another leaves it for
    /// the next Land and none runs twice.
    /// </summary>
    public void Land()
    {
        var calls = _onComplete.ToList();
        _onComplete.Clear();
        calls.ForEach(a => a());
    }
}

/// <summary>
/// One list for three interfaces keeps the order of calls across them.
/// </summary>
internal sealed class Journal : IShakeTarget, IPopupTarget, IParticleEffect
{
    public List<string> Calls { get; } = [];

    public void ShakeTarget() => Calls.Add("shake");

    public void PoPup(int repeat) => Calls.Add($"pop {repeat}");

    public void Play() => Calls.Add("play");
}

internal sealed class FakeFixer : Component, ILayoutFixer, INeedMorePopup
{
    public int Fixes { get; private set; }

    public int NeedMore { get; private set; }

    public void FixLayout() => Fixes++;

    public void ShowYouNeedMore() => NeedMore++;
}
