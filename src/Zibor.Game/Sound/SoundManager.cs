using System.Collections;
using Zibor.Engine.Audio;
using Zibor.Engine.Core;
using Zibor.Engine.Routines;
using Zibor.Engine.Storage;

namespace Zibor.Game.Sound;

/// <summary>
/// The single owner of the game's audio: one music channel that follows <see cref="insideLevel"/>,
/// eight effect channels fed through named operations, and the master fade of the sound setting.
/// Every operation is static and acts on the live manager, so callers never keep a reference; with
/// no manager they do nothing.
/// </summary>
public sealed partial class SoundManager : Component
{
    /// <summary>Preference key of the sound setting: 1 (the default) on, 0 off.</summary>
    public const string SoundActiveKey = "soundActive";

    /// <summary>How long the music fades out before a switch, and the silence after it.</summary>
    public const float MusicFadeSeconds = 1f;
    public const float MusicPauseSeconds = 0.5f;

    public static SoundManager? instance;

    /// <summary>The player is in a level scene: the level music is chosen rather than the menu music.</summary>
    public static bool insideLevel;

    /// <summary>What <see cref="insideLevel"/> was when the music was last chosen.</summary>
    public static bool lastInside;

    public AudioSource? AS_BGMUSIC;
    public AudioSource? AS_FXMUSIC;
    public AudioSource? AS_FXJUMP;
    public AudioSource? AS_DEATH;
    public AudioSource? AS_BTNCLICK;
    public AudioSource? AS_Collect;
    public AudioSource? AS_FoodFall;
    public AudioSource? AS_FoodContact;
    public AudioSource? AS_BasketCollected;

    public AudioClip? bgAudio;
    public AudioClip? fxWalk;
    public AudioClip? fxDie;
    public AudioClip? fxSlideBegin;
    public AudioClip? fxSlide;
    public AudioClip? introSound;
    public AudioClip? FoodFallSound;
    public AudioClip? ButtonSFXSound;
    public AudioClip? BasketCollectionSound;
    public AudioClip? FoodContactSound;
    public AudioClip? BasketSoundCollected;
    public AudioClip? ShieldFill;
    public AudioClip? CollectEarnings;
    public List<AudioClip> fxJump = [];

    // Music fades under way. A channel reads as stopped once its looping is switched off after the clip
    // has come round once, so while a fade runs the music counts as playing: a second call in the same
    // frame then starts a second switch instead of restarting the music under the fade.
    private int _fadingOut;

    // The pause between two musics, made with the manager: a level's music switch makes nothing as it runs.
    private readonly WaitForSeconds _musicPause = new(MusicPauseSeconds);

    // ---- Music ----

    /// <summary>Brings the music in line with <see cref="insideLevel"/>: at once when nothing plays, else through a fade.</summary>
    public static void PlayBGMUSIC()
    {
        var manager = instance;
        var channel = manager?.AS_BGMUSIC;
        if (manager is null || channel is null)
        {
            return;
        }

        if (!channel.IsPlaying && manager._fadingOut == 0)
        {
            AssignBGAudio();
            return;
        }

        channel.Loop = false;
        manager.StartCoroutine(StopCurrentAndPlayNext());
    }

    /// <summary>Starts the music chosen by <see cref="insideLevel"/> from its start, looping.</summary>
    public static void AssignBGAudio()
    {
        var manager = instance;
        var channel = manager?.AS_BGMUSIC;
        if (manager is null || channel is null)
        {
            return;
        }

        channel.Clip = insideLevel ? manager.bgAudio : manager.introSound;
        channel.Play();
        channel.Loop = true;
        lastInside = insideLevel;
    }

    /// <summary>
    /// The music switch, one step per frame: a one-second fade to silence, a half-second pause, then the
    /// music chosen at that moment at the volume the channel had before.
    /// </summary>
    public static IEnumerator StopCurrentAndPlayNext()
    {
        var manager = instance;
        var channel = manager?.AS_BGMUSIC;
        if (manager is null || channel is null)
        {
            yield break;
        }

        var initialVolume = channel.Volume;
        var t = 0f;
        manager._fadingOut++;
        try
        {
            while (t < 1f)
            {
                channel.Volume = initialVolume * (1f - t);
                t += Time.DeltaTime / MusicFadeSeconds;
                yield return null;
            }
        }
        finally
        {
            manager._fadingOut--;
        }

        channel.Stop();
        yield return manager._musicPause;
        channel.Loop = true;
        channel.Volume = initialVolume;
        // Chosen now, not when the switch began: the scene may have changed the choice meanwhile.
        AssignBGAudio();
    }

