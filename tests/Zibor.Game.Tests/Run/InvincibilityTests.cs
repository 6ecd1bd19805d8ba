/*
 * Plays the star, the hit flash and the blink against fake HUD parts that record the calls they
 * get, and checks when invincibility begins and ends. Build makes the level with those fakes in it
 * and returns the hero; StartRun has to follow before a star can be used. The tests then act
 * through the hero or GameController, step the host, and read the flash from the material on the
 * hero's first sprite. The fakes and the run belong to one test instance, and Dispose ends the
 * run.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Game.Levels;
using Zibor.Game.Run;

namespace Zibor.Game.Tests.Run;

/// <summary>The star and hit flashes, with a fake star button, gauge and hearts.</summary>
public sealed class InvincibilityTests : IDisposable
{
    private readonly RunFixture _run = new();
    private FakeStarButton _button = null!;
    private FakeGauge _gauge = null!;
    private FakeHearts _hearts = null!;

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// With a zero rate and no looping, the ten particles of the burst at time 0 are all it emits.
    /// Each use of the star makes one such system, which is what BurstCount counts.
    /// </summary>
    private static Template StarBurst => new("star burst", () =>
    {
        var go = new GameObject("star burst");
        var ps = go.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = false;
            p.RateOverTime = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 10));
        });
        go.AddComponent<psDestroyer>(d => d.ps = ps);
        return go;
    });

    /// <summary>
    /// The fakes are added in the level's own build callback, so that the controller and the hero
    /// can find them as they would the real parts. The asserts prove they did; without that, the
    /// recorded calls would say nothing.
    /// </summary>
    private PlatformerCharacter2D Build()
    {
        var hero = _run.BuildFlatLevel(more: () =>
        {
            var hud = new GameObject("hud");
            _button = hud.AddComponent<FakeStarButton>();
            _gauge = hud.AddComponent<FakeGauge>();
            _hearts = hud.AddComponent<FakeHearts>();
        });
        GameController.instance!.psStar = StarBurst;
        Assert.Same(_button, GameController.instance.strBtn);
        Assert.Same(_gauge, hero.jauge);
        Assert.Same(_hearts, hero.hearts);
        return hero;
    }

    private static int BurstCount() => GameObject.FindObjectsOfType<ParticleSystem>().Count;

    /// <summary>
    /// Reads 0 when the sprite has no material, the same as a flash that is all the way down.
    /// </summary>
    private static float FlashShown(PlatformerCharacter2D hero) => hero.sprList[0].SharedMaterial?.GetFloat(Material.FlashAmount) ?? 0f;

    [Fact]
    public void The_star_lasts_whole_flashes_of_a_second_until_the_clock_reaches_the_star_duration()
    {
        var hero = Build();
        Assert.Equal(5f, (float)hero.globalTimeFlash); // no star upgrade in the scene
        Assert.Equal(2f, hero.multiplayer);
        _run.StartRun();
        var normal = hero.sprList[0].SharedMaterial;

        GameController.instance!.UseStar();
        Assert.True(hero.invincible);
        Assert.Equal([true, true], _button.InUseCalls); // by the controller, then by the star's flash
        Assert.True(_gauge.isInUse);

        var seconds = 0f;
        var flashes = 0;
        var last = 0f;
        var rising = true;
        var lastShown = 0f;
        while (hero.invincible && seconds < 10f)
        {
            // Read before the step, because the step that ends the star also puts the normal
            // material back. After the loop this holds the flash amount of the last frame still
            // under the star.
            lastShown = FlashShown(hero);
            _run.Host.Step();
            seconds += _run.Host.FrameTime;
            var now = FlashShown(hero);
            // A flash is counted at the first fall after a rise: 0.4, 0.9, 0.7, 0.5 counts once,
            // at 0.7. The next can count only after the amount has risen again.
            if (rising && now < last)
            {
                flashes++;
                rising = false;
            }
            else if (!rising && now > last)
            {
                rising = true;
            }

            last = now;
        }

        Assert.Equal(5, flashes);
        Assert.InRange(seconds, 5f, 5.2f);
        Assert.True(lastShown < 0.05f, $"stopped mid-flash at {lastShown}"); // the last flash had come all the way down
        Assert.Same(normal, hero.sprList[0].SharedMaterial);
        Assert.Equal([true, true, false], _button.InUseCalls);
        Assert.Equal(1, _gauge.Refills);
        Assert.InRange(_gauge.Quantities[^1], 5f, 5.2f);
        // Order gives a sorted copy, so equality means the elapsed time sent to the gauge never
        // went backwards.
        Assert.True(_gauge.Quantities.SequenceEqual(_gauge.Quantities.Order()));
    }

    /// <summary>
    /// Goes through three refusals in turn: before the run starts, while a star is in use, and
    /// after play has finished. The button's call list must not grow in any of them.
    /// </summary>
    [Fact]
    public void The_star_is_used_only_once_the_run_has_started_while_it_is_ready()
    {
        Build();
        var controller = GameController.instance!;
        controller.UseStar(); // the run has not started
        Assert.Empty(_button.InUseCalls);

        _run.StartRun();
        controller.UseStar();
        var bursts = BurstCount();
        controller.UseStar(); // in use already: no restart, no second burst
        Assert.False(controller.canUseStar);
        Assert.Equal([true, true], _button.InUseCalls);
        Assert.Equal(1, bursts);
        Assert.Equal(1, BurstCount());

        GameController.finishedPlaying = true;
        // Forced back to ready, so that finishedPlaying is the only thing left to refuse the star.
        controller.canUseStar = true;
        controller.UseStar();
        Assert.Equal([true, true], _button.InUseCalls);
    }

    /// <summary>
    /// The two effects overlap: the hit flash starts first and is over within the 2.8 s run here,
    /// while the star started at 0.3 s still has about half its time left.
    /// </summary>
    [Fact]
    public void A_hit_flash_that_ends_during_the_star_leaves_the_hero_invincible_until_the_star_ends()
    {
        var hero = Build();
        _run.StartRun();
        hero.SetPlayerInvincible(1.5f);
        _run.Host.RunFor(0.3f);
        GameController.instance!.UseStar();

        _run.Host.RunFor(2.5f); // the hit flash is over
        Assert.True(hero.invincible);
        Assert.True(_run.Host.RunUntil(() => !hero.invincible, 600));
        // The star begins no earlier than 0.3 s and lasts 5 s, hence the lower bound of 5.3; the
        // upper one leaves room for the steps spent starting the run.
        Assert.InRange(_run.Host.Runtime.Clock.Time, 5.3f, 6.6f);
    }

    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(0, false, 0)]
    public void A_hit_takes_a_heart_and_gives_a_second_and_a_half_of_invincibility_while_there_is_one(int hearts, bool saved, int taken)
    {
        var hero = Build();
        _run.StartRun();
        _hearts.Hearts = hearts;

        Assert.Equal(saved, hero.HasShield());
        Assert.Equal(taken, _hearts.Taken);
        Assert.Equal(saved, hero.invincible);
        if (saved)
        {
            _run.Host.RunFor(1.4f);
            Assert.True(hero.invincible);
            Assert.True(_run.Host.RunUntil(() => !hero.invincible, 60));
        }
    }

    /// <summary>
    /// One blink lasts a second: 0.5 s in, the flash is near its peak, and at 1.1 s the normal
    /// material is back.
    /// </summary>
    [Fact]
    public void A_blink_flashes_without_touching_invincibility()
    {
        var hero = Build();
        _run.StartRun();
        var normal = hero.sprList[0].SharedMaterial;
        hero.Blink(1);
        Assert.False(hero.invincible);
        _run.Host.RunFor(0.5f);
        Assert.True(FlashShown(hero) > 0.5f);
        _run.Host.RunFor(0.6f);
        Assert.Same(normal, hero.sprList[0].SharedMaterial);
        Assert.False(hero.invincible);
    }

    /// <summary>
    /// Three frame rates times three effects give nine cases; the seconds are when invincibility
    /// really ends, not the time asked for.
    /// </summary>
    public static TheoryData<int, string, float> TimedEffects()
    {
        var data = new TheoryData<int, string, float>();
        foreach (var fps in new[] { 30, 60, 144 })
        {
            data.Add(fps, "after a continue", 2f);
            data.Add(fps, "a hit", 2f); // 1.5 s asked: the second flash has begun by then, and ends
            data.Add(fps, "the star", 5f);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TimedEffects))]
    public void Invincibility_ends_at_its_stated_time_at_any_frame_rate(int fps, string effect, float seconds)
    {
        var hero = Build();
        // Set before the run starts, so that the whole effect is stepped at the rate under test.
        _run.Host.FrameTime = 1f / fps;
        _run.StartRun();
        var began = _run.Host.Runtime.Clock.Time;
        switch (effect)
        {
            case "after a continue":
                hero.SetPlayerInvincible(2f);
                break;
            case "a hit":
                _hearts.Hearts = 1;
                Assert.True(hero.HasShield());
                break;
            default:
                GameController.instance!.UseStar();
                break;
        }

        Assert.True(hero.invincible);
        // The limit is in steps, so fps * 10 allows ten seconds at each rate: 300 steps at 30,
        // 1440 at 144.
        Assert.True(_run.Host.RunUntil(() => !hero.invincible, fps * 10));
        // Even at 144 frames a second a step is about 0.007 s, so a millisecond of tolerance fails
        // an effect that ends one frame early or late.
        Assert.InRange(_run.Host.Runtime.Clock.Time - began, seconds - 1e-3, seconds + 1e-3);
        Assert.Same(hero.currMat, hero.sprList[0].SharedMaterial);
    }
}
