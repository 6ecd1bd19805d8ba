using System.Text.Json;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Storage;
using Zibor.Game.Core;
using Zibor.Game.Economy;

namespace Zibor.Game.Levels;

/// <summary>
/// The level result waiting for its recap, kept in the store from the finish line until the recap
/// sequence ends, so that a game closed meanwhile loses nothing and pays nothing twice. It moves
/// through stages; every payment is made towards a balance written here beforehand, so doing a
/// step again after a kill only completes it.
/// Stored under the protected key "pendingrecap" as a JSON object of protected texts.
/// </summary>
public sealed class PendingRecap
{
    public enum Stage
    {
        /// <summary>Handed over by the finish line; the recap has not opened.</summary>
        Waiting = 0,

        /// <summary>The recap has opened and added the level's bags (up to <see cref="bagsOpenTarget"/>).</summary>
        Opened = 1,

        /// <summary>Collect has begun: the record and the coins are being written.</summary>
        Collecting = 2,

        /// <summary>Collected; the upgrade popup has not been left yet.</summary>
        Collected = 3,
    }

    /// <summary>No target written: the wallet was not there.</summary>
    public const long NoTarget = -1;

    public Stage stage;
    public int day;
    public int stars;
    public int bags;
    public int score;
    public int best;
    public int hearts;

    /// <summary>The day's completed-level count with this level in it.</summary>
    public int xLevel;

    public bool doubled;
    public long bagsOpenTarget = NoTarget;
    public long bagsEndTarget = NoTarget;
    public long coinsTarget = NoTarget;
    public long dayResultScore;
    public long finalEarnings;
    public int coinsPerBag;
    public int floorLevel;

    public static string Key => new EncryptedValueString("pendingrecap").VALUE;

    /// <summary>The day's name ("Day ONE"), from its number: stored texts are lower-cased, names are not.</summary>
    public string dayName => day >= 1 && day < LevelManager.daysList.Count ? "Day " + LevelManager.daysList[day] : "";

    public RecapLevel Recap => RecapLevel.Restored(new(stars), new(bags), new(score), new(best), new(hearts));

    /// <summary>
    /// At the finish line, after <see cref="LevelManager.recap"/> is set: keeps the result, the day in
    /// play and its completed-level count (which the record list on disk does not hold yet).
    /// </summary>
    public static void Keep()
    {
        var recap = LevelManager.recap;
        if (recap == RecapLevel.zero)
        {
            return;
        }

        var button = LevelManager.levelinplayBTN;
        new PendingRecap
        {
            day = button?.index ?? 0,
            stars = recap.totalUsedStars.ToInt(),
            bags = recap.totalBagsCollected.ToInt(),
            score = recap.totalScoreValue.ToInt(),
            best = recap.bestScoreValue.ToInt(),
            hearts = recap.hearthCount.ToInt(),
            xLevel = button?.scrDayInfo?.CurrentXLevel ?? 0,
        }.Save();
    }

