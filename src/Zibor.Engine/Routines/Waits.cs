using Zibor.Engine.Core;

namespace Zibor.Engine.Routines;

/// <summary>Resumes the routine on the first frame at least <see cref="Seconds"/> later. Reusable: a routine may yield the same instance again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Resumes the routine after this frame is drawn (a screen capture taken then holds the frame).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes the routine on the first frame where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => condition();
}
