using Zibor.Engine.Audio;

namespace Zibor.Game.Content.Sounds;

/// <summary>
/// Every clip of the game, synthesized by our own code. Each clip is made on first use and kept; each
/// has its own seeded synth, so it comes out the same whatever was asked for before it.
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<AudioClip> MenuMusicClip = Make("menuMusic", 101, v => MusicLoops.Menu(v.Synth), loop: true);
    private static readonly Lazy<AudioClip> LevelMusicClip = Make("levelMusic", 102, v => MusicLoops.Level(v.Synth), loop: true);
    private static readonly Lazy<AudioClip> StepClip = Make("step", 201, Effects.Step);
    private static readonly Lazy<AudioClip>[] JumpClips =
    [
        Make("jump1", 202, v => Effects.Jump(v, 0)),
        Make("jump2", 203, v => Effects.Jump(v, 1)),
        Make("jump3", 204, v => Effects.Jump(v, 2)),
    ];
    private static readonly Lazy<AudioClip> DeathClip = Make("death", 205, Effects.Death);
    private static readonly Lazy<AudioClip> SlideBeginClip = Make("slideBegin", 206, Effects.SlideBegin);
    private static readonly Lazy<AudioClip> SlideLoopClip = Make("slideLoop", 207, Effects.SlideLoop, loop: true);
    private static readonly Lazy<AudioClip> FoodFallClip = Make("foodFall", 208, Effects.FoodFall);
    private static readonly Lazy<AudioClip> ButtonClickClip = Make("buttonClick", 209, Effects.ButtonClick);
    private static readonly Lazy<AudioClip> PickupClip = Make("pickup", 210, Effects.Pickup);
    private static readonly Lazy<AudioClip> FoodContactClip = Make("foodContact", 211, Effects.FoodContact);
    private static readonly Lazy<AudioClip> BagPickupClip = Make("bagPickup", 212, Effects.BagPickup);
    private static readonly Lazy<AudioClip> HeartFillClip = Make("heartFill", 213, Effects.HeartFill);
    private static readonly Lazy<AudioClip> CoinsCollectedClip = Make("coinsCollected", 214, Effects.CoinsCollected);
    private static readonly Lazy<AudioClip> FeatureScoreClip = Make("featureScore", 103, v => MusicLoops.Feature(v.Synth));

    /// <summary>The menus' music: a calm evening tune, looping.</summary>
    public static AudioClip MenuMusic => MenuMusicClip.Value;

    /// <summary>The run's music: livelier, with claps, looping.</summary>
    public static AudioClip LevelMusic => LevelMusicClip.Value;

    public static AudioClip Step => StepClip.Value;

    public static IReadOnlyList<AudioClip> Jumps => [.. JumpClips.Select(j => j.Value)];

    public static AudioClip Death => DeathClip.Value;

    public static AudioClip SlideBegin => SlideBeginClip.Value;

    /// <summary>The slide's swish, looping.</summary>
    public static AudioClip SlideLoop => SlideLoopClip.Value;

    public static AudioClip FoodFall => FoodFallClip.Value;

    public static AudioClip ButtonClick => ButtonClickClip.Value;

    public static AudioClip Pickup => PickupClip.Value;

    public static AudioClip FoodContact => FoodContactClip.Value;

    public static AudioClip BagPickup => BagPickupClip.Value;

    public static AudioClip HeartFill => HeartFillClip.Value;

    public static AudioClip CoinsCollected => CoinsCollectedClip.Value;

    /// <summary>The score of our rewarded video, 15 s; made when a video first plays, not at start-up.</summary>
    public static AudioClip FeatureScore => FeatureScoreClip.Value;

    /// <summary>
    /// Makes every clip not made yet, side by side on the thread pool, and returns when all are done.
    /// Each clip has its own synth, so nothing is shared; the two music loops take most of the time.
    /// </summary>
    public static void Preload() =>
        Parallel.ForEach(AllLazies(), new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, clip => _ = clip.Value);

    /// <summary>Every clip, music first (this makes any not made yet).</summary>
    public static IReadOnlyList<AudioClip> All()
    {
        Preload();
        return
        [
            MenuMusic, LevelMusic, Step, .. Jumps, Death, SlideBegin, SlideLoop, FoodFall, ButtonClick,
            Pickup, FoodContact, BagPickup, HeartFill, CoinsCollected,
        ];
    }

    // The music first: the longest jobs start before the short ones.
    private static IEnumerable<Lazy<AudioClip>> AllLazies() =>
    [
        MenuMusicClip, LevelMusicClip, StepClip, .. JumpClips, DeathClip, SlideBeginClip, SlideLoopClip, FoodFallClip,
        ButtonClickClip, PickupClip, FoodContactClip, BagPickupClip, HeartFillClip, CoinsCollectedClip,
    ];

    private static Lazy<AudioClip> Make(string name, int seed, Func<Voices, float[]> build, bool loop = false) =>
        new(() =>
        {
            var synth = new Synth(seed: seed);
            return synth.Clip(name, build(new Voices(synth)), isLoop: loop);
        });
}
