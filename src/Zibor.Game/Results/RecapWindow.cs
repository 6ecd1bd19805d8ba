using System.Globalization;
using Zibor.Engine.Analytics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Input;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Ads;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Widgets;

namespace Zibor.Game.Results;

/// <summary>
/// The end-of-level window of the level map: what the level produced and how it becomes the day's
/// score and the coins, a video that doubles the coins, and collect, which pays them and writes the
/// day records before the upgrade popup. Its sequence ends when that popup is left. The waiting
/// result is kept in the store (<see cref="PendingRecap"/>) until then, so a closed game pays it once.
/// </summary>
public class RecapWindow : Component, IRecapBack
{
    public UIText? Score;
    public UIText? DayScoreTitle;
    public UIText? DayEarningTitle;
    public UIText? collectedBags;
    public UIText? usedStars;
    public UIText? RemainingShield;
    public UIText? resultShield;
    public UIText? ResultStart;
    public UIText? ResultScoreDay;
    public UIText? bonusStarValueGive;
    public UIText? bonusShieldValueGive;
    public List<UIText> lvlTexts = [];
    public List<UIText> scrMultiplayerTexts = [];
    public UIText? bagEarningText;
    public UIText? EarningResult;
    public UIText? bonusEarningLevelMultiplayer;
    public UIText? bonusDoubleEarnings;
    public UIText? FinalEarningResult;
    public UIText? currBagValue;
    public UIButton? collectBtn;
    public IParticleEffect? psFlouss;
    public List<PosFixer> posFixerList = [];
    public UIImage? imgDoubleEarning;
    public UIButton? watchVidBtn;

    private readonly int shieldScore = LevelResult.ShieldBonus;
    private readonly int starScore = LevelResult.StarBonus;
    private readonly NumberFormatInfo f;

    private EncryptedValue lvlMultiplayerBonus;
    private LongEncryptedValue resultScore;
    private LongEncryptedValue dayResultScore;
    private LongEncryptedValue finalEarningRes;
    private int multiplayerDoubleEarning;

    private LevelResult _result;
    private RecapLevel _recap;
    private PendingRecap? _pending;
    private ScoreLevelCalculator? _record;
    private bool _opened;
    private bool _collected;
    private bool _ended;

    public RecapWindow()
    {
        f = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        f.NumberGroupSeparator = " ";
    }

    /// <summary>The result the window shows (after the video, doubled).</summary>
    public LevelResult Result => _result;

    /// <summary>Whether the coins were collected.</summary>
    public bool Collected => _collected;

    /// <summary>The collect button's handler (and the back key's on the level map): pays once, then opens the upgrade popup.</summary>
    /// <summary>Whether the window is shown now (the back key then collects).</summary>
    public bool IsShown => GameObject.ActiveInHierarchy;

    public void CloseRecap()
    {
        if (!_opened)
        {
            Open();
        }

        if (_collected || !_opened)
        {
            return;
        }

        _collected = true;
        var pending = _pending!;
        StoreBatch.Run(() =>
        {
            // The targets are written first: a game closed halfway is finished from them at the next start.
            pending.stage = PendingRecap.Stage.Collecting;
            pending.coinsTarget = WalletEarning.instance is { } coins ? coins.GetLongBalance().Tolong() + finalEarningRes.Tolong() : PendingRecap.NoTarget;
            pending.bagsEndTarget = WalletScript.WALLET is { } bags ? bags.GetBalance().ToInt() + (long)_recap.totalBagsCollected.ToInt() : PendingRecap.NoTarget;
            pending.dayResultScore = dayResultScore.Tolong();
            pending.finalEarnings = finalEarningRes.Tolong();
            pending.coinsPerBag = _result.coinsPerBag.ToInt();
            pending.floorLevel = _result.floorLevel.ToInt();
            pending.Save();

            if (_record is not null)
            {
                _result.WriteTo(_record);
            }

            GameController.instance?.SaveScoreLvlInfo();
            if (WalletEarning.instance is { } wallet)
            {
                wallet.AddLong(finalEarningRes);
            }

            pending.stage = PendingRecap.Stage.Collected;
            pending.Save();
        });

        psFlouss?.Play();
        ExecuteShowUpgradeMenu();
    }

    /// <summary>The watch-video button: the coins double when the video is watched to the end.</summary>
    public void ShowDoubleEarningWatchVid()
    {
        if (RewardedVideo.Service is { } service && !_collected)
        {
            service.ShowRewardedVideo(DoubleEarning);
        }
    }

    /// <summary>A video watched to the end: D and the final earnings double, once.</summary>
    public void DoubleEarning()
    {
        if (_collected || !_opened || multiplayerDoubleEarning != LevelResult.DoubleEarning)
        {
            return;
        }

        ApplyDoubling();
        if (_pending is { } pending)
        {
            pending.doubled = true;
            pending.Save();
        }

        GameRuntime.Current.Analytics.Design("Watch Video Double earnings");
        foreach (var fixer in posFixerList)
        {
            fixer.FixLayout();
        }
    }

