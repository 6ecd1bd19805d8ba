using System.Numerics;
using Zibor.Engine.Animation;

namespace Zibor.Game.Content.Art;

/// <summary>
/// The hero's clips, written as poses over time. Angles are degrees counter-clockwise added to the
/// rest pose; as he faces left, a limb swung forward turns clockwise (negative) and a knee bends
/// positive. Frames on the head: 0 happy, 1 blink, 2 cheer, 3 dizzy.
/// </summary>
internal static class HeroClips
{
    /// <summary>The run clip's length: one cycle, two steps, at <see cref="RunSpeed"/>.</summary>
    public const float RunCycle = 0.25f;

    /// <summary>How far back along the street a standing foot sweeps, in units.</summary>
    public const float RunStride = 0.5f;

    /// <summary>The share of the cycle each foot stands on the street; the rest it swings.</summary>
    public const float RunStanceShare = 0.2f;

    /// <summary>The running speed (units a second) at which the clip played at its own pace keeps a standing foot still.</summary>
    public const float RunSpeed = RunStride / (RunStanceShare * RunCycle);

    private const float Ground = -0.8f;

    // How far the body sits below its rest while running, so the legs reach the ends of their sweep.
    private const float RunCrouch = -0.09f;

    /// <summary>Every bone's angle (and the body's offset) for one moment.</summary>
    private struct Pose
    {
        public Vector2 BodyOffset;
        public float Body;
        public float Head;
        public float ArmFront;
        public float ForearmFront;
        public float ArmBack;
        public float ForearmBack;
        public float LegFront;
        public float ShinFront;
        public float LegBack;
        public float ShinBack;

        public static Pose Lerp(in Pose a, in Pose b, float t) => new()
        {
            BodyOffset = Vector2.Lerp(a.BodyOffset, b.BodyOffset, t),
            Body = float.Lerp(a.Body, b.Body, t),
            Head = float.Lerp(a.Head, b.Head, t),
            ArmFront = float.Lerp(a.ArmFront, b.ArmFront, t),
            ForearmFront = float.Lerp(a.ForearmFront, b.ForearmFront, t),
            ArmBack = float.Lerp(a.ArmBack, b.ArmBack, t),
            ForearmBack = float.Lerp(a.ForearmBack, b.ForearmBack, t),
            LegFront = float.Lerp(a.LegFront, b.LegFront, t),
            ShinFront = float.Lerp(a.ShinFront, b.ShinFront, t),
            LegBack = float.Lerp(a.LegBack, b.LegBack, t),
            ShinBack = float.Lerp(a.ShinBack, b.ShinBack, t),
        };

        public readonly void WriteTo(RigPose rig)
        {
            rig.SetPosition(HeroArt.Body, new Vector3(BodyOffset, 0f));
            rig.SetRotation(HeroArt.Body, Body);
            rig.SetRotation(HeroArt.Head, Head);
            rig.SetRotation(HeroArt.ArmFront, ArmFront);
            rig.SetRotation(HeroArt.ForearmFront, ForearmFront);
            rig.SetRotation(HeroArt.ArmBack, ArmBack);
            rig.SetRotation(HeroArt.ForearmBack, ForearmBack);
            rig.SetRotation(HeroArt.LegFront, LegFront);
            rig.SetRotation(HeroArt.ShinFront, ShinFront);
            rig.SetRotation(HeroArt.LegBack, LegBack);
            rig.SetRotation(HeroArt.ShinBack, ShinBack);
        }

        /// <summary>The lowest point of either slipper's sole, in the hero's space, for this pose.</summary>
        public readonly float LowestSole()
        {
            var body = new Vector2(HeroArt.BodyAt.X, HeroArt.BodyAt.Y) + BodyOffset;
            return MathF.Min(
                SoleOf(body, Body, HeroArt.LegFrontAt, LegFront, ShinFront),
                SoleOf(body, Body, HeroArt.LegBackAt, LegBack, ShinBack));
        }

    }

    /// <summary>The lower end of a slipper's sole, in the hero's space.</summary>
    private static float SoleOf(Vector2 body, float bodyAngle, Vector3 hipAt, float thigh, float shin)
    {
        var hip = body + Turn(new Vector2(hipAt.X, hipAt.Y), bodyAngle);
        var knee = hip + Turn(new Vector2(HeroArt.ShinAt.X, HeroArt.ShinAt.Y), bodyAngle + thigh);
        var a = bodyAngle + thigh + shin;
        return MathF.Min(knee.Y + Turn(SoleToe, a).Y, knee.Y + Turn(SoleHeel, a).Y);
    }

    // The slipper's sole below the knee, in the shin's space.
    internal static readonly Vector2 SoleToe = new(-0.12f, -0.285f);
    internal static readonly Vector2 SoleHeel = new(0.06f, -0.285f);
    internal static readonly Vector2 SoleMid = (SoleToe + SoleHeel) / 2f;

