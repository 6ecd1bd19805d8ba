using System.Numerics;
using Zibor.Engine.Animation;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Physics;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Economy;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Sound;
using Zibor.Game.UI;

namespace Zibor.Game.Scenes;

/// <summary>
/// The level scene of one day: camera, controller, hero, ground, scenery, night sky, the starting
/// stretch, the course generator with the day's sections, and the finish line. When the day's
/// course data cannot be read the level is refused: nothing of the course is built, the error is
/// logged and a message says so on the screen.
/// </summary>
public static class LevelScene
{
    /// <summary>Length of the empty stretch the hero starts on.</summary>
    public const float StartSectionLength = 34f;

    public const int SortingSky = -100;
    public const int SortingNightSky = -95;
    public const int SortingFarHills = -80;
    public const int SortingTown = -60;
    public const int SortingQuarter = -50;
    public const int SortingLanterns = -40;
    public const int SortingFinish = 20;
    public const int SortingNightFilter = 150;
    public const int SortingBursts = 240;

    /// <summary>How much of the ground's speed across the view each background layer shows.</summary>
    public const float FarHillsParallax = 0.08f;
    public const float TownParallax = 0.25f;
    public const float QuarterParallax = 0.4f;
    public const float LanternsParallax = 0.55f;

    private static readonly Color DuskBackground = Color.FromHex("#2b1d4a");

    public static void Build(int day) => Build(day, CourseLibrary.Shipped);

    public static void Build(int day, CourseLibrary courses)
    {
        ArgumentNullException.ThrowIfNull(courses);
        RunLayers.Configure();
        SoundManager.insideLevel = true;
        LevelManager.SetDayInPlay(day);

        IReadOnlyList<CourseSection> sections;
        try
        {
            sections = courses.LoadDay(day);
        }
        catch (CourseDataException e)
        {
            Log.Error($"level of day {day} not started: course data {e.Message}");
            BuildRefused(day, e);
            return;
        }

        // What the level shows and plays is made (or read from the cache) on all cores before it is
        // built; the menus' music is not among it.
        SceneNeeds.Prepare(SceneNeeds.LevelOf(day));
        new GameObject("DeterministicSteps").AddComponent<DeterministicSteps>();
        AddGameController();
        SoundManager.CreateInScene();

        // What the run spends and shows: the hearts and the shields. They load their balances as the
        // scene wakes, before the HUD reads them.
        var wallets = new GameObject("Wallets");
        wallets.AddComponent<WalletHearth>();
        wallets.AddComponent<WalletShield>();

        // The upgrades the hero and the star gauge read: the star's duration and refill time.
        UpgradePopupParts.BuildWallets();

        // The HUD comes before the hero: he finds his hearts, gauge and counters when he is created.
        var hud = LevelHud.Build().GetComponent<LevelHudParts>()!;
        StartPrompt.Build(hud.GameObject);
        AddRunCounters(hud.bagCounterText);
        var saveMe = SaveMeWindows.Build(hud, HudPictures.Run);

        var look = DayLooks.For(day);
        var hero = CreateHero();
        hero.GetComponent<PlatformerCharacter2D>()!.m_MaxSpeed = look.RunSpeed;
        var camera = LevelParts.CreateCamera(hero.Transform, DuskBackground);
        LevelParts.CreateGround(RunArt.GroundTile, LevelParts.FirstGroundTileX(camera.Transform.Position.X));
        AddScenery(camera, look);

        var finish = CreateFinishLine(camera).GameObject;

        var start = LevelParts.CreateStartSection(LevelParts.HeroStartX + 6f, StartSectionLength);
        var art = new CourseArt(RunArt.Foods, RunArt.Platform, RunArt.Spring, RunArt.MoneyBag, RunArt.Basket, RunArt.StarPickup, look.Hanging);
        var generator = new GameObject("LevelGenerator");
        generator.Transform.Position = new Vector3(0f, LevelParts.GroundTop, 0f);
        generator.AddComponent<LevelGenerator>(g =>
        {
            g.fdSectionList = [.. sections.Select(s => CourseBuilder.SectionTemplate(s, art))];
            g.lastSection = start;
            g.finishLine = finish.Transform;
            g.day = day;
        });
        TutorialParts.BuildLevel(day, sections, hud, saveMe);
        SceneNeeds.PrepareHeldPictures([.. TutorialParts.RunOverlays(hud), saveMe.SaveWindow], TutorialParts.InputPictures());
    }

