using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Economy;
using Zibor.Game.Endless;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Sound;
using Zibor.Game.UI;

namespace Zibor.Game.Scenes;

/// <summary>
/// The voluntary-fasting scene: an endless run through the town at night, made of a level's parts
/// (controller, hero, HUD, hearts, potions, save-me and game-over windows, star) with the endless
/// course, the speed lanterns, the distance, and the ghost of the best run.
/// </summary>
public static class EndlessScene
{
    private static readonly Color NightBackground = Color.FromHex("#0d1030");
    private static readonly Color NightTint = Color.FromHex("#7f86c8");

    // The market stays warm but a little in the night's shade, so the runners stand out before it.
    private static readonly Color MarketTint = Color.FromHex("#d6cce6");

    /// <summary>The seed of the next endless scene built, when a host (a test, a play-test option) fixes it; used once.</summary>
    public static int? NextSeed { get; set; }

    public static void Build() => Build(CourseLibrary.Shipped);

    public static void Build(CourseLibrary courses)
    {
        ArgumentNullException.ThrowIfNull(courses);
        RunLayers.Configure();
        SoundManager.insideLevel = true;

        IReadOnlyList<CourseSection> sections;
        IReadOnlyList<int> ranks;
        try
        {
            (sections, ranks) = EndlessCourseRule.FromDays(courses);
        }
        catch (CourseDataException e)
        {
            Log.Error($"endless run not started: course data {e.Message}");
            LevelScene.BuildRefused(0, e);
            return;
        }

        // The best run races beside the hero on its own street: its seed is used again.
        var best = EndlessRun.GhostEnabled ? EndlessRun.LoadBestRun() : null;
        var seed = NextSeed ?? best?.Seed ?? Random.Shared.Next();
        NextSeed = null;
        if (best is not null && best.Seed != seed)
        {
            best = null;
        }

        // Everything random in the run comes from its seed from here on.
        GameRuntime.Current.Random.Reseed(seed);

        // First in the scene, so they wake first: the whole-step mode and the recording.
        new GameObject("DeterministicSteps").AddComponent<DeterministicSteps>();
        var run = new GameObject("EndlessRun").AddComponent<EndlessRun>(r =>
        {
            r.seed = seed;
            r.startX = LevelParts.HeroStartX;
        });

        LevelScene.AddGameController();
        GameController.instance?.ResetValues();
        SoundManager.CreateInScene();

        var wallets = new GameObject("Wallets");
        wallets.AddComponent<WalletHearth>();
        wallets.AddComponent<WalletShield>();
        wallets.AddComponent<WalletEarning>();
        UpgradePopupParts.BuildWallets();

        var hud = LevelHud.Build().GetComponent<LevelHudParts>()!;
        LevelScene.AddRunCounters(hud.bagCounterText);
        var saveMe = SaveMeWindows.Build(hud, HudPictures.Run);
        BuildResults(saveMe, run);
        BuildRunHud(run);

        var hero = LevelScene.CreateHero();
        var camera = LevelParts.CreateCamera(hero.Transform, NightBackground);
        LevelParts.CreateGround(RunArt.GroundTile, LevelParts.FirstGroundTileX(camera.Transform.Position.X));
        AddNightScenery(camera);

        var start = LevelParts.CreateStartSection(LevelParts.HeroStartX + 6f, LevelScene.StartSectionLength);
        var art = new CourseArt(RunArt.Foods, RunArt.Platform, RunArt.Spring, RunArt.MoneyBag, RunArt.Basket, RunArt.StarPickup);
        var generator = new GameObject("LevelGenerator");
        generator.Transform.Position = new Vector3(0f, LevelParts.GroundTop, 0f);
        run.generator = generator.AddComponent<EndlessLevelGenerator>(g =>
        {
            g.fdSectionList = [.. sections.Select(s => CourseBuilder.SectionTemplate(s, art))];
            g.lastSection = start;
            g.rule = new EndlessCourseRule(seed, ranks);
            g.startX = LevelParts.HeroStartX;
        });

        if (best is not null)
        {
            GhostRunner.Create(best, run);
            Log.Info($"endless run: seed {seed}, racing the best run of {best.Distance} units");
        }
        else
        {
            Log.Info($"endless run: seed {seed}");
        }
    }