    /// <summary>Hides the window and opens the upgrade popup, which calls <see cref="ExecuteOnCloseRecap"/> when left.</summary>
    public void ExecuteShowUpgradeMenu()
    {
        GameObject.SetActive(false);
        if (MenuManager.instance?.upgradePopupController is { } popup)
        {
            popup.SubscribeCloseBtnAndShowPopup(ExecuteOnCloseRecap);
        }
        else
        {
            // Without the popup the sequence still ends, so the map is never left waiting.
            Log.Warning("recap: no upgrade popup in the scene; the recap sequence ends at once");
            ExecuteOnCloseRecap();
        }
    }

    /// <summary>The upgrade popup was left: the path or the day's menu, the second bags, the analytics, and the map as before.</summary>
    public void ExecuteOnCloseRecap()
    {
        if (_ended || !_collected)
        {
            return;
        }

        _ended = true;
        var day = LevelManager.levelInPlay;
        var b = _recap.totalBagsCollected.ToInt();
        var x = lvlMultiplayerBonus.ToInt();
        var analytics = GameRuntime.Current.Analytics;

        LevelManager.levelinplayBTN?.ShowPathCurrentBtn(false);
        analytics.Resource(ResourceFlow.Source, "BAGS", b, "Bags", "BAgsID" + day);
        StoreBatch.Run(() =>
        {
            PendingRecap.PayBagsTo(_pending?.bagsEndTarget ?? PendingRecap.NoTarget);
            PendingRecap.Clear();
        });

        analytics.Progression(ProgressionStatus.Complete, day, "LVL " + x.ToString(CultureInfo.InvariantCulture), null, x);
        var starsUsed = GameController.instance?.usedStars.ToInt() ?? 0;
        if (starsUsed > 0)
        {
            analytics.Resource(ResourceFlow.Sink, "Stars", starsUsed, "star", "starID" + day);
        }

        LevelManager.recap = RecapLevel.zero;
        GameObject.SetActive(false);
        (ScoreGameScript.instance ?? FindObjectOfType<ScoreGameScript>())?.SetScoreGame();
        LevelManager.instance?.BtnBack?.SetActive(true);
        Log.Info("Game Saved");
    }

    protected override void Start() => Open();

    protected override void Update()
    {
        var input = GameRuntime.Current.Input;
        if (input.PointerPressedThisFrame || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            PopupScalerScript.CompleteAll();
        }
    }

    /// <summary>The opening step: the titles, the buttons, the formulas and every text; the bags of the level are added once.</summary>
    private void Open()
    {
        if (_opened)
        {
            return;
        }

        _recap = LevelManager.recap;
        if (_recap == RecapLevel.zero)
        {
            Log.Warning("recap window shown with no level result waiting; it hides");
            GameObject.SetActive(false);
            return;
        }

        _opened = true;
        _pending = PendingRecap.Load();
        if (_pending is null)
        {
            PendingRecap.Keep();
            _pending = PendingRecap.Load();
        }

        var controller = GameController.instance;
        var button = LevelManager.levelinplayBTN;
        var dayNumber = button?.index ?? _pending?.day ?? 0;
        _record = controller?.scrInfo ?? button?.scrDayInfo ?? (controller is not null && dayNumber > 0 ? controller.GetSavedDayData(dayNumber) : null);
        var x = new EncryptedValue(_record?.CurrentXLevel ?? Math.Max(1, _pending?.xLevel ?? 1));

        SetTitles(dayNumber, x.ToInt());
        SetUpWatchButton();
        collectBtn?.OnClick.AddListener(CloseRecap);
        Show(bonusStarValueGive, starScore.ToString(CultureInfo.InvariantCulture));
        Show(bonusShieldValueGive, shieldScore.ToString(CultureInfo.InvariantCulture));

        var floor = WalletFloorEarnings.instance?.GetCurrentLevel ?? Missing("floor-earnings", new EncryptedValue(WalletUpgradeMother.StartLevel));
        var perBag = WalletLevelEarnings.instance?.GetBalancePower() ?? Missing("level-earnings", new EncryptedValue(384));
        _result = LevelResult.Compute(_recap, x, floor, perBag);
        lvlMultiplayerBonus = x;
        resultScore = _result.resultScore;
        dayResultScore = _result.dayResultScore;

        Show(bagEarningText, perBag.ToString("N0"));
        Show(currBagValue, perBag.ToString("N0"));
        foreach (var text in lvlTexts)
        {
            Show(text, "x " + x.ToInt());
        }

        foreach (var text in scrMultiplayerTexts)
        {
            Show(text, "x " + floor.ToInt());
        }

        Show(ResultScoreDay, dayResultScore.Tolong().ToString("N0", f));
        Show(resultShield, (_recap.hearthCount.ToInt() * shieldScore).ToString("N0", CultureInfo.CurrentCulture));
        Show(ResultStart, (_recap.totalUsedStars.ToInt() * starScore).ToString("N0", CultureInfo.CurrentCulture));
        Show(Score, _recap.totalScoreValue.ToString("N0"));

        AddOpeningBags();

        Show(collectedBags, "x" + _recap.totalBagsCollected.ToInt());
        Show(usedStars, "x " + _recap.totalUsedStars.ToInt());
        Show(RemainingShield, "x " + _recap.hearthCount.ToInt());

        multiplayerDoubleEarning = LevelResult.DoubleEarning;
        if (imgDoubleEarning is not null)
        {
            imgDoubleEarning.Color = Color.White;
        }

        Show(EarningResult, _result.bagEarnings.ToString("N0"));
        Show(bonusEarningLevelMultiplayer, "x" + x.ToInt().ToString("00", CultureInfo.CurrentCulture));
        Show(bonusDoubleEarnings, "X" + multiplayerDoubleEarning.ToString(CultureInfo.InvariantCulture));
        finalEarningRes = _result.finalEarningRes;
        Show(FinalEarningResult, finalEarningRes.Tolong().ToString("N0", CultureInfo.CurrentCulture));

        if (MenuManager.instance is { } menus)
        {
            menus.HideItemsMenu(false);
            LevelManager.instance?.BtnBack?.SetActive(false);
        }

        if (_record is not null)
        {
            _result.WriteTo(_record);
        }

        // A video watched before the game was closed still counts.
        if (_pending is { doubled: true })
        {
            ApplyDoubling();
        }
    }

