namespace Zibor.Engine.Core;

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public abstract class Coroutine : IYieldInstruction
{
    // Only the routine scheduler makes them.
    private protected Coroutine()
    {
    }

    public bool IsFinished { get; internal set; }

    public bool KeepWaiting => !IsFinished;
}
