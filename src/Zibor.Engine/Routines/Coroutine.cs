using System.Collections;
using Zibor.Engine.Core;

namespace Zibor.Engine.Routines;

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine : IYieldInstruction
{
    internal Coroutine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Current = body;
    }

    public bool IsFinished { get; internal set; }

    public bool KeepWaiting => !IsFinished;

    internal Component Owner { get; }

    internal IEnumerator Current { get; set; }

    /// <summary>Enumerators this one yielded to, innermost last; null until a routine nests.</summary>
    internal Stack<IEnumerator>? Outer { get; set; }

    internal WaitKind Wait { get; set; }

    internal double ResumeAt { get; set; }

    internal int ResumeFrame { get; set; }

    internal IYieldInstruction? Instruction { get; set; }
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    EndOfFrame,
    Instruction,
}