    private void SetTitles(int day, int x)
    {
        var n = day.ToString(CultureInfo.InvariantCulture);
        var lvl = x.ToString(CultureInfo.InvariantCulture);
        Show(DayScoreTitle, Title(n, lvl, "DayScoreN"));
        Show(DayEarningTitle, Title(n, lvl, "DayEarningsN"));
    }

    /// <summary>"Day N &lt;part&gt; LVL X"; in Arabic "X LVL N &lt;part&gt;", which reads right to left.</summary>
    public static string Title(string day, string level, string partKey) =>
        DATADDOL.instance?.i18n.isArabic == true
            ? level + " " + DATADDOL.Text("LVL") + " " + day + " " + DATADDOL.Text(partKey)
            : DATADDOL.Text("Day") + " " + day + " " + DATADDOL.Text(partKey) + " " + DATADDOL.Text("LVL") + " " + level;

    private void SetUpWatchButton()
    {
        if (watchVidBtn is null)
        {
            return;
        }

        // No video service at all: the offer is not shown. With one but no video ready: shown, not usable.
        var service = RewardedVideo.Service;
        watchVidBtn.GameObject.SetActive(service is not null);
        if (service is null)
        {
            // Collect alone takes the middle of the row the two buttons share.
            if (collectBtn?.GetComponent<UIRect>() is { } collect && collect.Transform.Parent == watchVidBtn.Transform.Parent)
            {
                collect.AnchoredPosition = new System.Numerics.Vector2(0f, collect.AnchoredPosition.Y);
            }

            return;
        }

        if (service.CanShowRewardedVideo())
        {
            watchVidBtn.OnClick.AddListener(ShowDoubleEarningWatchVid);
        }
        else
        {
            watchVidBtn.Interactable = false;
        }
    }

    private void AddOpeningBags()
    {
        var pending = _pending;
        var bags = WalletScript.WALLET;
        if (pending is null || bags is null)
        {
            bags?.Add(_recap.totalBagsCollected);
            return;
        }

        if (pending.stage == PendingRecap.Stage.Waiting)
        {
            pending.bagsOpenTarget = bags.GetBalance().ToInt() + (long)_recap.totalBagsCollected.ToInt();
            pending.stage = PendingRecap.Stage.Opened;
            pending.Save();
        }

        PendingRecap.PayBagsTo(pending.bagsOpenTarget);
    }

    private void ApplyDoubling()
    {
        _result = _result.DoubledByVideo();
        multiplayerDoubleEarning = _result.doubleEarning.ToInt();
        finalEarningRes = _result.finalEarningRes;
        Show(bonusDoubleEarnings, "X" + multiplayerDoubleEarning.ToString(CultureInfo.InvariantCulture));
        Show(FinalEarningResult, finalEarningRes.Tolong().ToString("N0", CultureInfo.CurrentCulture));
        if (watchVidBtn is not null)
        {
            watchVidBtn.Interactable = false;
        }
    }

    private static EncryptedValue Missing(string upgrade, EncryptedValue fallback)
    {
        Log.Warning($"recap: no {upgrade} upgrade wallet in the scene; its first level ({fallback}) is used");
        return fallback;
    }

    private static void Show(UIText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }
}