    // ---- Effects ----

    /// <summary>Fires a clip on the general effects channel.</summary>
    public static void PlaySFX(AudioClip? clip) => instance?.AS_FXMUSIC?.PlayOneShot(clip);

    /// <summary>
    /// The looping form on the general effects channel: true makes the clip the channel's own looping
    /// clip and fires it once more on top; false switches looping off and stops the channel's own clip.
    /// </summary>
    public static void PlaySFX(AudioClip? clip, bool looping)
    {
        var channel = instance?.AS_FXMUSIC;
        if (channel is null)
        {
            return;
        }

        if (looping)
        {
            channel.Clip = clip;
            channel.Loop = true;
            channel.Play();
            channel.PlayOneShot(clip);
        }
        else
        {
            channel.Loop = false;
            channel.Stop();
        }
    }

    public static void PlaySFXJUMP(AudioClip? clip) => instance?.AS_FXJUMP?.PlayOneShot(clip);

    public static void PlaySFXDEATH(AudioClip? clip) => instance?.AS_DEATH?.PlayOneShot(clip);

    public static void PlaySFXButtonCLick() => instance?.AS_BTNCLICK?.PlayOneShot(instance.ButtonSFXSound);

    public static void PlaySFXCollectEarnings() => instance?.AS_BTNCLICK?.PlayOneShot(instance.CollectEarnings);

    public static void PlaySFXFoodFall() => instance?.AS_FoodFall?.PlayOneShot(instance.FoodFallSound);

    public static void PlaySFXFoodContact() => instance?.AS_FoodContact?.PlayOneShot(instance.FoodContactSound);

    public static void PlaySFXCollected() => instance?.AS_Collect?.PlayOneShot(instance.BasketCollectionSound);

    public static void PlaySFXCollectedBasket() => instance?.AS_BasketCollected?.PlayOneShot(instance.BasketSoundCollected);

    /// <summary>One of the jump clips, each equally likely; none when there is no manager or no clip.</summary>
    public static AudioClip? RandomJumpClip()
    {
        var clips = instance?.fxJump;
        return clips is { Count: > 0 } ? clips[Rng.Range(0, clips.Count)] : null;
    }

    // ---- Master volume ----

    /// <summary>Fades everything out over a second; started by the caller on its own object.</summary>
    public static IEnumerator MuteSounds()
    {
        yield return ActivateDeactivateSound(0f);
    }

    /// <summary>Fades everything in over a second; started by the caller on its own object.</summary>
    public static IEnumerator ActivateSounds()
    {
        yield return ActivateDeactivateSound(1f);
    }

    /// <summary>
    /// Any volume above 0 fades the master volume from 0 up to 1, anything else from 1 down to 0, always
    /// from the full start value, and ends exactly on the target.
    /// </summary>
    public static IEnumerator ActivateDeactivateSound(float volume)
    {
        var from = volume > 0f ? 0f : 1f;
        var to = 1f - from;
        var t = 0f;
        while (t < 1f)
        {
            AudioListener.Volume = from + (to - from) * t;
            t += Time.DeltaTime;
            yield return null;
        }

        AudioListener.Volume = to;
    }

    // ---- Lifecycle ----

    protected override void Awake()
    {
        if (instance is null)
        {
            if (Preferences.GetInt(SoundActiveKey, 1) == 0)
            {
                AudioListener.Volume = 0f;
            }

            instance = this;
            DontDestroyOnLoad(GameObject);
            PlayBGMUSIC();
            return;
        }

        // A copy brought in by a later scene: the live manager keeps its channels and music, and
        // switches only if the music it plays no longer fits.
        if (lastInside != insideLevel)
        {
            PlayBGMUSIC();
        }

        Destroy(GameObject);
    }

    protected override void OnDisable()
    {
        // Routines end with the object's activity, and the counter with them.
        _fadingOut = 0;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
