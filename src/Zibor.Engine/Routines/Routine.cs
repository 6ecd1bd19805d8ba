using System.Collections;
using Zibor.Engine.Core;

namespace Zibor.Engine.Routines;

/// <summary>A routine as the scheduler steps it: its owner, the enumerators it is inside and what it waits on.</summary>
internal sealed class Routine(Component owner, IEnumerator body) : Coroutine
{
    public Component Owner { get; } = owner;

    public IEnumerator Current { get; set; } = body;

    /// <summary>Enumerators this one yielded to, innermost last; null until a routine nests.</summary>
    public Stack<IEnumerator>? Outer { get; set; }

    public WaitKind Wait { get; set; }

    public double ResumeAt { get; set; }

    public int ResumeFrame { get; set; }

    public IYieldInstruction? Instruction { get; set; }
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    EndOfFrame,
    Instruction,
}
