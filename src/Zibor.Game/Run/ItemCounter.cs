using Zibor.Engine.Core;
using Zibor.Engine.UI;
using Zibor.Game.Core;

namespace Zibor.Game.Run;

/// <summary>The bag counter of a level: the money bags collected in it, shown on the HUD.</summary>
public class ItemCounter : Component, IBagCounter
{
    /// <summary>The kinds of pickup.</summary>
    public enum Type
    {
        bags = 0,
        sukhra = 1,
        star = 2,
    }

    public EncryptedValue itemBagsCount = new(0);

    /// <summary>Not used.</summary>
    public EncryptedValue itemBagsGoal = new(100);

    public UIText? coinsText;

    public string fmt = "00.##";

    /// <summary>Counts <paramref name="valuetoAdd"/> pickups of a kind; only money bags are counted.</summary>
    public void Add(int valuetoAdd, Type type)
    {
        if (type != Type.bags)
        {
            return;
        }

        itemBagsCount += valuetoAdd;
        if (coinsText is not null)
        {
            coinsText.Text = itemBagsCount.ToString(fmt);
        }
    }

    void IBagCounter.Add(int valuetoAdd, int type) => Add(valuetoAdd, (Type)type);

    protected override void Start()
    {
        if (coinsText is not null)
        {
            coinsText.Text = "00";
        }
    }
}
