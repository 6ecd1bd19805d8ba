using System.Globalization;
using Zibor.Engine.Core;

namespace Zibor.Game.Menus;

/// <summary>
/// A builder's aid for the map: with <see cref="isT"/> set, <see cref="Apply"/> clears it and names
/// the children of its object, in order, "Day 1", "Day 2" and so on.
/// </summary>
public class DayRenamer : Component
{
    public bool isT;

    public void Apply()
    {
        if (!isT)
        {
            return;
        }

        isT = false;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.Name = "Day " + (i + 1).ToString(CultureInfo.InvariantCulture);
        }
    }
}
