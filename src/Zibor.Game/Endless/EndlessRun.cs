using System.Globalization;
using Zibor.Engine.Analytics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Run;

namespace Zibor.Game.Endless;

/// <summary>
/// The endless run's own rules over a level's parts: the distance, the speed that rises in steps
/// (each announced by a lantern that lights), the recording of the run, the best distance and the
/// best run kept in the store, and the result paid at the game-over window. It owns the recording
/// input for as long as it lives; the scene runs in whole steps (<see cref="DeterministicSteps"/>).
/// </summary>
public class EndlessRun : Component
{
    /// <summary>The progression name of the endless run in the analytics, as a level's is its day.</summary>
    public const string ProgressionName = "SiyamTatawou3";

    public static readonly EncryptedValueString BestDistanceKey = new("SiyamTatawou3BestDistance");
    public static readonly EncryptedValueString BestDistancePower = new("SiyamTatawou3BestDistancePower");
    public static readonly EncryptedValueString BestRunKey = new("SiyamTatawou3BestRun");
    public static readonly EncryptedValueString GhostSettingKey = new("SiyamTatawou3Ghost");

    /// <summary>Every this many units the running speed rises a step.</summary>
    public const float DistancePerSpeedStep = 250f;

    /// <summary>Each step adds this part of the starting speed.</summary>
    public const float SpeedGainPerStep = 0.1f;

    /// <summary>The steps there are; one lantern each.</summary>
    public const int SpeedSteps = 5;

    public static EndlessRun? instance;

    public int seed;
    public float startX;
    public EndlessLevelGenerator? generator;
    public UIText? distanceText;
    public UIText? speedUpText;
    public List<SpeedLantern> lanterns = [];

    /// <summary>The game-over window's result texts.</summary>
    public UIText? resultDistance;
    public UIText? resultBest;
    public UIText? resultScore;
    public UIText? resultBags;
    public UIText? resultCoins;
    public GameObject? newBestBadge;

    private RunInputRecorder? _recorder;
    private float _baseSpeed;
    private int _shownDistance = -1;
    private bool _started;
    private bool _deathSampled;
    private bool _finished;
    private int _speedUpTimer;

    public RunRecording Recording { get; private set; } = new("", 0);

    /// <summary>Physics steps the hero has run (the run started, not held by a menu).</summary>
    public int RunSteps { get; private set; }

    public int SpeedStep { get; private set; }

    /// <summary>Units run from the start, towards decreasing x.</summary>
    public float Distance { get; private set; }

    public int BestDistance { get; private set; }

    /// <summary>The coins the last finished run paid.</summary>
    public long CoinsPaid { get; private set; }

    /// <summary>Whether the ghost of the best run runs beside the hero (on unless the player turned it off).</summary>
    public static bool GhostEnabled
    {
        get => SaveAndLoadDataClass.GetInt(GhostSettingKey, new EncryptedValue(1)).ToInt() != 0;
        set => SaveAndLoadDataClass.SetInt(GhostSettingKey, new EncryptedValue(value ? 1 : 0));
    }

    /// <summary>The game version recordings are made with and must match: the build's version setting.</summary>
    public static string GameVersion
    {
        get
        {
            try
            {
                return GameRuntime.Current.Settings.GetString(BuildSettings.CurrVersion);
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidCastException or InvalidOperationException)
            {
                return "";
            }
        }
    }

    /// <summary>The stored best distance; 0 when none, or when its stored text cannot be read (kept aside and logged).</summary>
    public static int LoadBestDistance()
    {
        try
        {
            return Math.Max(0, SaveAndLoadDataClass.GetInt(BestDistanceKey, BestDistancePower, new EncryptedValue(0)).ToInt());
        }
        catch (DamagedValueException e)
        {
            SaveAndLoadDataClass.KeepDamaged(nameof(EndlessRun), "best distance", e, "the best distance starts again from 0");
            return 0;
        }
    }

    /// <summary>The stored best run, when there is one recorded by this version of the game and it reads; otherwise null, said in the log.</summary>
    public static RunRecording? LoadBestRun()
    {
        var prefs = GameRuntime.Current.Preferences;
        if (!prefs.HasKey(BestRunKey.VALUE))
        {
            return null;
        }

        string text;
        try
        {
            text = EncryptedValueString.DecryptVal(SaveAndLoadDataClass.GetString(BestRunKey, new EncryptedValueString("")));
        }
        catch (Exception e) when (e is FormatException or ArgumentException or KeyNotFoundException)
        {
            Log.Warning($"endless run: the stored best run cannot be read ({e.Message}); there is no ghost");
            return null;
        }

        var recording = RunRecording.FromText(text, out var problem);
        if (recording is null)
        {
            Log.Warning($"endless run: the stored best run is damaged ({problem}); there is no ghost");
            return null;
        }

        if (!string.Equals(recording.GameVersion, GameVersion, StringComparison.Ordinal))
        {
            Log.Warning($"endless run: the stored best run was made by version '{recording.GameVersion}', not '{GameVersion}'; there is no ghost");
            return null;
        }

        return recording;
    }

