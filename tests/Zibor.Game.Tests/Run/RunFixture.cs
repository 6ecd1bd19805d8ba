using System.Numerics;
using Zibor.Engine.Animation;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Physics;
using Zibor.Engine.Rendering;
using Zibor.Engine.Scenes;
using Zibor.Engine.Storage;
using Zibor.Game.Core;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Run;

/// <summary>
/// A headless game (see <see cref="TestGame"/>) with the run's layers. The small
/// test level is flat ground, the real hero (body, tuning, controls) with an animator that only
/// holds his parameters, a sprite to flash, the camera and a controller.
/// </summary>
internal sealed class RunFixture : IDisposable
{
    /// <summary>A place on the canvas with nothing under it.</summary>
    public static readonly Vector2 Middle = new(960, 540);

    private readonly TestGame _game;

    public RunFixture(BuildList? buildList = null, IPreferences? preferences = null)
    {
        _game = new TestGame(preferences, buildList);
        RunLayers.Configure();
    }

    public HeadlessHost Host => _game.Host;

    public static PlatformerCharacter2D Hero => PlatformerCharacter2D.instance!;

    public static Platformer2DUserControl Controls => Hero.GetComponent<Platformer2DUserControl>()!;

    public static float HeroY => Hero.Transform.Position.Y;

    /// <summary>The hero's centre height while he stands on the ground.</summary>
    public static float StandingY => LevelParts.GroundTop + 0.8f;

    public static bool InTheAir => HeroY > StandingY + 0.05f;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds the small test level in the empty scene, waking it as a scene load does: ground, hero,
    /// camera, controller; <paramref name="more"/> adds objects first, <paramref name="onHero"/> adds to the hero.
    /// </summary>
    public PlatformerCharacter2D BuildFlatLevel(Action? more = null, Action<GameObject>? onHero = null)
    {
        using (Host.Runtime.BeginBatch())
        {
            BuildFlatLevelObjects(more, onHero);
        }

        Host.Step();
        return Hero;
    }

    public static void BuildFlatLevelObjects(Action? more = null, Action<GameObject>? onHero = null)
    {
        new GameObject("GameController").AddComponent<GameController>(c =>
        {
            c.mFlash = new Material("flash");
            c.mFlashStar = new Material("star flash");
        });
        more?.Invoke();
        var hero = LevelParts.CreateHero(new Vector3(LevelParts.HeroStartX, LevelParts.GroundTop, 0f));
        var body = LevelParts.Child(hero, "Body", Vector3.Zero);
        body.AddComponent<SpriteRenderer>();
        hero.AddComponent<Animator>(a => a.Controller = HeroParameters());
        onHero?.Invoke(hero);
        var camera = LevelParts.CreateCamera(hero.Transform, Color.Black);
        LevelParts.CreateGround(null, LevelParts.FirstGroundTileX(camera.Transform.Position.X));
    }

    /// <summary>The hero's parameters and the states the logic's hooks sit on, without clips.</summary>
    public static AnimatorController HeroParameters()
    {
        var c = new AnimatorController("test hero");
        c.AddBool("Ground").AddFloat("vSpeed").AddFloat("Speed").AddBool("Slide").AddBool("Death");
        var run = c.AddState("Run");
        var slide = c.AddState("Slide").AddHook(new OnSlideStart());
        var death = c.AddState("Death").AddHook(new OnDeath());
        c.AddAnyStateTransition(death).WhenTrue("Death");
        c.AddAnyStateTransition(slide).WhenTrue("Slide").WhenFalse("Death");
        slide.AddTransition(run).WhenFalse("Slide");
        return c;
    }

    /// <summary>Taps at the middle to start the run, and lets the hero land on his feet.</summary>
    public void StartRun()
    {
        Host.Tap(Middle);
        Assert.True(GameController.startedPlaying);
        Host.Step(5);
    }

    /// <summary>Runs frames while recording whether the hero left the ground.</summary>
    public bool JumpsWithin(float seconds)
    {
        var end = Host.Runtime.Clock.Time + seconds - 1e-6;
        var jumped = false;
        while (Host.Runtime.Clock.Time < end)
        {
            Host.Step();
            jumped |= InTheAir;
        }

        return jumped;
    }

    public void RunUntilLanded() => Assert.True(Host.RunUntil(() => !InTheAir && Hero.m_Grounded, 240));
}

/// <summary>A star button that keeps what it was told.</summary>
internal sealed class FakeStarButton : Component, IStarButton
{
    public List<bool> InUseCalls { get; } = [];

    public List<int> Counters { get; } = [];

    public bool isInUse { get; private set; }

    public void SetInUse(bool isInUse)
    {
        this.isInUse = isInUse;
        InUseCalls.Add(isInUse);
    }

    public void SetCounterUsedStar(int val) => Counters.Add(val);
}

internal sealed class FakeGauge : Component, IStarGauge
{
    public bool isInUse { get; set; }

    public List<float> Quantities { get; } = [];

    public int Refills { get; private set; }

    public int Fills { get; private set; }

    public void SetJaugeQuantity(float jauge) => Quantities.Add(jauge);

    public void SetJaugeToNormal() => Refills++;

    public void FillJaugePotion() => Fills++;
}

internal sealed class FakeHearts : Component, IHeartBar
{
    public int Hearts { get; set; }

    public int Taken { get; private set; }

    public EncryptedValue GetLife()
    {
        if (Hearts == 0)
        {
            return new EncryptedValue(-1);
        }

        Hearts--;
        Taken++;
        return new EncryptedValue(Hearts);
    }
}

internal sealed class FakeSounds : Component, ICharacterSounds
{
    public int Jumps { get; private set; }

    public List<bool> SlideLoops { get; } = [];

    public void PlaySFXJump() => Jumps++;

    public void PlaySFXSlideLoop(bool loop) => SlideLoops.Add(loop);
}
