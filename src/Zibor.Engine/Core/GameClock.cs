namespace Zibor.Engine.Core;

/// <summary>The runtime's clock: advanced by the frame loop only, so a test's frame time is exact.</summary>
public sealed class GameClock
{
    public const float DefaultFixedStep = 1f / 60f;

    /// <summary>Seconds since the game started, at the start of the current frame.</summary>
    public double Time { get; internal set; }

    public float DeltaTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedStep;

    public int FrameCount { get; internal set; }

    /// <summary>True while fixed steps run; <see cref="Zibor.Engine.Core.Time.DeltaTime"/> then reads the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>A frame longer than this (a stall, a breakpoint) counts as this long.</summary>
    public float MaxDeltaTime { get; set; } = 0.25f;
}

/// <summary>Frame time for game code, from the current runtime's clock.</summary>
public static class Time
{
    public static float DeltaTime
    {
        get
        {
            var clock = GameRuntime.Current.Clock;
            return clock.InFixedStep ? clock.FixedDeltaTime : clock.DeltaTime;
        }
    }

    public static float FixedDeltaTime => GameRuntime.Current.Clock.FixedDeltaTime;

    /// <summary>Seconds since the start of the game, at this frame.</summary>
    public static float SinceStart => (float)GameRuntime.Current.Clock.Time;

    public static double SinceStartPrecise => GameRuntime.Current.Clock.Time;

    public static int FrameCount => GameRuntime.Current.Clock.FrameCount;
}