    /// <summary>The night over the town: the night sky, its stars and the moon on the camera, the strips in the blue of the night, and the night market.</summary>
    private static void AddNightScenery(GameObject camera)
    {
        LevelScene.CoverView(LevelParts.Child(camera, "NightSky", new Vector3(0f, 0f, 50f)), RunArt.NightSky, LevelScene.SortingSky);
        LevelScene.CoverView(LevelParts.Child(camera, "Stars", new Vector3(0f, 0f, 49f)), RunArt.Stars, LevelScene.SortingSky + 1);
        LevelParts.Child(camera, "Moon", new Vector3(5.6f, 3.1f, 48f)).AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = RunArt.Moon;
            r.SortingOrder = LevelScene.SortingSky + 2;
        });

        LevelScene.Strip(camera, "FarHills", RunArt.FarHills, LevelParts.GroundTop + 0.8f, LevelScene.FarHillsParallax, LevelScene.SortingFarHills);
        LevelScene.Strip(camera, "Town", RunArt.Town, LevelParts.GroundTop - 0.3f, LevelScene.TownParallax, LevelScene.SortingTown);
        LevelScene.Strip(camera, "NightMarket", EndlessArt.NightMarket, LevelParts.GroundTop - 0.05f, 0.45f, LevelScene.SortingLanterns - 5);
        var lanterns = RunArt.Lanterns;
        LevelScene.Strip(camera, "Lanterns", lanterns, Camera.CanvasHeight / 200f - 0.15f - lanterns.WorldHeight, LevelScene.LanternsParallax, LevelScene.SortingLanterns);
        foreach (var (name, tint) in new[] { ("FarHills", NightTint), ("Town", NightTint), ("NightMarket", MarketTint) })
        {
            if (camera.Transform.Find(name)?.GameObject.GetComponent<TiledSpriteRenderer>() is { } strip)
            {
                strip.Color = tint;
            }
        }
    }

    /// <summary>The distance run, top centre, and under it the row of speed lanterns with the word that a step was reached.</summary>
    private static void BuildRunHud(EndlessRun run)
    {
        var root = WindowKit.Canvas("EndlessHud", 11);
        run.distanceText = WindowKit.Label(root, "Distance", "0", 60f, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(560f, 80f), Color.FromHex("#FFE7A8"), overflow: HorizontalOverflow.Wrap);

        const float spacing = 100f;
        var row = WindowKit.Placed(root, "SpeedLanterns", new Vector2(0.5f, 1f), new Vector2(0f, -262f), new Vector2(EndlessRun.SpeedSteps * spacing, 120f));
        for (var i = 0; i < EndlessRun.SpeedSteps; i++)
        {
            var go = WindowKit.Placed(row, "SpeedLantern" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2((i - ((EndlessRun.SpeedSteps - 1) * 0.5f)) * spacing, 0f), new Vector2(90f, 120f));
            var image = go.AddComponent<UIImage>(img => WindowKit.Quiet(img, EndlessArt.LanternDark));
            run.lanterns.Add(go.AddComponent<SpeedLantern>(l => l.image = image));
        }

        // The ghost's switch, under the bags.
        var toggle = WindowKit.Placed(root, "GhostToggle", new Vector2(1f, 1f), new Vector2(-LevelHud.Margin, -LevelHud.Margin - LevelHud.PanelHeight - 20f), new Vector2(340f, 76f));
        var plate = toggle.AddComponent<UIImage>(img => img.Sprite = HudArt.Plate(340, 76, 24));
        var label = WindowKit.Stretched(toggle, "EndlessGhostOn", 8f);
        label.Tag = DATADDOL.I18NTag;
        var text = label.AddComponent<UIText>(t => WindowKit.Style(t, "", 34f, Color.White, overflow: HorizontalOverflow.Wrap));
        var switcher = toggle.AddComponent<GhostToggle>(g =>
        {
            g.label = text;
            g.plate = plate;
        });
        toggle.AddComponent<UIButton>(b => b.TargetGraphic = plate).OnClick.AddListener(switcher.Toggle);

        run.speedUpText = WindowKit.Key(root, "EndlessSpeedUp", 48f, new Vector2(0.5f, 1f), new Vector2(0f, -356f), new Vector2(900f, 64f), WindowKit.GoldText, overflow: HorizontalOverflow.Wrap);
        var speedUp = run.speedUpText.GameObject;
        speedUp.SetActive(false);
    }

    /// <summary>The game-over window of a level, grown to hold the run's results: distance, best, score, bags and coins.</summary>
    private static void BuildResults(SaveMeParts saveMe, EndlessRun run)
    {
        var window = saveMe.GameOverWindow;
        var plate = window.Transform.Find("Plate")?.GameObject;
        if (plate is null)
        {
            Log.Warning("endless run: the game-over window has no plate; its results are not shown");
            return;
        }

        var size = new Vector2(1100f, 860f);
        UIRect.Of(plate).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        if (plate.Transform.Find("Back")?.GameObject.GetComponent<UIImage>() is { } back)
        {
            back.Sprite = HudArt.Plate((int)size.X, (int)size.Y, 40);
        }

        // The level's hint (about the day) gives way to the results.
        plate.Transform.Find("GameOverHint")?.GameObject.SetActive(false);
        if (window.Transform.Find("GameOverButtons")?.GameObject is { } buttons)
        {
            UIRect.Of(buttons).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -330f), new Vector2(900f, 110f));
        }

        var results = WindowKit.Placed(plate, "EndlessResults", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(1000f, 360f));
        UIText Row(string name, int index, Color color) => Label(results, name, new Vector2(0f, 140f - (index * 68f)), color);
        run.resultDistance = Row("ResultDistance", 0, Color.FromHex("#FFF4D6"));
        run.resultBest = Row("ResultBest", 1, Color.FromHex("#FFD56B"));
        run.resultScore = Row("ResultScore", 2, Color.FromHex("#FFF4D6"));
        run.resultBags = Row("ResultBags", 3, Color.FromHex("#FFF4D6"));
        run.resultCoins = Row("ResultCoins", 4, Color.FromHex("#9BE38A"));

        var badge = WindowKit.Key(plate, "EndlessNewBest", 40f, new Vector2(1f, 1f), new Vector2(-40f, -50f), new Vector2(420f, 60f), Color.FromHex("#7FE0FF"), overflow: HorizontalOverflow.Wrap).GameObject;
        badge.SetActive(false);
        run.newBestBadge = badge;

        window.AddComponent<EndlessGameOver>(g => g.fastOver = saveMe.FastOver);
    }

    private static UIText Label(GameObject parent, string name, Vector2 position, Color color) =>
        WindowKit.Label(parent, name, "", 46f, new Vector2(0.5f, 0.5f), position, new Vector2(1000f, 60f), color);
}