    /// <summary>A hash of what the run's outcome depends on, for comparing two plays of one recording.</summary>
    public ulong StateHash()
    {
        var h = RunState.Begin();
        h.Add(Recording.Steps);
        h.Add(RunSteps);
        h.Add(SpeedStep);
        h.Add(generator?.SectionsPlaced ?? -1);
        foreach (var index in generator?.PlacedOrder ?? [])
        {
            h.Add(index);
        }

        return h.Value;
    }

    protected override void Awake()
    {
        instance = this;
        var runtime = GameRuntime.Current;
        var input = runtime.Input;

        // A recorder left by an earlier endless scene is not read again: the devices are.
        var devices = input.Source is RunInputRecorder old ? old.Inner : input.Source;
        Recording = new RunRecording(GameVersion, seed);
        _recorder = new RunInputRecorder(devices, Recording);
        input.Source = _recorder;
        BestDistance = LoadBestDistance();
    }

    protected override void Start()
    {
        _baseSpeed = PlatformerCharacter2D.instance?.m_MaxSpeed ?? 10f;
        for (var i = 0; i < lanterns.Count; i++)
        {
            lanterns[i].SetLit(false, animate: false);
        }

        ShowDistance();
    }

    protected override void FixedUpdate()
    {
        if (PlatformerCharacter2D.instance is not { } hero)
        {
            return;
        }

        if (!_started && GameController.startedPlaying)
        {
            _started = true;
            GameRuntime.Current.Analytics.Progression(ProgressionStatus.Start, ProgressionName, "Seed " + seed.ToString(CultureInfo.InvariantCulture));
        }

        if (hero.isPlayerDead)
        {
            if (_started && !_deathSampled)
            {
                _deathSampled = true;
                Sample(hero, dead: true);
            }

            return;
        }

        if (!GameController.startedPlaying)
        {
            return;
        }

        if (RunSteps % RunRecording.SampleEvery == 0)
        {
            Sample(hero, dead: false);
        }

        RunSteps++;
        Distance = MathF.Max(Distance, startX - hero.Transform.Position.X);
        Recording.Distance = (int)Distance;
        var step = Math.Min(SpeedSteps, (int)(Distance / DistancePerSpeedStep));
        if (step > SpeedStep)
        {
            SpeedStep = step;
            hero.m_MaxSpeed = _baseSpeed * (1f + (SpeedGainPerStep * step));
            for (var i = 0; i < step && i < lanterns.Count; i++)
            {
                if (!lanterns[i].lit)
                {
                    lanterns[i].SetLit(true, animate: true);
                }
            }

            if (speedUpText is not null)
            {
                speedUpText.GameObject.SetActive(true);
                _speedUpTimer = (int)(1.6f / Time.FixedDeltaTime);
            }

            GameRuntime.Current.Analytics.Design("Endless Speed Step", step);
        }

        if (_speedUpTimer > 0 && --_speedUpTimer == 0)
        {
            speedUpText?.GameObject.SetActive(false);
        }
    }

