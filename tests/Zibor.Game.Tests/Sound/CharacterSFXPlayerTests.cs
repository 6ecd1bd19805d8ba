/*
 * Checks, in a flat headless level, which clips the hero's sound component sends to the audio
 * system and which of four dust particle systems it leaves emitting. The constructor adds a sound
 * manager to the level, puts the component on the hero and starts the run. The tests then call the
 * component directly and read back either a count of history entries, compared before and after
 * the call, or the emitting flags.
 */
using System.Numerics;
using Zibor.Engine.Audio;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Game.Run;
using Zibor.Game.Sound;
using Zibor.Game.Tests.Run;

namespace Zibor.Game.Tests.Sound;

public sealed class CharacterSFXPlayerTests : IDisposable
{
    private readonly RunFixture _run = new();
    private CharacterSFXPlayer _sfx = null!;
    private ParticleSystem _jump = null!, _slide = null!, _death = null!, _runDust = null!;

    public CharacterSFXPlayerTests()
    {
        _run.BuildFlatLevel(
            more: () => SoundManager.CreateInScene(),
            onHero: hero => _sfx = hero.AddComponent<CharacterSFXPlayer>(c =>
            {
                // Each particle system goes both to the component and to a test field, so the
                // tests watch the same objects the component switches.
                c.ps_Jump_Smoke = _jump = Dust(hero, "jump");
                c.ps_Slide_Smoke = _slide = Dust(hero, "slide");
                c.ps_Death_Smoke = _death = Dust(hero, "death");
                c.ps_Run_Smoke = _runDust = Dust(hero, "run");
            }));
        _run.StartRun();
    }

    public void Dispose() => _run.Dispose();

    private static ParticleSystem Dust(GameObject hero, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(hero.Transform);
        return go.AddComponent<ParticleSystem>(p => { p.Looping = true; p.RateOverTime = 20; p.PlayOnAwake = false; });
    }

    /// <summary>
    /// Counts history events that name the clip, whatever their kind or channel, so callers compare
    /// with an earlier count instead of expecting an absolute number.
    /// </summary>
    private static int Played(AudioClip? clip) => AudioSystem.Current.History.Count(e => e.Clip == clip!.Name);

    private (bool Jump, bool Slide, bool Death, bool Run) Emitting => (_jump.IsEmitting, _slide.IsEmitting, _death.IsEmitting, _runDust.IsEmitting);

    [Fact]
    public void A_step_on_the_ground_plays_the_step_and_leaves_only_the_run_dust()
    {
        // Jump dust is already emitting, so the false in the final tuple shows that the step
        // turned it off.
        _jump.Play();
        var before = Played(SoundManager.instance!.fxWalk);
        RunFixture.Hero.m_Grounded = true;
        RunFixture.Hero.m_Body!.Velocity = new Vector2(-10f, 0f);
        _sfx.PlaySFXStep();

        Assert.Equal(before + 1, Played(SoundManager.instance.fxWalk));
        Assert.Equal((false, false, false, true), Emitting);
    }

    [Fact]
    public void A_step_in_the_air_plays_the_step_and_raises_no_run_dust()
    {
        // Run dust starts out emitting; otherwise the last check would also pass if the step did
        // nothing to it.
        _runDust.Play();
        var before = Played(SoundManager.instance!.fxWalk);
        RunFixture.Hero.m_Grounded = false;
        RunFixture.Hero.m_Body!.Velocity = new Vector2(-10f, 3f);
        _sfx.PlaySFXStep();

        Assert.Equal(before + 1, Played(SoundManager.instance.fxWalk));
        Assert.False(_runDust.IsEmitting);
    }

    [Fact]
    public void A_slide_loops_its_sound_again_after_the_start_sound_and_ending_it_stops_the_loop()
    {
        var channel = SoundManager.instance!.AS_FXMUSIC!;
        _sfx.waitForSfxSlideBegin = true;
        _sfx.PlaySFXSlideLoop(true);
        _sfx.PlaySFXSlideBegin();
        Assert.True(channel.IsPlaying && channel.Loop);
        Assert.Same(SoundManager.instance.fxSlide, channel.Clip);
        // Taken after the loop has begun, so only a later play of the loop clip can raise the
        // count.
        var loopsBefore = Played(SoundManager.instance.fxSlide);

        _run.Host.RunFor(SoundManager.instance.fxSlideBegin!.Length + 0.05f);
        Assert.True(Played(SoundManager.instance.fxSlide) > loopsBefore, "restarted once the start sound ended");

        _sfx.PlaySFXSlideLoop(false);
        Assert.False(channel.IsPlaying);
        Assert.Equal((false, true, false, false), Emitting);
    }

    [Fact]
    public void A_jump_plays_one_of_the_jump_clips_and_the_jump_dust()
    {
        var jumps = SoundManager.instance!.fxJump;
        // The clip is chosen at random, so the counts are summed over the whole set: one more in
        // total, whichever was picked.
        var before = jumps.Sum(Played);
        _sfx.PlaySFXJump();
        Assert.Equal(before + 1, jumps.Sum(Played));
        Assert.True(_jump.IsEmitting);
    }
}
