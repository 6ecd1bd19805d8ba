using System.Text.Json;
using System.Text.Json.Serialization;
using Zibor.Game.Core;

namespace Zibor.Game.Levels;

/// <summary>
/// The record of one day: its index, how many of its levels are completed, and the latest score and
/// earnings with the bonuses that went into them. Every field is the protected text of its number,
/// so the JSON form holds only strings; a field never written is the empty text.
/// </summary>
[JsonConverter(typeof(ScoreLevelCalculator.JsonForm))]
public class ScoreLevelCalculator
{
    private string bHssab = "";
    private string bCurrHssab = "";
    private string lvlName = "";
    private string lvlXLevel = "";
    private string strBonusRes = "";
    private string shieldBonusRes = "";
    private string bonusScrMultiplayer = "";
    private string totalEarnings = "";
    private string collectedBags = "";
    private string earningContainedInBag = "";
    private string mutliplayerEarnings = "";

    /// <summary>An empty record, as the JSON mapping builds it before reading the fields.</summary>
    public ScoreLevelCalculator()
    {
    }

    /// <summary>The record at position <paramref name="n"/> of the list (day n + 1), with nothing completed yet.</summary>
    public ScoreLevelCalculator(int n)
    {
        bHssab = EncryptedValue.ENCRYPTVALUE(0);
        bCurrHssab = LongEncryptedValue.ENCRYPTVALUE(0);
        lvlXLevel = EncryptedValue.ENCRYPTVALUE(0);
        lvlName = EncryptedValue.ENCRYPTVALUE(n);
    }

    public int BestScore
    {
        get => new EncryptedValue(bHssab).ToInt();
        set => bHssab = EncryptedValue.ENCRYPTVALUE(value);
    }

    public long CurrentScore
    {
        get => new LongEncryptedValue(bCurrHssab).Tolong();
        set => bCurrHssab = LongEncryptedValue.ENCRYPTVALUE(value);
    }

    /// <summary>The record's position in the list, 0 to 31.</summary>
    public int CurrLevelCount => new EncryptedValue(lvlName).ToInt();

    /// <summary>The day number, 1 to 32.</summary>
    public int Level => new EncryptedValue(lvlName).ToInt() + 1;

    public int CurrentXLevel
    {
        get => new EncryptedValue(lvlXLevel).ToInt();
        set => lvlXLevel = EncryptedValue.ENCRYPTVALUE(value);
    }

    public int BonusStar
    {
        get => new EncryptedValue(strBonusRes).ToInt();
        set => strBonusRes = EncryptedValue.ENCRYPTVALUE(value);
    }

    public int BonusShieldRes
    {
        get => new EncryptedValue(shieldBonusRes).ToInt();
        set => shieldBonusRes = EncryptedValue.ENCRYPTVALUE(value);
    }

    public int BonusscrMultiplayer
    {
        get => new EncryptedValue(bonusScrMultiplayer).ToInt();
        set => bonusScrMultiplayer = EncryptedValue.ENCRYPTVALUE(value);
    }

    public long TotalEarning
    {
        get => new LongEncryptedValue(totalEarnings).Tolong();
        set => totalEarnings = LongEncryptedValue.ENCRYPTVALUE(value);
    }

    public int CollectedBags
    {
        get => new EncryptedValue(collectedBags).ToInt();
        set => collectedBags = EncryptedValue.ENCRYPTVALUE(value);
    }

    public int EarningsContainedInBag
    {
        get => new EncryptedValue(earningContainedInBag).ToInt();
        set => earningContainedInBag = EncryptedValue.ENCRYPTVALUE(value);
    }

    public int MultiplayerEarnings
    {
        get => new EncryptedValue(mutliplayerEarnings).ToInt();
        set => mutliplayerEarnings = EncryptedValue.ENCRYPTVALUE(value);
    }

    /// <summary>Overwrites the day's latest score and its bonuses; no comparison with earlier values.</summary>
    public void SetScore(long currentScore, int bonusStar, int bonusScrMultiplayer, int bonusShield)
    {
        CurrentScore = currentScore;
        BonusStar = bonusStar;
        BonusscrMultiplayer = bonusScrMultiplayer;
        BonusShieldRes = bonusShield;
    }

    /// <summary>Overwrites the latest earnings; <paramref name="multiplayerEarnings"/> is accepted and ignored.</summary>
    public void SetEarnings(long totEarning, int earningContainedInBag, int collectedBags, int multiplayerEarnings = 0)
    {
        TotalEarning = totEarning;
        EarningsContainedInBag = earningContainedInBag;
        CollectedBags = collectedBags;
    }

    /// <summary>
    /// The stored form: the eleven fields in declaration order, each a JSON string. Reading takes
    /// what is there: a missing or non-text member stays empty, unknown members are skipped.
    /// </summary>
    internal sealed class JsonForm : JsonConverter<ScoreLevelCalculator>
    {
        public override ScoreLevelCalculator Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException($"a day record must be a JSON object, not {reader.TokenType}");
            }

            var r = new ScoreLevelCalculator();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString();
                reader.Read();
                var text = reader.TokenType == JsonTokenType.String ? reader.GetString() ?? "" : "";
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    reader.Skip();
                }

                switch (name)
                {
                    case nameof(bHssab): r.bHssab = text; break;
                    case nameof(bCurrHssab): r.bCurrHssab = text; break;
                    case nameof(lvlName): r.lvlName = text; break;
                    case nameof(lvlXLevel): r.lvlXLevel = text; break;
                    case nameof(strBonusRes): r.strBonusRes = text; break;
                    case nameof(shieldBonusRes): r.shieldBonusRes = text; break;
                    case nameof(bonusScrMultiplayer): r.bonusScrMultiplayer = text; break;
                    case nameof(totalEarnings): r.totalEarnings = text; break;
                    case nameof(collectedBags): r.collectedBags = text; break;
                    case nameof(earningContainedInBag): r.earningContainedInBag = text; break;
                    case nameof(mutliplayerEarnings): r.mutliplayerEarnings = text; break;
                    default: break;
                }
            }

            return r;
        }

        public override void Write(Utf8JsonWriter writer, ScoreLevelCalculator value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteString(nameof(bHssab), value.bHssab);
            writer.WriteString(nameof(bCurrHssab), value.bCurrHssab);
            writer.WriteString(nameof(lvlName), value.lvlName);
            writer.WriteString(nameof(lvlXLevel), value.lvlXLevel);
            writer.WriteString(nameof(strBonusRes), value.strBonusRes);
            writer.WriteString(nameof(shieldBonusRes), value.shieldBonusRes);
            writer.WriteString(nameof(bonusScrMultiplayer), value.bonusScrMultiplayer);
            writer.WriteString(nameof(totalEarnings), value.totalEarnings);
            writer.WriteString(nameof(collectedBags), value.collectedBags);
            writer.WriteString(nameof(earningContainedInBag), value.earningContainedInBag);
            writer.WriteString(nameof(mutliplayerEarnings), value.mutliplayerEarnings);
            writer.WriteEndObject();
        }
    }
}