    protected override void Update() => ShowDistance();

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }

        var runtime = GameRuntime.Current;
        if (runtime.Input.Source == _recorder)
        {
            runtime.Input.Source = _recorder?.Inner;
        }
    }

    /// <summary>
    /// The run is over (the game-over window opened): pays the bags' coins at the level-earnings
    /// rate, keeps a better distance and its recording in one write, fills the window. Once per run.
    /// </summary>
    public void Finish()
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        var distance = (int)Distance;
        var score = ScoreLevel.instance?.scoreVal.ToInt() ?? 0;
        var bags = FindObjectOfType<ItemCounter>()?.itemBagsCount.ToInt() ?? 0;
        var perBag = WalletLevelEarnings.instance?.GetBalancePower().ToInt() ?? 0;
        if (WalletLevelEarnings.instance is null)
        {
            Log.Warning("endless run: no level-earnings upgrade in the scene; the bags pay nothing");
        }

        CoinsPaid = (long)Math.Max(0, bags) * Math.Max(0, perBag);
        var newBest = distance > BestDistance;
        using (var write = SaveAndLoadDataClass.BeginTransaction())
        {
            if (CoinsPaid > 0)
            {
                if (WalletEarning.instance is { } coins)
                {
                    coins.AddLong(new LongEncryptedValue(CoinsPaid));
                }
                else
                {
                    Log.Warning($"endless run: no coins wallet in the scene; {CoinsPaid} coins are not paid");
                }
            }

            if (newBest)
            {
                BestDistance = distance;
                SaveAndLoadDataClass.SetInt(BestDistanceKey, BestDistancePower, new EncryptedValue(distance));
                SaveAndLoadDataClass.SetString(BestRunKey, EncryptedValueString.ENCRYPTVALUE2(Recording.ToText()));
            }

            write.Commit();
        }

        var analytics = GameRuntime.Current.Analytics;
        analytics.Progression(ProgressionStatus.Fail, ProgressionName, "Distance " + distance.ToString(CultureInfo.InvariantCulture), score: score);
        analytics.Design("Endless Distance", distance);
        if (newBest)
        {
            analytics.Design("Endless Best Distance", distance);
        }

        if (GameController.instance is { } controller && controller.usedStars > 0)
        {
            analytics.Resource(ResourceFlow.Sink, "Stars", controller.usedStars.ToInt(), "star", "starID" + ProgressionName);
        }

        // Each row in the reading order of the language, as the level's labels are.
        var f = CultureInfo.CurrentCulture;
        Show(resultDistance, DATADDOL.WordAndNumber("EndlessDistance", Metres(distance)));
        Show(resultBest, DATADDOL.WordAndNumber("EndlessBestDistance", Metres(BestDistance)));
        Show(resultScore, DATADDOL.WordAndNumber("EndlessScore", score.ToString("N0", f)));
        Show(resultBags, DATADDOL.WordAndNumber("EndlessBags", "x" + bags.ToString(f) + "  ×  " + perBag.ToString("N0", f)));
        Show(resultCoins, DATADDOL.WordAndNumber("EndlessCoins", "+" + CoinsPaid.ToString("N0", f)));
        newBestBadge?.SetActive(newBest);
        Log.Info($"endless run over: {distance} units, score {score}, {bags} bags paying {CoinsPaid} coins{(newBest ? ", a new best" : "")}");
    }

    /// <summary>A distance with its unit, in the reading order of the language (the texts are laid out from the left).</summary>
    public static string Metres(int distance)
    {
        var number = distance.ToString("N0", CultureInfo.CurrentCulture);
        var unit = DATADDOL.Text("EndlessMetreUnit");
        return DATADDOL.IsArabic ? unit + " " + number : number + " " + unit;
    }

    private static void Show(UIText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }

    private void Sample(PlatformerCharacter2D hero, bool dead)
    {
        var p = hero.Transform.Position;
        Recording.Track.Add(new GhostSample(p.X, p.Y, hero.slidingCollision?.Enabled ?? false, hero.m_Grounded, dead));
    }

    private void ShowDistance()
    {
        var d = (int)Distance;
        if (d == _shownDistance || distanceText is null)
        {
            return;
        }

        _shownDistance = d;
        distanceText.Text = Metres(d);
    }
}

/// <summary>What a run's outcome is made of, hashed: two plays of one input that differ anywhere in it differ here.</summary>
public static class RunState
{
    /// <summary>The hash of the run flags, the hero's body and state, the score, the hearts and the bags, to go on from.</summary>
    public static StateHasher Begin()
    {
        var h = default(StateHasher);
        h.Add(GameController.startedPlaying);
        h.Add(GameController.finishedPlaying);
        if (PlatformerCharacter2D.instance is { IsDestroyed: false } hero)
        {
            var p = hero.Transform.Position;
            h.Add(p.X);
            h.Add(p.Y);
            if (hero.m_Body is { } body)
            {
                h.Add(body.Velocity.X);
                h.Add(body.Velocity.Y);
            }

            h.Add(hero.m_Grounded);
            h.Add(hero.isPlayerDead);
            h.Add(hero.invincible);
            h.Add(hero.m_MaxSpeed);
            h.Add(hero.slidingCollision?.Enabled ?? false);
            h.Add(hero.topCollision?.Enabled ?? false);
        }

        h.Add(ScoreLevel.instance?.scoreVal.ToInt() ?? -1);
        h.Add(HearthController.instance?.hearthCount.ToInt() ?? -1);
        h.Add(GameObject.FindObjectOfType<ItemCounter>()?.itemBagsCount.ToInt() ?? -1);
        return h;
    }

    /// <summary>The state hash of whatever run is in the scene: the endless run's own, or a level's.</summary>
    public static ulong Hash() => EndlessRun.instance is { IsDestroyed: false } run ? run.StateHash() : Begin().Value;
}

/// <summary>FNV-1a over the bits of what is added.</summary>
public struct StateHasher
{
    private ulong _h;
    private bool _begun;

    public readonly ulong Value => _begun ? _h : 14695981039346656037UL;

    public void Add(int value) => AddBits((uint)value);

    public void Add(bool value) => AddBits(value ? 1u : 0u);

    public void Add(float value) => AddBits(BitConverter.SingleToUInt32Bits(value));

    private void AddBits(uint bits)
    {
        if (!_begun)
        {
            _h = 14695981039346656037UL;
            _begun = true;
        }

        for (var i = 0; i < 4; i++)
        {
            _h ^= (bits >> (i * 8)) & 0xFF;
            _h *= 1099511628211UL;
        }
    }
}
