using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Game.Sound;

namespace Zibor.Game.Run;

/// <summary>
/// Ties the hero's movement to sounds and dust: steps, jumps, the start and loop of a slide, and
/// death. At most one of the four dust effects emits at a time. Called by the hero's controller, the
/// slide state's hooks and events on the hero's animation clips (by name).
/// </summary>
public class CharacterSFXPlayer : Component, ICharacterSounds
{
    public static CharacterSFXPlayer? instance;

    public bool waitForSfxSlideBegin;
    public ParticleSystem? ps_Jump_Smoke;
    public ParticleSystem? ps_Slide_Smoke;
    public ParticleSystem? ps_Death_Smoke;
    public ParticleSystem? ps_Run_Smoke;

    private PlatformerCharacter2D? _character;

    // The delayed loop check of the slide under way (a slide that ends first takes it along): when
    // it is due, checked each frame rather than by a routine, so a slide makes nothing new.
    private bool _slideLoopCheck;
    private int _slideLoopFrame;
    private double _slideLoopAt;

    private bool Grounded => _character is { m_Grounded: true };

    private float VerticalVelocity => _character?.m_Body?.Velocity.Y ?? 0f;

    public void PlaySFXStep()
    {
        SoundManager.PlaySFX(SoundManager.instance?.fxWalk);
        if (Grounded)
        {
            PlayFX(ps_Run_Smoke);
        }

        if (VerticalVelocity != 0f)
        {
            ps_Run_Smoke?.Stop();
        }
    }

    public void StopRunFX()
    {
        if (VerticalVelocity > 0f)
        {
            PlayFX(ps_Jump_Smoke);
        }

        ps_Run_Smoke?.Stop();
    }

    public void PlaySFXJump()
    {
        SoundManager.PlaySFXJUMP(SoundManager.RandomJumpClip());
        PlayFX(ps_Jump_Smoke);
    }

    public void PlaySFXDie()
    {
        SoundManager.PlaySFXDEATH(SoundManager.instance?.fxDie);
        PlayFX(ps_Death_Smoke);
    }

    public void PlaySFXSlideBegin()
    {
        SoundManager.PlaySFX(SoundManager.instance?.fxSlideBegin);
        _slideLoopCheck = GameObject.ActiveInHierarchy;
        _slideLoopFrame = Time.FrameCount;
        _slideLoopAt = Time.SinceStartPrecise + (SoundManager.instance?.fxSlideBegin?.Length ?? 0f);
    }

    public void PlaySFXSlideLoop(bool loop)
    {
        if (!loop)
        {
            // Left the slide before its start sound ended: the loop must not start again after it.
            _slideLoopCheck = false;
        }

        SoundManager.PlaySFX(SoundManager.instance?.fxSlide, loop);
        PlayFX(ps_Slide_Smoke);
    }

    /// <summary>Makes <paramref name="effect"/> the only dust that emits.</summary>
    public void PlayFX(ParticleSystem? effect)
    {
        foreach (var ps in (ReadOnlySpan<ParticleSystem?>)[ps_Jump_Smoke, ps_Slide_Smoke, ps_Death_Smoke, ps_Run_Smoke])
        {
            if (ps is not null && ps != effect)
            {
                ps.Stop();
            }
        }

        effect?.Play();
    }

    /// <summary>After the slide-start sound has played out (from the next frame on), starts the slide loop when asked to wait for it.</summary>
    protected override void Update()
    {
        if (!_slideLoopCheck || Time.FrameCount <= _slideLoopFrame || Time.SinceStartPrecise < _slideLoopAt)
        {
            return;
        }

        _slideLoopCheck = false;
        if (waitForSfxSlideBegin)
        {
            PlaySFXSlideLoop(true);
        }
    }

    // Leaving the scene's active objects ends the wait, as it would end a routine.
    protected override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            _slideLoopCheck = false;
        }
    }

    protected override void Awake()
    {
        instance = this;
        _character = GetComponent<PlatformerCharacter2D>() ?? GetComponentInParent<PlatformerCharacter2D>();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
