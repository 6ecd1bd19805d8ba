/*
 * Turns a time fraction into a progress factor for a named easing curve. Evaluate picks one
 * closed-form formula per Ease value and keeps no state, so the same inputs give the same result
 * in any call order. The bounce cases share OutBounce, which the in and in-out forms mirror.
 */
namespace Zibor.Engine.Tweens;

/// <summary>
/// Linear is the zero value, so a default Ease is plain linear motion. A new member needs its own
/// case in Evaluate, or it falls to the default and runs linearly.
/// </summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,

    /// <summary>Swings around the start and comes back to it: the end value is the start value.</summary>
    Shake,

    /// <summary>Overshoots towards the target and settles back at the start.</summary>
    Punch,
}

public static class EaseCurves
{
    /// <summary>
    /// Sets the depth of the back curves: with this value InBack dips to about -0.1 near t = 0.42
    /// before rising to 1.
    /// </summary>
    private const float Back = 1.70158f;

    /// <summary>Progress of a motion at time fraction <paramref name="t"/> (0 to 1); may leave [0, 1] for back, elastic and shake.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The exact tests against 0 and 1 below rely on out-of-range times landing exactly on the
        // ends.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - ((1 - t) * (1 - t));
            // The second half mirrors the first: t = 0.75 gives 1 - 0.5² / 2 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - (MathF.Pow((-2 * t) + 2, 2) / 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - (MathF.Pow((-2 * t) + 2, 3) / 2);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1 - MathF.Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8 * t * t * t * t : 1 - (MathF.Pow((-2 * t) + 2, 4) / 2);
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            // The power alone would start at 2^-10, about 0.001, so zero is returned explicitly.
            case Ease.InExpo: return t == 0 ? 0 : MathF.Pow(2, (10 * t) - 10);
            case Ease.OutExpo: return t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                return t is 0 or 1 ? t : t < 0.5f ? MathF.Pow(2, (20 * t) - 10) / 2 : (2 - MathF.Pow(2, (-20 * t) + 10)) / 2;
            case Ease.InBack: return ((Back + 1) * t * t * t) - (Back * t * t);
            case Ease.OutBack: return 1 + ((Back + 1) * MathF.Pow(t - 1, 3)) + (Back * MathF.Pow(t - 1, 2));
            case Ease.InOutBack:
                {
                    // Each half is scaled by 0.5, so the larger factor keeps the dip near 0.1.
                    const float c2 = Back * 1.525f;
                    return t < 0.5f
                        ? MathF.Pow(2 * t, 2) * (((c2 + 1) * 2 * t) - c2) / 2
                        : ((MathF.Pow((2 * t) - 2, 2) * (((c2 + 1) * ((t * 2) - 2)) + c2)) + 2) / 2;
                }

            case Ease.InElastic:
                return t is 0 or 1 ? t : -MathF.Pow(2, (10 * t) - 10) * MathF.Sin(((t * 10) - 10.75f) * (2 * MathF.PI / 3));
            case Ease.OutElastic:
                return t is 0 or 1 ? t : (MathF.Pow(2, -10 * t) * MathF.Sin(((t * 10) - 0.75f) * (2 * MathF.PI / 3))) + 1;
            case Ease.InOutElastic:
                {
                    // One swing lasts 4.5 / 20 = 0.225 of the duration; both halves meet at 0.5.
                    const float c5 = 2 * MathF.PI / 4.5f;
                    return t is 0 or 1 ? t
                        : t < 0.5f ? -(MathF.Pow(2, (20 * t) - 10) * MathF.Sin(((20 * t) - 11.125f) * c5)) / 2
                        : (MathF.Pow(2, (-20 * t) + 10) * MathF.Sin(((20 * t) - 11.125f) * c5) / 2) + 1;
                }

            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1 - OutBounce(1 - (2 * t))) / 2 : (1 + OutBounce((2 * t) - 1)) / 2;
            // Three full swings, fading linearly to zero.
            case Ease.Shake: return MathF.Sin(t * MathF.PI * 6) * (1 - t);
            // One and a half swings: about 0.69 at t = 1/6, then -0.25 at t = 0.5.
            case Ease.Punch: return MathF.Sin(t * MathF.PI * 3) * MathF.Pow(1 - t, 2);
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas that meet at 1. As n1 is d1 squared, the first reaches 1 at t = 1 / d1; each
    /// later one is centred on its interval, and its added constant is the low point of that
    /// bounce, e.g. 0.5² + 0.75 = 1 at the edges of the second.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1 / d1)
        {
            return n1 * t * t;
        }

        if (t < 2 / d1)
        {
            t -= 1.5f / d1;
            return (n1 * t * t) + 0.75f;
        }

        if (t < 2.5 / d1)
        {
            t -= 2.25f / d1;
            return (n1 * t * t) + 0.9375f;
        }

        t -= 2.625f / d1;
        return (n1 * t * t) + 0.984375f;
    }
}
