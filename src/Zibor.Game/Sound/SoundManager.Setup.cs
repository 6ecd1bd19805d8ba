using Zibor.Engine.Audio;
using Zibor.Engine.Core;
using Zibor.Game.Content.Sounds;

namespace Zibor.Game.Sound;

public sealed partial class SoundManager
{
    // Channel volumes, set against the clips' own levels: the music (about -20 LUFS) sits near -26 LUFS
    // and the effects' loudest moments 4 to 8 LU above it; steps, food falls and clicks stay under it.
    internal const float MusicVolume = 0.5f;
    internal const float EffectsVolume = 0.8f;
    internal const float JumpVolume = 0.7f;
    internal const float DeathVolume = 0.9f;
    internal const float ButtonVolume = 0.8f;
    internal const float CollectVolume = 1f;
    internal const float FoodFallVolume = 0.8f;
    internal const float FoodContactVolume = 1f;
    internal const float BasketVolume = 0.7f;

    /// <summary>
    /// Creates the manager's object as a scene holds it: nine channel objects under it, each clip
    /// from the synthesized bank. Its creation then follows the manager's rules: the first one becomes
    /// the manager and starts the music; a later copy removes itself (and the returned component is
    /// then destroyed).
    /// </summary>
    public static SoundManager CreateInScene(string name = "SoundManager")
    {
        // The clips are handed over unmade: each is made when first played (a scene makes what it
        // plays ahead of its build, see SceneNeeds), so a level never waits for the menu music.
        var root = new GameObject(name);
        AudioSource Channel(string channelName, float volume)
        {
            var go = new GameObject(channelName);
            go.Transform.SetParent(root.Transform, worldPositionStays: false);
            return go.AddComponent<AudioSource>(s => s.Volume = volume);
        }

        var music = Channel(nameof(AS_BGMUSIC), MusicVolume);
        var effects = Channel(nameof(AS_FXMUSIC), EffectsVolume);
        var jump = Channel(nameof(AS_FXJUMP), JumpVolume);
        var death = Channel(nameof(AS_DEATH), DeathVolume);
        var button = Channel(nameof(AS_BTNCLICK), ButtonVolume);
        var collect = Channel(nameof(AS_Collect), CollectVolume);
        var foodFall = Channel(nameof(AS_FoodFall), FoodFallVolume);
        var foodContact = Channel(nameof(AS_FoodContact), FoodContactVolume);
        var basket = Channel(nameof(AS_BasketCollected), BasketVolume);

        return root.AddComponent<SoundManager>(m =>
        {
            m.AS_BGMUSIC = music;
            m.AS_FXMUSIC = effects;
            m.AS_FXJUMP = jump;
            m.AS_DEATH = death;
            m.AS_BTNCLICK = button;
            m.AS_Collect = collect;
            m.AS_FoodFall = foodFall;
            m.AS_FoodContact = foodContact;
            m.AS_BasketCollected = basket;

            m.bgAudio = SoundBank.LevelMusic;
            m.fxWalk = SoundBank.Step;
            m.fxDie = SoundBank.Death;
            m.fxSlideBegin = SoundBank.SlideBegin;
            m.fxSlide = SoundBank.SlideLoop;
            m.introSound = SoundBank.MenuMusic;
            m.FoodFallSound = SoundBank.FoodFall;
            m.ButtonSFXSound = SoundBank.ButtonClick;
            m.BasketCollectionSound = SoundBank.Pickup;
            m.FoodContactSound = SoundBank.FoodContact;
            m.BasketSoundCollected = SoundBank.BagPickup;
            m.ShieldFill = SoundBank.HeartFill;
            m.CollectEarnings = SoundBank.CoinsCollected;
            m.fxJump = [.. SoundBank.Jumps];
        });
    }
}