    /// <summary>
    /// The game controller as every scene that holds one sets it up: the food pictures, the burst
    /// effects and the hero's flash materials. The first one created survives the later scenes.
    /// </summary>
    public static GameController AddGameController() =>
        new GameObject("GameController").AddComponent<GameController>(c =>
        {
            c.sprList = [.. RunArt.Foods];
            c.yStep = 0.4f;
            c.psFood = Burst("FoodBurst", Color.FromHex("#ffd27a"), 14);
            c.psFlouss = Burst("BagBurst", Color.FromHex("#ffe066"), 18);
            c.psSukhra = Burst("BasketBurst", Color.FromHex("#ffb347"), 24);
            c.psStar = Burst("StarBurst", Color.FromHex("#fff3b0"), 28);
            c.mFlash = FlashMaterial("HeroFlash");
            c.mFlashStar = FlashMaterial("HeroStarFlash");
        });

    /// <summary>The level's bag counter (showing its count in <paramref name="bagText"/>) and shields display, which the hero finds when he is created.</summary>
    public static void AddRunCounters(UIText? bagText)
    {
        new GameObject("BagCounter").AddComponent<ItemCounter>(c => c.coinsText = bagText);
        new GameObject("ShieldsDisplay").AddComponent<ShieldBehavior>();
    }

    /// <summary>The hero: his body (see <see cref="LevelParts.CreateHero"/>), his rig and his animation with the logic's hooks.</summary>
    public static GameObject CreateHero()
    {
        var hero = LevelParts.CreateHero(new Vector3(LevelParts.HeroStartX, LevelParts.GroundTop, 0f));
        HeroArt.BuildRig(hero);
        var controller = HeroArt.CreateController();
        AddHook<OnSlideStart>(controller, "Slide");
        AddHook<OnDeath>(controller, "Death");
        AddHook<OnStopRunning>(controller, "Run");
        hero.AddComponent<Animator>(a => a.Controller = controller);
        AddCharacterSounds(hero);
        return hero;
    }

    /// <summary>The hero's sounds and the four dust effects they switch between, at his feet.</summary>
    private static void AddCharacterSounds(GameObject hero)
    {
        var feet = new Vector3(0f, -0.75f, 0f);
        hero.AddComponent<CharacterSFXPlayer>(c =>
        {
            c.waitForSfxSlideBegin = true;
            c.ps_Jump_Smoke = Dust(hero, "JumpDust", feet, looping: false, burst: 10, rate: 0, speed: 1.6f, spread: 150f, direction: 90f);
            c.ps_Slide_Smoke = Dust(hero, "SlideDust", feet + new Vector3(-0.4f, 0f, 0f), looping: true, burst: 6, rate: 28, speed: 1.4f, spread: 60f, direction: 60f);
            c.ps_Death_Smoke = Dust(hero, "DeathDust", feet, looping: false, burst: 24, rate: 0, speed: 2.2f, spread: 180f, direction: 90f);
            c.ps_Run_Smoke = Dust(hero, "RunDust", feet + new Vector3(0.25f, 0f, 0f), looping: true, burst: 0, rate: 9, speed: 0.8f, spread: 50f, direction: 40f);
        });
    }