    private static Vector2 Turn(Vector2 v, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2((v.X * c) - (v.Y * s), (v.X * s) + (v.Y * c));
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static float Wave(float t, float period, float phase = 0f) => MathF.Sin(((t / period) + phase) * MathF.Tau);

    // ---------------------------------------------------------------- idle

    public static AnimationClip Idle()
    {
        const float length = 2.4f;
        var clip = new AnimationClip("HeroIdle", length, loop: true, (rig, t) =>
        {
            var breath = Wave(t, length / 2f);
            var pose = new Pose
            {
                BodyOffset = new Vector2(0f, 0.008f * breath),
                Body = 1.5f * Wave(t, length, 0.1f),
                Head = -2f + (2.5f * Wave(t, length, 0.3f)),
                ArmFront = 4f + (3f * breath),
                ForearmFront = -12f,
                ArmBack = -3f - (3f * breath),
                ForearmBack = -14f,
                LegFront = -3f,
                ShinFront = 2f,
                LegBack = 4f,
                ShinBack = 1f,
            };
            pose.BodyOffset.Y += Ground - pose.LowestSole();
            pose.WriteTo(rig);
        });

        // A blink near the end of each breath cycle.
        clip.Bone(HeroArt.Head).Frame(new Curve().Key(0f, 0f, Interpolation.Step).Key(1.95f, 1f, Interpolation.Step).Key(2.1f, 0f, Interpolation.Step));
        return clip;
    }

    // ---------------------------------------------------------------- run

    /// <summary>
    /// The run at phase <paramref name="p"/> (0..1): the near foot lands at 0, the far one at 0.5.
    /// Each foot stands for <see cref="RunStanceShare"/> of the cycle and sweeps
    /// <see cref="RunStride"/> back along the street while it does, at the speed the street passes
    /// under him at <see cref="RunSpeed"/>, so a standing foot stays where it landed. The legs reach
    /// their feet (two-bone reach); the arms, the body and the head swing with the phase.
    /// </summary>
    private static Pose RunPose(float p)
    {
        // The arm swings opposite its leg: back and fairly open, then forward with the fist up.
        static float Arm(float q) => 6f + (56f * MathF.Cos(q * MathF.Tau));

        static float Elbow(float q) => -76f - (26f * MathF.Cos((q + 0.5f) * MathF.Tau));

        var pose = new Pose
        {
            Body = 13f + (2f * MathF.Sin(p * 2f * MathF.Tau)),
            Head = -9f - (2f * MathF.Sin((p * 2f * MathF.Tau) + 0.6f)),
            ArmFront = Arm(p),
            ForearmFront = Elbow(p),
            ArmBack = Arm(p + 0.5f),
            ForearmBack = Elbow(p + 0.5f),
        };

        // Low as a foot lands and leaves (so the leg reaches both ends of its sweep), a little higher
        // as it passes under him, and up between the strides.
        var half = (p * 2f) - MathF.Floor(p * 2f);
        var stance = RunStanceShare * 2f;
        var rise = half < stance ? 0.06f * MathF.Sin(half / stance * MathF.PI) : 0.05f * MathF.Sin((half - stance) / (1f - stance) * MathF.PI);
        pose.BodyOffset = new Vector2(0f, RunCrouch + rise);

        var body = new Vector2(HeroArt.BodyAt.X, HeroArt.BodyAt.Y) + pose.BodyOffset;
        // Each foot sweeps under its own hip.
        (pose.LegFront, pose.ShinFront) = Plant(body, pose.Body, HeroArt.LegFrontAt, RunFoot(p) + new Vector2(HeroArt.LegFrontAt.X, 0f));
        (pose.LegBack, pose.ShinBack) = Plant(body, pose.Body, HeroArt.LegBackAt, RunFoot(p + 0.5f) + new Vector2(HeroArt.LegBackAt.X, 0f));
        return pose;
    }

    /// <summary>
    /// Reaches for <paramref name="foot"/> (the sole's middle) but never below the street: the slipper
    /// has no ankle, so a tilted shin rolls it from heel to toe, and the middle rises by what the
    /// lower end would sink.
    /// </summary>
    private static (float Thigh, float Knee) Plant(Vector2 body, float bodyAngle, Vector3 hipAt, Vector2 foot)
    {
        // Once only: each rise bends the knee and tilts the slipper further.
        var angles = Reach(body, bodyAngle, hipAt, foot);
        var sole = SoleOf(body, bodyAngle, hipAt, angles.Thigh, angles.Knee);
        if (sole < Ground)
        {
            foot.Y += Ground - sole;
            angles = Reach(body, bodyAngle, hipAt, foot);
        }

        return angles;
    }

    /// <summary>Where a foot's sole is, in the hero's space, at its own phase <paramref name="q"/> (0: it lands).</summary>
    private static Vector2 RunFoot(float q)
    {
        q -= MathF.Floor(q);
        if (q < RunStanceShare)
        {
            // Standing: from ahead (he faces −x) to behind, at the street's pace.
            return new Vector2((-RunStride / 2f) + (RunStride * (q / RunStanceShare)), Ground);
        }

        // Swinging: the foot leaves and comes down still moving back (so neither the toe-off nor the
        // landing drags), kicking up behind early and reaching forward for the landing.
        var s = (q - RunStanceShare) / (1f - RunStanceShare);
        var pace = 0.5f * RunStride * (1f - RunStanceShare) / RunStanceShare;
        var s2 = s * s;
        var s3 = s2 * s;
        var x = ((2f * s3) - (3f * s2) + 1f) * (RunStride / 2f)
            + ((s3 - (2f * s2) + s) * pace)
            - (((-2f * s3) + (3f * s2)) * (RunStride / 2f))
            + ((s3 - s2) * pace);
        return new Vector2(x, Ground + (0.3f * MathF.Sin(MathF.Pow(s, 0.6f) * MathF.PI)));
    }

    /// <summary>The thigh and knee angles that put the sole on <paramref name="foot"/>, the knee forward (towards −x).</summary>
    private static (float Thigh, float Knee) Reach(Vector2 body, float bodyAngle, Vector3 hipAt, Vector2 foot)
    {
        var hip = body + Turn(new Vector2(hipAt.X, hipAt.Y), bodyAngle);
        var thighLength = -HeroArt.ShinAt.Y;
        var shinLength = SoleMid.Length();
        var toFoot = foot - hip;
        var d = Math.Clamp(toFoot.Length(), MathF.Abs(thighLength - shinLength) + 1e-4f, thighLength + shinLength - 1e-4f);
        var toward = MathF.Atan2(toFoot.Y, toFoot.X);
        var atHip = MathF.Acos(Math.Clamp(((thighLength * thighLength) + (d * d) - (shinLength * shinLength)) / (2f * thighLength * d), -1f, 1f));

        // Turning clockwise from the line to the foot puts the knee on the −x side when the foot is below.
        var thighDir = toward - atHip;
        var knee = hip + (thighLength * new Vector2(MathF.Cos(thighDir), MathF.Sin(thighDir)));
        var shinDir = MathF.Atan2(foot.Y - knee.Y, foot.X - knee.X);

        // A bone at rest hangs straight down (the thigh) or along the sole's mid point (the shin).
        var thigh = Degrees(thighDir + (MathF.PI / 2f)) - bodyAngle;
        var shin = Degrees(shinDir - MathF.Atan2(SoleMid.Y, SoleMid.X)) - bodyAngle - thigh;
        return (Wrap(thigh), Wrap(shin));

        static float Degrees(float radians) => radians * (180f / MathF.PI);

        static float Wrap(float degrees) => degrees - (360f * MathF.Round(degrees / 360f));
    }

    public static AnimationClip Run()
    {
        var clip = new AnimationClip("HeroRun", RunCycle, loop: true, (rig, t) => RunPose(t / RunCycle).WriteTo(rig));
        clip.AddEvent(0f, "PlaySFXStep").AddEvent(RunCycle / 2f, "PlaySFXStep");
        return clip;
    }

    // ---------------------------------------------------------------- jump and fall

    private static readonly Pose Takeoff = new()
    {
        Body = 14f,
        Head = -6f,
        LegFront = -30f,
        ShinFront = 40f,
        LegBack = 25f,
        ShinBack = 30f,
        ArmFront = -60f,
        ForearmFront = -40f,
        ArmBack = 40f,
        ForearmBack = -30f,
    };

    private static readonly Pose Tuck = new()
    {
        BodyOffset = new Vector2(0f, 0.06f),
        Body = 6f,
        Head = 6f,
        LegFront = -82f,
        ShinFront = 112f,
        LegBack = -48f,
        ShinBack = 118f,
        ArmFront = -100f,
        ForearmFront = -22f,
        ArmBack = 112f,
        ForearmBack = 24f,
    };

    public static AnimationClip Jump()
    {
        const float length = 0.6f;
        var clip = new AnimationClip("HeroJump", length, loop: false, (rig, t) =>
        {
            var pose = Pose.Lerp(Takeoff, Tuck, Smooth(t / 0.22f));

            // Arms and knees keep a small lively drift at the top.
            var drift = Smooth((t - 0.22f) / 0.38f);
            pose.ArmFront -= 8f * drift;
            pose.ShinFront -= 10f * drift;
            pose.WriteTo(rig);
        });
        clip.Bone(HeroArt.Head).Frame(_ => (int)HeroParts.Face.Cheer);
        clip.AddEvent(0f, "StopRunFX");
        return clip;
    }

    public static AnimationClip Fall()
    {
        const float length = 0.7f;
        var flail = new Pose
        {
            Body = 3f,
            Head = -5f,
            LegFront = -28f,
            ShinFront = 38f,
            LegBack = 16f,
            ShinBack = 46f,
            ArmFront = -108f,
            ForearmFront = -14f,
            ArmBack = 104f,
            ForearmBack = 16f,
        };
        return new AnimationClip("HeroFall", length, loop: true, (rig, t) =>
        {
            var pose = flail;
            var w = Wave(t, length);
            pose.ArmFront += 10f * w;
            pose.ArmBack -= 10f * w;
            pose.ForearmFront -= 8f * w;
            pose.LegFront += 8f * w;
            pose.LegBack -= 8f * Wave(t, length, 0.2f);
            pose.WriteTo(rig);
        });
    }

    // ---------------------------------------------------------------- slide and death

    private static readonly Pose SlideLow = new()
    {
        BodyOffset = new Vector2(-0.14f, -0.28f),
        Body = -80f,
        Head = 3f,
        LegFront = -10f,
        ShinFront = -2f,
        LegBack = -2f,
        ShinBack = 6f,
        ArmFront = -28f,
        ForearmFront = -30f,
        ArmBack = 146f,
        ForearmBack = 14f,
    };

    public static AnimationClip Slide()
    {
        const float length = 0.6f;
        var clip = new AnimationClip("HeroSlide", length, loop: false, (rig, t) =>
        {
            var pose = SlideLow;

            // Settles into the slide, the front arm waving for balance.
            var settle = Smooth(t / 0.12f);
            pose.BodyOffset.Y += 0.04f * (1f - settle);
            pose.ArmFront += 12f * MathF.Sin(t * 14f) * (1f - (t / length));
            pose.WriteTo(rig);
        });
        clip.Bone(HeroArt.Head).Frame(_ => (int)HeroParts.Face.Cheer);
        clip.AddEvent(0f, "PlaySFXSlideBegin");
        return clip;
    }

    private static readonly Pose KnockedUp = new()
    {
        BodyOffset = new Vector2(0.12f, 0.12f),
        Body = -28f,
        Head = 14f,
        LegFront = -40f,
        ShinFront = 30f,
        LegBack = -20f,
        ShinBack = 40f,
        ArmFront = -150f,
        ForearmFront = -10f,
        ArmBack = 150f,
        ForearmBack = 10f,
    };

    private static readonly Pose Flat = new()
    {
        BodyOffset = new Vector2(0.22f, -0.27f),
        Body = -90f,
        Head = 6f,
        LegFront = -52f,
        ShinFront = 42f,
        LegBack = -28f,
        ShinBack = 58f,
        ArmFront = -96f,
        ForearmFront = -20f,
        ArmBack = 150f,
        ForearmBack = 20f,
    };

    public static AnimationClip Death()
    {
        const float length = 2f;
        var clip = new AnimationClip("HeroDeath", length, loop: false, (rig, t) =>
        {
            Pose pose;
            if (t < 0.16f)
            {
                pose = Pose.Lerp(default, KnockedUp, Smooth(t / 0.16f));
            }
            else
            {
                var fallT = (t - 0.16f) / 0.3f;
                pose = Pose.Lerp(KnockedUp, Flat, Smooth(fallT) * Smooth(fallT));

                // One small bounce as he lands.
                var bounce = (t - 0.46f) / 0.22f;
                if (bounce is > 0f and < 1f)
                {
                    pose.BodyOffset.Y += 0.05f * MathF.Sin(bounce * MathF.PI);
                    pose.LegFront -= 10f * MathF.Sin(bounce * MathF.PI);
                }
            }

            pose.WriteTo(rig);

            // The stars circle level above his head, wherever the head has turned to.
            var headTurn = pose.Body + pose.Head;
            var above = Turn(new Vector2(-0.03f, 0.3f), headTurn) + new Vector2(0f, 0.36f);
            var local = Turn(above, -headTurn);
            rig.SetPosition(HeroArt.DizzyStars, new Vector3(local.X - HeroArt.StarsAt.X, local.Y - HeroArt.StarsAt.Y, 0f));
            rig.SetRotation(HeroArt.DizzyStars, -headTurn + (12f * MathF.Sin(t * 9f)));
        });
        clip.Bone(HeroArt.Head).Frame(_ => (int)HeroParts.Face.Dizzy);
        clip.Bone(HeroArt.DizzyStars).Frame(t => t > 0.4f ? 0 : -1);
        clip.AddEvent(0f, "PlaySFXDie");
        return clip;
    }
}
