using System.Numerics;
using Zibor.Engine.Audio;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.Scenes;
using Zibor.Engine.Storage;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Scenes;
using Zibor.Game.Sound;

namespace Zibor.Game.Tests.Run;

/// <summary>
/// The small test level of the run with a course section of given pieces laid from
/// <see cref="SectionStart"/>, the level's HUD and bag counter, a heart wallet, the bursts and the
/// sounds. A piece at section distance d is d + <see cref="SectionStart"/> ahead of the hero's start.
/// </summary>
internal sealed class FoodFixture : IDisposable
{
    public const float SectionStart = 5f;

    /// <summary>Unlocked heart slots of the wallet.</summary>
    public const int Slots = 6;

    public FoodFixture(BuildList? buildList = null, IPreferences? preferences = null)
    {
        Run = new RunFixture(buildList, preferences);
    }

    public RunFixture Run { get; }

    public static PlatformerCharacter2D Hero => RunFixture.Hero;

    public static ScoreLevel Score => ScoreLevel.instance!;

    public static int ScoreValue => Score.GetScoreLevel().ToInt();

    public static HearthController Hearts => HearthController.instance!;

    public static ItemCounter Bags => GameObject.FindObjectOfType<ItemCounter>()!;

    public void Dispose()
    {
        Run.Dispose();
    }

    /// <summary>Builds and wakes the level (see <see cref="BuildObjects"/>).</summary>
    public PlatformerCharacter2D Build(int hearts, params CoursePiece[] pieces)
    {
        using (Run.Host.Runtime.BeginBatch())
        {
            BuildObjects(hearts, pieces);
        }

        Run.Host.Step();
        return Hero;
    }

    /// <summary>The level's objects, for a build list's scene or for <see cref="Build"/>.</summary>
    public static void BuildObjects(int hearts, params CoursePiece[] pieces) =>
        RunFixture.BuildFlatLevelObjects(more: () =>
        {
            new GameObject("Bursts").AddComponent<BurstSetup>();
            SoundManager.CreateInScene();

            // The wallet wakes (reading the store) before the setup that fills it, and both before the HUD.
            new GameObject("Hearts wallet").AddComponent<WalletHearth>();
            new GameObject("Hearts setup").AddComponent<HeartsSetup>(h => h.hearts = hearts);
            var hud = LevelHud.Build(HudFixture.Pictures).GetComponent<LevelHudParts>()!;
            LevelScene.AddRunCounters(hud.bagCounterText);
            var length = pieces.Length == 0 ? 10f : pieces.Max(p => p.X) + 10f;
            var section = CourseBuilder.BuildSection(new CourseSection("test", length, pieces), new CourseArt([]));
            section.Transform.Position = new Vector3(LevelParts.HeroStartX - SectionStart, LevelParts.GroundTop, 0f);
        });

    /// <summary>The items of the section, hidden ones too, nearest first.</summary>
    public static List<FoodScript> Items() =>
        [.. GameObject.FindObjectsOfType<FoodScript>(includeInactive: true).Where(f => f is not ItemScript).OrderByDescending(f => f.Transform.Position.X)];

    public static List<ParticleSystem> Bursts(string name) =>
        [.. GameObject.FindObjectsOfType<ParticleSystem>().Where(p => p.GameObject.Name.StartsWith(name, StringComparison.Ordinal))];

    /// <summary>How many times an effect has been played.</summary>
    public static int Played(AudioClip? clip) =>
        AudioSystem.Current.History.Count(e => e.Kind == AudioEventKind.OneShot && clip is not null && e.Clip == clip.Name);

    /// <summary>Runs frames until the hero has gone <paramref name="distance"/> from his start.</summary>
    public void RunTo(float distance, Autopilot? pilot = null)
    {
        for (var i = 0; i < 60 * 30 && -Hero.Transform.Position.X < distance; i++)
        {
            if (pilot is null)
            {
                Run.Host.Step();
            }
            else
            {
                pilot.Step();
            }
        }

        Assert.True(-Hero.Transform.Position.X >= distance, $"the hero stopped at {-Hero.Transform.Position.X:0.0}");
    }

    /// <summary>Runs frames until the hero first touches a dish's body; false if he never does.</summary>
    public bool RunUntilHit(int maxFrames = 600) => Run.Host.RunUntil(() => Items().Any(f => f.fsc!.startedPlayerKill), maxFrames);
}

/// <summary>Gives the controller (woken before it) plain burst templates.</summary>
internal sealed class BurstSetup : Component
{
    protected override void Awake()
    {
        var controller = GameController.instance!;
        controller.psFood = Burst("FoodBurst");
        controller.psFlouss = Burst("BagBurst");
        controller.psSukhra = Burst("BasketBurst");
        controller.psStar = Burst("StarBurst");
    }

    private static Template Burst(string name) => new(name, () =>
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = false;
            p.Duration = 0.5f;
        });
        go.AddComponent<psDestroyer>(d => d.ps = ps);
        return go;
    });
}

/// <summary>Fills the heart wallet woken before it.</summary>
internal sealed class HeartsSetup : Component
{
    public int hearts;

    protected override void Awake()
    {
        var wallet = WalletHearth.instanceWH!;
        wallet.Balance = new EncryptedValue(FoodFixture.Slots);
        wallet.BalanceHearthLevels = new EncryptedValue(hearts);
    }
}

/// <summary>A save menu and game-over window that keep their answers for the test to give.</summary>
internal sealed class FakeDyingLogic : Component, IDyingLogic
{
    public Action? Save { get; private set; }

    public Action? Kill { get; private set; }

    public Action? Restart { get; private set; }

    public Action? MainMenu { get; private set; }

    public int GameOvers { get; private set; }

    public void ShowPotionSave(Action callbackSave, Action callbackKill)
    {
        Save = callbackSave;
        Kill = callbackKill;
    }

    public void ShowGameOverWindow(Action callbackRestart, Action callbackMainMenu)
    {
        Restart = callbackRestart;
        MainMenu = callbackMainMenu;
        GameOvers++;
    }
}
