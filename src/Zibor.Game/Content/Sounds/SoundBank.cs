using Zibor.Engine.Audio;
using Zibor.Engine.Content;

namespace Zibor.Game.Content.Sounds;

/// <summary>
/// Every clip of the game, synthesized by our own code. The clips are handed out at once and each is
/// made the first time it is played or read (or ahead of that, see the scene builders' <c>SceneNeeds</c>), then
/// kept; each has its own seeded synth, so it comes out the same whatever was asked for before it.
/// </summary>
public static class SoundBank
{
    private static readonly AudioClip MenuMusicClip = Make("menuMusic", 101, v => MusicLoops.Menu(v.Synth), loop: true);
    private static readonly AudioClip LevelMusicClip = Make("levelMusic", 102, v => MusicLoops.Level(v.Synth), loop: true);
    private static readonly AudioClip StepClip = Make("step", 201, Effects.Step);
    private static readonly AudioClip[] JumpClips =
    [
        Make("jump1", 202, v => Effects.Jump(v, 0)),
        Make("jump2", 203, v => Effects.Jump(v, 1)),
        Make("jump3", 204, v => Effects.Jump(v, 2)),
    ];
    private static readonly AudioClip DeathClip = Make("death", 205, Effects.Death);
    private static readonly AudioClip SlideBeginClip = Make("slideBegin", 206, Effects.SlideBegin);
    private static readonly AudioClip SlideLoopClip = Make("slideLoop", 207, Effects.SlideLoop, loop: true);
    private static readonly AudioClip FoodFallClip = Make("foodFall", 208, Effects.FoodFall);
    private static readonly AudioClip ButtonClickClip = Make("buttonClick", 209, Effects.ButtonClick);
    private static readonly AudioClip PickupClip = Make("pickup", 210, Effects.Pickup);
    private static readonly AudioClip FoodContactClip = Make("foodContact", 211, Effects.FoodContact);
    private static readonly AudioClip BagPickupClip = Make("bagPickup", 212, Effects.BagPickup);
    private static readonly AudioClip HeartFillClip = Make("heartFill", 213, Effects.HeartFill);
    private static readonly AudioClip CoinsCollectedClip = Make("coinsCollected", 214, Effects.CoinsCollected);
    private static readonly AudioClip FeatureScoreClip = Make("featureScore", 103, v => MusicLoops.Feature(v.Synth));

    /// <summary>The menus' music: a calm evening tune, looping.</summary>
    public static AudioClip MenuMusic => MenuMusicClip;

    /// <summary>The run's music: livelier, with claps, looping.</summary>
    public static AudioClip LevelMusic => LevelMusicClip;

    public static AudioClip Step => StepClip;

    public static IReadOnlyList<AudioClip> Jumps => [.. JumpClips];

    public static AudioClip Death => DeathClip;

    public static AudioClip SlideBegin => SlideBeginClip;

    /// <summary>The slide's swish, looping.</summary>
    public static AudioClip SlideLoop => SlideLoopClip;

    public static AudioClip FoodFall => FoodFallClip;

    public static AudioClip ButtonClick => ButtonClickClip;

    public static AudioClip Pickup => PickupClip;

    public static AudioClip FoodContact => FoodContactClip;

    public static AudioClip BagPickup => BagPickupClip;

    public static AudioClip HeartFill => HeartFillClip;

    public static AudioClip CoinsCollected => CoinsCollectedClip;

    /// <summary>The score of our rewarded video, 15 s; made when a video first plays, not at start-up.</summary>
    public static AudioClip FeatureScore => FeatureScoreClip;

    /// <summary>
    /// Makes every clip not made yet, side by side on the thread pool, and returns when all are done.
    /// Each clip has its own synth, so nothing is shared; the two music loops take most of the time.
    /// </summary>
    public static void Preload() => Preparation.MakeAll(AllClips());

    /// <summary>Every clip, music first, made (this makes any not made yet).</summary>
    public static IReadOnlyList<AudioClip> All()
    {
        Preload();
        return AllClips();
    }

    /// <summary>What a level plays: its music and the run's effects (not the menu music).</summary>
    public static IReadOnlyList<AudioClip> LevelClips() =>
    [
        LevelMusicClip, StepClip, .. JumpClips, DeathClip, SlideBeginClip, SlideLoopClip, FoodFallClip, ButtonClickClip,
        PickupClip, FoodContactClip, BagPickupClip, HeartFillClip, CoinsCollectedClip,
    ];

    /// <summary>What the menus play: their music and the button click.</summary>
    public static IReadOnlyList<AudioClip> MenuClips() => [MenuMusicClip, ButtonClickClip];

    // The music first: the longest jobs start before the short ones.
    private static AudioClip[] AllClips() =>
    [
        MenuMusicClip, LevelMusicClip, StepClip, .. JumpClips, DeathClip, SlideBeginClip, SlideLoopClip, FoodFallClip,
        ButtonClickClip, PickupClip, FoodContactClip, BagPickupClip, HeartFillClip, CoinsCollectedClip,
    ];

    private static AudioClip Make(string name, int seed, Func<Voices, float[]> build, bool loop = false) =>
        MadeContent.Clip(name, seed, synth => build(new Voices(synth)), loop);
}
