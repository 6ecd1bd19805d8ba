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

    /// <summary>
    /// How fast game time runs: 1 normally, 0 while the game is paused (no fixed steps, no waits,
    /// tweens or delayed calls move on; Update still runs, with a delta time of 0).
    /// </summary>
    public float TimeScale
    {
        get;
        set => field = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    } = 1f;

    /// <summary>Seconds of real frames since the start, paused ones included.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>This frame's real length, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; internal set; }
}

/// <summary>Frame time for game code, from the current runtime's clock.</summary>
public static class Time
{
    public static float DeltaTime
    {
        get
        {
            var clock = GameWorld.Current.Clock;
            return clock.InFixedStep ? clock.FixedDeltaTime : clock.DeltaTime;
        }
    }

    public static float FixedDeltaTime => GameWorld.Current.Clock.FixedDeltaTime;

    /// <summary>Seconds since the start of the game, at this frame.</summary>
    public static float SinceStart => (float)GameWorld.Current.Clock.Time;

    public static double SinceStartPrecise => GameWorld.Current.Clock.Time;

    public static int FrameCount => GameWorld.Current.Clock.FrameCount;

    /// <summary>How fast game time runs; 0 pauses the game (see <see cref="GameClock.TimeScale"/>).</summary>
    public static float TimeScale
    {
        get => GameWorld.Current.Clock.TimeScale;
        set => GameWorld.Current.Clock.TimeScale = value;
    }

    public static float UnscaledDeltaTime => GameWorld.Current.Clock.UnscaledDeltaTime;
}
