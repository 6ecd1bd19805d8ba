using System.Globalization;
using Zibor.Engine.Core;
using Zibor.Engine.UI;
using Zibor.Game.Core;

namespace Zibor.Game.Economy;

/// <summary>The grades of a chest of potions.</summary>
public enum ChessType
{
    bronzeChest = 0,
    silverChest = 1,
    goldenChest = 2,
}

/// <summary>The potions of one chest (or of an offer of several), per kind.</summary>
public readonly struct ChestValue(EncryptedValue greenPotionCount, EncryptedValue bluePotionCount, EncryptedValue redPotionCount)
{
    public EncryptedValue greenPotionCount { get; } = greenPotionCount;

    public EncryptedValue bluePotionCount { get; } = bluePotionCount;

    public EncryptedValue redPotionCount { get; } = redPotionCount;
}

/// <summary>
/// A chest on offer: its grade and how many of it. The contents of each grade sit in the field
/// named one grade above (a bronze chest holds <see cref="silverChest"/>'s potions, and so on).
/// </summary>
public class ChessClass : Component
{
    public ChessType chessType;

    public int count = 1;

    public ChestValue silverChest;

    public ChestValue goldenChest;

    public ChestValue legendaryChest;

    public EncryptedValue countCrypted;

    public UIText? greenPotionText;

    public UIText? bluePotionText;

    public UIText? redPotionText;

    public UIText? chestCountText;

    /// <summary>The offer's potions: one chest of its grade times <see cref="count"/>; nothing for an unknown grade.</summary>
    public ChestValue GetValueOfTheChest()
    {
        if (OneChest() is not { } one)
        {
            return new ChestValue(new EncryptedValue(0), new EncryptedValue(0), new EncryptedValue(0));
        }

        return new ChestValue(one.greenPotionCount * countCrypted, one.bluePotionCount * countCrypted, one.redPotionCount * countCrypted);
    }

    /// <summary>Writes the offer's potions into its texts ("00"), and its count ("x N") when it has that text.</summary>
    public void FillChestPotionValue()
    {
        if (OneChest() is null)
        {
            return;
        }

        var value = GetValueOfTheChest();
        SetText(greenPotionText, value.greenPotionCount.ToString("00"));
        SetText(bluePotionText, value.bluePotionCount.ToString("00"));
        SetText(redPotionText, value.redPotionCount.ToString("00"));
        SetText(chestCountText, "x " + countCrypted.ToInt().ToString(CultureInfo.CurrentCulture));
    }

    protected override void Awake()
    {
        silverChest = new ChestValue(new EncryptedValue(3), new EncryptedValue(2), new EncryptedValue(1));
        goldenChest = new ChestValue(new EncryptedValue(6), new EncryptedValue(4), new EncryptedValue(2));
        legendaryChest = new ChestValue(new EncryptedValue(12), new EncryptedValue(8), new EncryptedValue(4));
        countCrypted = new EncryptedValue(count);
        FillChestPotionValue();
    }

    private ChestValue? OneChest() => chessType switch
    {
        ChessType.bronzeChest => silverChest,
        ChessType.silverChest => goldenChest,
        ChessType.goldenChest => legendaryChest,
        _ => null,
    };

    private static void SetText(UIText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }
}
