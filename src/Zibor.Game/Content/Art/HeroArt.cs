using System.Numerics;
using Zibor.Engine.Animation;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>
/// The hero as a rig of bone sprites and the state machine that poses him. The hero object's origin
/// is the centre of his 0.8 × 1.6 standing box (feet at y −0.8, cap at +0.8); he faces left, the way
/// he runs.
/// </summary>
public static class HeroArt
{
    public const string Body = "Body";
    public const string Head = "Body/Head";
    public const string ArmFront = "Body/ArmFront";
    public const string ArmBack = "Body/ArmBack";
    public const string LegFront = "Body/LegFront";
    public const string LegBack = "Body/LegBack";
    public const string ForearmFront = "Body/ArmFront/Forearm";
    public const string ForearmBack = "Body/ArmBack/Forearm";
    public const string ShinFront = "Body/LegFront/Shin";
    public const string ShinBack = "Body/LegBack/Shin";
    public const string DizzyStars = "Body/Head/Stars";

    // Where each bone sits on its parent, in units.
    internal static readonly Vector3 BodyAt = new(0f, -0.3f, 0f);
    internal static readonly Vector3 HeadAt = new(-0.01f, 0.4f, 0f);
    internal static readonly Vector3 ArmFrontAt = new(-0.03f, 0.33f, 0f);
    internal static readonly Vector3 ArmBackAt = new(0.07f, 0.34f, 0f);
    internal static readonly Vector3 ForearmAt = new(0f, -0.16f, 0f);
    internal static readonly Vector3 LegFrontAt = new(-0.05f, 0.02f, 0f);
    internal static readonly Vector3 LegBackAt = new(0.05f, 0.02f, 0f);
    internal static readonly Vector3 ShinAt = new(0f, -0.23f, 0f);
    internal static readonly Vector3 StarsAt = new(0f, 0.74f, 0f);

    /// <summary>
    /// Builds the rig under <paramref name="hero"/>: a child per bone with a <see cref="SpriteRenderer"/>
    /// (sorting orders 1–14; far limbs under the body, near ones over it). The head and the dizzy
    /// stars swap pictures by the sprite frame the clips ask for.
    /// </summary>
    public static void BuildRig(GameObject hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        var body = Bone(hero.Transform, "Body", BodyAt, HeroParts.TorsoSprite, 8);
        var head = Bone(body, "Head", HeadAt, HeroParts.HeadSprite(HeroParts.Face.Happy), 10);
        head.GameObject.AddComponent<BoneFrames>(f => f.Frames = HeroParts.HeadFrames);
        var stars = Bone(head, "Stars", StarsAt, null, 11);
        stars.GameObject.AddComponent<BoneFrames>(f => f.Frames = [HeroParts.DizzySprite]);

        var armBack = Bone(body, "ArmBack", ArmBackAt, HeroParts.UpperArmSprite(near: false), 2);
        Bone(armBack, "Forearm", ForearmAt, HeroParts.ForearmSprite(near: false), 1);
        var legBack = Bone(body, "LegBack", LegBackAt, HeroParts.ThighSprite(near: false), 4);
        Bone(legBack, "Shin", ShinAt, HeroParts.ShinSprite(near: false), 3);
        var legFront = Bone(body, "LegFront", LegFrontAt, HeroParts.ThighSprite(near: true), 6);
        Bone(legFront, "Shin", ShinAt, HeroParts.ShinSprite(near: true), 5);
        var armFront = Bone(body, "ArmFront", ArmFrontAt, HeroParts.UpperArmSprite(near: true), 14);
        Bone(armFront, "Forearm", ForearmAt, HeroParts.ForearmSprite(near: true), 13);
    }

    private static Transform Bone(Transform parent, string name, Vector3 at, Sprite? sprite, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = at;
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingOrder = order;
        });
        return go.Transform;
    }

    /// <summary>
    /// The hero's states ("Idle", "Run", "Jump", "Fall", "Slide", "Death"), their parameters
    /// ("Ground", "vSpeed", "Speed", "Slide", "Death") and the ways between them. "Speed" is the
    /// running speed in units a second; the run cycle follows it so the standing foot keeps still on
    /// the street, and steps on "PlaySFXStep" as each foot lands.
    /// </summary>
    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Hero");
        c.AddBool("Ground", true).AddFloat("vSpeed").AddFloat("Speed").AddBool("Slide").AddBool("Death");

        var idle = c.AddState("Idle", HeroClips.Idle());
        var run = c.AddState("Run", HeroClips.Run()).WithSpeed(1f / HeroClips.RunSpeed, "Speed");
        var jump = c.AddState("Jump", HeroClips.Jump());
        var fall = c.AddState("Fall", HeroClips.Fall());
        var slide = c.AddState("Slide", HeroClips.Slide());
        var death = c.AddState("Death", HeroClips.Death());
        c.DefaultState = idle;

        // Death first: nothing leads out of it, and nothing else is taken once it holds.
        c.AddAnyStateTransition(death).WhenTrue("Death").WithBlend(0.05f);
        c.AddAnyStateTransition(slide).WhenTrue("Slide").WhenFalse("Death").WithBlend(0.06f);

        idle.AddTransition(jump).WhenFalse("Ground").WhenGreater("vSpeed", 0f).WithBlend(0.06f);
        idle.AddTransition(fall).WhenFalse("Ground").WhenLess("vSpeed", 0f).WithBlend(0.12f);
        idle.AddTransition(run).WhenGreater("Speed", 0.01f).WhenTrue("Ground").WithBlend(0.12f);

        run.AddTransition(jump).WhenFalse("Ground").WhenGreater("vSpeed", 0f).WithBlend(0.06f);
        run.AddTransition(fall).WhenFalse("Ground").WhenLess("vSpeed", 0f).WithBlend(0.12f);
        run.AddTransition(idle).WhenLess("Speed", 0.01f).WithBlend(0.15f);

        jump.AddTransition(fall).WhenFalse("Ground").WhenLess("vSpeed", 0f).WithBlend(0.18f);
        jump.AddTransition(run).WhenTrue("Ground").WithBlend(0.06f);
        fall.AddTransition(run).WhenTrue("Ground").WithBlend(0.06f);

        slide.AddTransition(run).WhenFalse("Slide").WithBlend(0.1f);
        return c;
    }

    /// <summary>Paints the hero's pieces now, so building the rig later costs nothing.</summary>
    internal static void PaintParts() => HeroParts.PaintAll();
}

/// <summary>Shows one of several pictures on a bone's renderer, as the clips ask (-1: the bone's usual one).</summary>
internal sealed class BoneFrames : Component, ISpriteFrameTarget
{
    private SpriteRenderer? _renderer;
    private Sprite? _usual;
    private int _frame = -1;

    public IReadOnlyList<Sprite> Frames { get; set; } = [];

    public int SpriteFrame
    {
        get => _frame;
        set
        {
            if (_renderer is null)
            {
                _renderer = GameObject.GetComponent<SpriteRenderer>();
                _usual = _renderer?.Sprite;
            }

            _frame = value;
            if (_renderer is not null)
            {
                _renderer.Sprite = value >= 0 && value < Frames.Count ? Frames[value] : _usual;
            }
        }
    }
}
