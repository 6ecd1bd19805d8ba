using System.Globalization;
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Game.Levels;

namespace Zibor.Game.Run;

/// <summary>The two ends of a course section; a new section begins at the x of the previous one's <see cref="EndSection"/>.</summary>
public class FoodPartSections : Component
{
    public Transform? BeginSection;
    public Transform? EndSection;
}

/// <summary>
/// Builds the level's course when the scene starts: copies of prepared sections, chosen by how many
/// levels of the day are completed, appended to the starting section, and the finish line moved
/// 15 units beyond the last one.
/// </summary>
public class LevelGenerator : Component
{
    public List<Template> fdSectionList = [];
    public int xlevel;
    public FoodPartSections? lastSection;

    /// <summary>The finish line object, moved to the end of the course.</summary>
    public Transform? finishLine;

    /// <summary>The day of this level scene: its record is used when the scene was started without a day in play.</summary>
    public int day;

    public void InstantiateLevels()
    {
        var n = fdSectionList.Count;
        if (n == 0)
        {
            Log.Error($"'{Name}': the level has no course sections to place");
            return;
        }

        var a = xlevel;
        if (xlevel < n)
        {
            InstantiateLevel(xlevel);
        }
        else
        {
            if (xlevel >= 11)
            {
                a = xlevel + (((xlevel / n) + 1) * n);
            }

            var count = 0;
            GetLevelCount(ref count, ref a);
            for (var i = 0; i < count + 1; i++)
            {
                var index = a < n ? a : 0;
                InstantiateLevel(index);
                a = index + 1;
            }
        }

        if (finishLine is not null && lastSection?.EndSection is { } end)
        {
            finishLine.Position = new Vector3(end.Position.X - 15f, finishLine.Position.Y, 0f);
        }

        Log.Info("MODULI LEVELI limodi" + (xlevel / n).ToString(CultureInfo.InvariantCulture));
        Log.Info("MODULI LEVELI " + a.ToString(CultureInfo.InvariantCulture));
    }

    public void InstantiateLevel(int cursor)
    {
        var n = fdSectionList.Count;
        HideSectionsBeginAndEnd();
        var x = lastSection?.EndSection?.Position.X ?? Transform.Position.X;
        var copy = Instantiate(fdSectionList[cursor >= n ? 0 : cursor], new Vector3(x, Transform.Position.Y, 0f));
        var placed = copy.GetComponent<FoodPartSections>();
        if (placed is null)
        {
            Log.Error($"'{Name}': section '{copy.Name}' has no FoodPartSections; the course cannot continue after it");
            return;
        }

        lastSection = placed;
        HideSectionsBeginAndEnd();
    }

    /// <summary>How many sections beyond the first to place, and where the cursor then starts.</summary>
    public void GetLevelCount(ref int currCount, ref int cursor)
    {
        var n = fdSectionList.Count;
        do
        {
            currCount += 1;
            cursor -= n;
        }
        while (cursor > n);
    }

    public void HideSectionsBeginAndEnd()
    {
        lastSection?.BeginSection?.GameObject.SetActive(false);
        lastSection?.EndSection?.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        var controller = GameController.instance;
        var record = controller?.scrInfo;
        if (controller is not null && day > 0 && record?.Level != day)
        {
            // Started straight into the level (no day chosen on the map), or after another day: the scene's own day is in play.
            record = controller.GetSavedDayData(day);
            controller.scrInfo = record;
            Log.Info($"'{Name}': day {day}'s record is in play");
        }

        xlevel = record?.CurrentXLevel ?? 0;
        InstantiateLevels();
        controller?.PrepareBursts();
    }
}