    /// <summary>The kept result, or nothing (none kept, or a damaged one, which is logged and dropped).</summary>
    public static PendingRecap? Load()
    {
        var text = Preferences.GetString(Key, "");
        if (text.Length == 0)
        {
            return null;
        }

        try
        {
            return FromJson(text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            Log.Error($"the waiting level result (preference 'pendingrecap') cannot be read ({e.Message}); its text is kept under '{Key}.damaged' and it is dropped");
            Preferences.SetString(Key + ".damaged", text);
            Preferences.DeleteKey(Key);
            return null;
        }
    }

    public void Save() => Preferences.SetString(Key, ToJson());

    public static void Clear() => Preferences.DeleteKey(Key);

    /// <summary>
    /// At the start of the game, once the day records are loaded: a result left waiting by a closed
    /// game is handed to the level map again (its recap shows), and a collect cut short is finished.
    /// Does nothing while this run of the game has its own result waiting, so calling it again is safe.
    /// </summary>
    public static void Resume()
    {
        if (LevelManager.recap != RecapLevel.zero || GameController.instance is not { } controller || Load() is not { } pending)
        {
            return;
        }

        if (pending.day < 1)
        {
            // A level played with no day in play (started on its own) was never counted for a day.
            Log.Warning($"a waiting level result with no day (day {pending.day}) is dropped");
            Clear();
            return;
        }

        var record = controller.GetSavedDayData(pending.day);
        if (record.CurrentXLevel < pending.xLevel)
        {
            record.CurrentXLevel = pending.xLevel;
        }

        if (pending.stage is Stage.Waiting or Stage.Opened)
        {
            LevelManager.levelInPlay = pending.dayName;
            LevelManager.recap = pending.Recap;
            controller.scrInfo = record;
            Log.Info($"a level result of {pending.dayName} that was not collected waits for its recap again");
            return;
        }

        StoreBatch.Run(() =>
        {
            if (pending.stage == Stage.Collecting)
            {
                record.SetScore(pending.dayResultScore, pending.stars, pending.floorLevel, pending.hearts);
                record.SetEarnings(pending.finalEarnings, pending.coinsPerBag, pending.bags);
                controller.SaveScoreLvlInfo();
                PayCoinsTo(pending.coinsTarget);
                pending.stage = Stage.Collected;
                pending.Save();
            }

            PayBagsTo(pending.bagsEndTarget);
            Clear();
        });
        Log.Info($"the collect of a level result of {pending.dayName} that a closed game left unfinished is completed");
    }

    /// <summary>Brings the coins up to <paramref name="target"/> (never down), through the live wallet when there is one.</summary>
    public static void PayCoinsTo(long target)
    {
        if (target == NoTarget)
        {
            return;
        }

        if (WalletEarning.instance is { } coins)
        {
            var now = coins.GetLongBalance().Tolong();
            if (now < target)
            {
                coins.AddLong(new LongEncryptedValue(target - now));
            }

            return;
        }

        var key = new EncryptedValueString(nameof(WalletEarning) + "balanceType");
        var power = new EncryptedValueString(nameof(WalletEarning) + "powerType");
        if (SaveAndLoadDataClass.GetLong(key, power, WalletEarning.StartValue).Tolong() < target)
        {
            SaveAndLoadDataClass.SetLong(key, power, new LongEncryptedValue(target));
        }
    }

    /// <summary>Brings the bags up to <paramref name="target"/> (never down), through the live wallet when there is one.</summary>
    public static void PayBagsTo(long target)
    {
        if (target == NoTarget)
        {
            return;
        }

        var clamped = (int)Math.Min(target, int.MaxValue);
        if (WalletScript.WALLET is { } bags)
        {
            var now = bags.GetBalance().ToInt();
            if (now < clamped)
            {
                bags.Add(new EncryptedValue(clamped - now));
            }

            return;
        }

        var key = new EncryptedValueString(nameof(WalletScript) + "balanceType");
        var power = new EncryptedValueString(nameof(WalletScript) + "powerType");
        if (SaveAndLoadDataClass.GetInt(key, power, new EncryptedValue(0)).ToInt() < clamped)
        {
            SaveAndLoadDataClass.SetInt(key, power, new EncryptedValue(clamped));
        }
    }

    public string ToJson()
    {
        var fields = new Dictionary<string, string>
        {
            [nameof(stage)] = P((int)stage),
            [nameof(day)] = P(day),
            [nameof(stars)] = P(stars),
            [nameof(bags)] = P(bags),
            [nameof(score)] = P(score),
            [nameof(best)] = P(best),
            [nameof(hearts)] = P(hearts),
            [nameof(xLevel)] = P(xLevel),
            [nameof(doubled)] = P(doubled ? 1 : 0),
            [nameof(bagsOpenTarget)] = P(bagsOpenTarget),
            [nameof(bagsEndTarget)] = P(bagsEndTarget),
            [nameof(coinsTarget)] = P(coinsTarget),
            [nameof(dayResultScore)] = P(dayResultScore),
            [nameof(finalEarnings)] = P(finalEarnings),
            [nameof(coinsPerBag)] = P(coinsPerBag),
            [nameof(floorLevel)] = P(floorLevel),
        };
        return JsonSerializer.Serialize(fields);
    }

    public static PendingRecap FromJson(string json)
    {
        var f = JsonSerializer.Deserialize<Dictionary<string, string>>(json) ?? throw new JsonException("no object");
        long L(string name) => f.TryGetValue(name, out var v) ? new LongEncryptedValue(v).Tolong() : throw new JsonException($"'{name}' is missing");
        int I(string name) => checked((int)L(name));
        var stage = I(nameof(PendingRecap.stage));
        if (!Enum.IsDefined(typeof(Stage), stage))
        {
            throw new JsonException($"unknown stage {stage}");
        }

        return new PendingRecap
        {
            stage = (Stage)stage,
            day = I(nameof(day)),
            stars = I(nameof(stars)),
            bags = I(nameof(bags)),
            score = I(nameof(score)),
            best = I(nameof(best)),
            hearts = I(nameof(hearts)),
            xLevel = I(nameof(xLevel)),
            doubled = L(nameof(doubled)) != 0,
            bagsOpenTarget = L(nameof(bagsOpenTarget)),
            bagsEndTarget = L(nameof(bagsEndTarget)),
            coinsTarget = L(nameof(coinsTarget)),
            dayResultScore = L(nameof(dayResultScore)),
            finalEarnings = L(nameof(finalEarnings)),
            coinsPerBag = I(nameof(coinsPerBag)),
            floorLevel = I(nameof(floorLevel)),
        };
    }

    private static string P(long value) => LongEncryptedValue.ENCRYPTVALUE(value);
}
