namespace Zibor.Engine.Core;

/// <summary>
/// Anything a routine can yield and wait on: the routine resumes on the first frame where
/// <see cref="KeepWaiting"/> is false. Web requests, timers and conditions all take this shape.
/// </summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}