    private static ParticleSystem Dust(GameObject hero, string name, Vector3 at, bool looping, int burst, float rate, float speed, float spread, float direction)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(hero.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = at;
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = RunArt.Dust;
            p.PlayOnAwake = false;
            p.Looping = looping;
            p.Duration = looping ? 1f : 0.2f;
            p.RateOverTime = rate;
            if (burst > 0)
            {
                p.Bursts.Add(new ParticleBurst(0f, burst));
            }

            p.SimulationSpace = ParticleSimulationSpace.World;
            p.StartLifetime = new FloatRange(0.35f, 0.7f);
            p.StartSpeed = new FloatRange(speed * 0.5f, speed);
            p.StartSize = new FloatRange(0.25f, 0.5f);
            p.Direction = direction;
            p.Spread = spread;
            p.GravityModifier = -0.05f;
            p.MaxParticles = 64;
            p.ColorOverLifetime = new Gradient(
                new GradientKey(0f, Color.FromHex("#f3dcb2c8")),
                new GradientKey(1f, Color.FromHex("#d9b88400")));
            p.SizeOverLifetime = FloatCurve.Linear(0.8f, 1.6f);
            p.SortingOrder = 190;
        });
    }

    private static void AddHook<T>(AnimatorController controller, string state)
        where T : StateHook, new()
    {
        var s = controller.FindState(state);
        if (s is null)
        {
            Log.Warning($"hero animation: no state '{state}' to carry {typeof(T).Name}");
            return;
        }

        // A controller may be shared between scene loads: one hook of a kind per state.
        if (!s.Hooks.OfType<T>().Any())
        {
            s.AddHook(new T());
        }
    }

    private static Template Burst(string name, Color color, int count) => new(name, () =>
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = RunArt.Dust;
            p.Looping = false;
            p.PlayOnAwake = false;
            p.Duration = 0.6f;
            p.RateOverTime = 0f;
            p.Bursts.Add(new ParticleBurst(0f, count));
            p.StartLifetime = new FloatRange(0.4f, 0.8f);
            p.StartSpeed = new FloatRange(1.5f, 4.5f);
            p.StartSize = new FloatRange(0.2f, 0.42f);
            p.Spread = 360f;
            p.GravityModifier = 0.4f;
            p.Drag = 1.5f;
            p.StartColor = color;

            // Bright at once, then thinning out as they slow: a puff that fades rather than blinks out.
            p.ColorOverLifetime = new Gradient(
                new GradientKey(0f, Color.White),
                new GradientKey(0.6f, Color.White.WithAlpha(0.8f)),
                new GradientKey(1f, Color.White.WithAlpha(0f)));
            p.SizeOverLifetime = FloatCurve.Linear(1f, 0.5f);
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.SortingOrder = SortingBursts;
        });
        go.AddComponent<psDestroyer>(d => d.ps = ps);
        return go;
    });

    private static Material FlashMaterial(string name)
    {
        var m = new Material(name);
        m.SetFloat(Material.FlashAmount, 0f);
        return m;
    }

    /// <summary>
    /// The day's sky on the camera and the strips that scroll slower than the ground: hills, the
    /// town's skyline (tinted darker as the month goes on), the day's own quarter, lanterns.
    /// </summary>
    private static void AddScenery(GameObject camera, DayLook look)
    {
        var sky = LevelParts.Child(camera, "SkyDusk", new Vector3(0f, 0f, 50f));
        CoverView(sky, DayLooks.Sky(look.Day), SortingSky);

        Strip(camera, "FarHills", RunArt.FarHills, LevelParts.GroundTop + 0.8f, FarHillsParallax, SortingFarHills).Color = look.SkylineTint;
        Strip(camera, "Town", RunArt.Town, LevelParts.GroundTop - 0.3f, TownParallax, SortingTown).Color = look.SkylineTint; // its foot hidden behind the street
        if (DayLooks.NearStrip(look.Day) is { } near)
        {
            Strip(camera, "Quarter " + look.District, near, LevelParts.GroundTop - 0.2f, QuarterParallax, SortingQuarter);
        }

        var lanterns = RunArt.Lanterns;
        Strip(camera, "Lanterns", lanterns, Camera.CanvasHeight / 200f - 0.15f - lanterns.WorldHeight, LanternsParallax, SortingLanterns);
    }

    /// <summary>A tiled strip on the camera, bottom at <paramref name="bottom"/>, its texture scrolling so it seems to move at <paramref name="parallax"/> of the ground's speed.</summary>
    internal static TiledSpriteRenderer Strip(GameObject camera, string name, Sprite sprite, float bottom, float parallax, int order)
    {
        var width = 19.2f + 2f;
        var height = sprite.WorldHeight;
        var go = LevelParts.Child(camera, name, new Vector3((sprite.PivotX - 0.5f) * width, bottom + (sprite.PivotY * height), 40f));
        var renderer = go.AddComponent<TiledSpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.Size = new Vector2(width, height);
            r.SortingOrder = order;
        });
        go.AddComponent<OffsetCalculationParalax>(p =>
        {
            p.mr = renderer;
            p.speedScrolling = parallax / sprite.WorldWidth;
        });
        return renderer;
    }

    internal static SpriteRenderer CoverView(GameObject go, Sprite sprite, int order)
    {
        const float viewWidth = 19.2f;
        const float viewHeight = 10.8f;
        var sx = (viewWidth + 0.4f) / sprite.WorldWidth;
        var sy = (viewHeight + 0.4f) / sprite.WorldHeight;
        go.Transform.LocalScale = new Vector3(sx, sy, 1f);
        var p = go.Transform.LocalPosition;
        go.Transform.LocalPosition = p + new Vector3((sprite.PivotX - 0.5f) * sprite.WorldWidth * sx, (sprite.PivotY - 0.5f) * sprite.WorldHeight * sy, 0f);
        return go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingOrder = order;
        });
    }

    /// <summary>
    /// The finish gate with its trigger area and the night it brings on <paramref name="camera"/>;
    /// the generator moves it to the end of the course.
    /// </summary>
    public static OnFinishLineEnter CreateFinishLine(GameObject camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var finish = CreateFinishGate();
        var night = AddNightSky(camera, finish);
        return finish.AddComponent<OnFinishLineEnter>(f => f.skyNight = night);
    }

    private static GameObject CreateFinishGate()
    {
        var finish = new GameObject("FinishLine");
        finish.Transform.Position = new Vector3(-200f, LevelParts.GroundTop, 0f);
        var gate = RunArt.FinishGate;
        var picture = LevelParts.Child(finish, "Gate", new Vector3((gate.PivotX - 0.5f) * gate.WorldWidth, gate.PivotY * gate.WorldHeight, 0f));
        picture.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = gate;
            r.SortingOrder = SortingFinish;
        });
        finish.AddComponent<BoxCollider2D>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector2(1f, 8f);
            b.Offset = new Vector2(0f, 4f);
        });
        return finish;
    }

    /// <summary>The night of the finish, hidden until the hero crosses the line: sky, stars and moon on the camera, a dark filter over the scene.</summary>
    private static ShowSkyNight AddNightSky(GameObject camera, GameObject finish)
    {
        GameObject Layer(string name, Sprite sprite, int order, Vector3 at, bool cover)
        {
            var go = LevelParts.Child(camera, name, at);
            var r = cover
                ? CoverView(go, sprite, order)
                : go.AddComponent<SpriteRenderer>(s =>
                {
                    s.Sprite = sprite;
                    s.SortingOrder = order;
                });
            r.Opacity = 0f;
            go.SetActive(false);
            return go;
        }

        var night = Layer("NightSky", RunArt.NightSky, SortingNightSky, new Vector3(0f, 0f, 49f), cover: true);
        var stars = Layer("Stars", RunArt.Stars, SortingNightSky + 1, new Vector3(0f, 0f, 48f), cover: true);
        var moon = Layer("Moon", RunArt.Moon, SortingNightSky + 2, new Vector3(5.6f, 3.1f, 47f), cover: false);
        var filter = Layer("NightFilter", RunArt.NightFilter, SortingNightFilter, new Vector3(0f, 0f, 1f), cover: true);

        var control = LevelParts.Child(finish, "SkyNight", Vector3.Zero);
        return control.AddComponent<ShowSkyNight>(s =>
        {
            s.skyNight = night;
            s.SkyStars = stars;
            s.filter = filter;
            s.moon = moon;
            s.timeSkynight = 2f;
            s.timeSkyStars = 3f;
            s.timeFilter = 2f;
            s.timeMoon = 3f;
            s.alphavalueFilter = 0.45f;
        });
    }

    /// <summary>What a refused level shows: the dusk sky and a message, with the file and field at fault for whoever reads it.</summary>
    internal static void BuildRefused(int day, CourseDataException e)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c => c.BackgroundColor = DuskBackground);

        var canvas = WindowKit.Canvas("CourseError", 0);
        var panel = WindowKit.Child(canvas, "Panel");
        panel.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = new Vector2(0.15f, 0.35f);
            r.AnchorMax = new Vector2(0.85f, 0.65f);
            r.SizeDelta = Vector2.Zero;
        });
        panel.AddComponent<UIImage>(i => i.Color = new Color(0.05f, 0.03f, 0.12f, 0.85f));
        WindowKit.Stretched(panel, "Message", 24f).AddComponent<UIText>(t =>
        {
            t.Alignment = TextAnchor.MiddleCenter;
            // The reason stays in the log's language: it is for whoever reports the fault.
            t.Text = Language.DATADDOL.Text("CourseNotLoaded") + "\n" + e.Message;
            t.FontSize = 34;
            t.Color = Color.White;
        });
    }
}
