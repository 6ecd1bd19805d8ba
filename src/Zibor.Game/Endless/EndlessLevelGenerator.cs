using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Game.Levels;
using Zibor.Game.Run;

namespace Zibor.Game.Endless;

/// <summary>
/// The level generator of the endless run: instead of a day's list it places the section the
/// course rule names whenever the course's end comes within <see cref="LookAhead"/> of the hero,
/// and removes the sections he left far behind. It works in physics steps, like everything the
/// run's outcome depends on.
/// </summary>
public class EndlessLevelGenerator : LevelGenerator
{
    /// <summary>How far ahead of the hero the course is always built (the view shows about 15 units ahead).</summary>
    public const float LookAhead = 60f;

    /// <summary>A section whose end is this far behind the hero is gone for good.</summary>
    public const float KeepBehind = 40f;

    public EndlessCourseRule? rule;

    /// <summary>Where the run starts: distances are measured from here, towards decreasing x.</summary>
    public float startX;

    private readonly Queue<FoodPartSections> _placed = new();

    /// <summary>Sections placed since the run's start.</summary>
    public int SectionsPlaced { get; private set; }

    /// <summary>The index (in the section list) of every section placed, in order.</summary>
    public List<int> PlacedOrder { get; } = [];

    protected override void Start()
    {
        if (fdSectionList.Count < 2 || rule is null)
        {
            Log.Error($"'{Name}': the endless course needs its rule and at least two sections");
            Enabled = false;
            return;
        }

        Extend();
        GameController.instance?.PrepareBursts();
    }

    protected override void FixedUpdate()
    {
        Extend();
        Trim();
    }

    private void Extend()
    {
        if (rule is null || PlatformerCharacter2D.instance is not { } hero)
        {
            return;
        }

        var heroX = hero.Transform.Position.X;
        for (var guard = 0; guard < 16; guard++)
        {
            var endX = lastSection?.EndSection?.Position.X ?? Transform.Position.X;
            if (endX < heroX - LookAhead)
            {
                return;
            }

            var index = rule.Next(startX - endX);
            var before = lastSection;
            InstantiateLevel(index);
            if (lastSection == before || lastSection is null)
            {
                return;
            }

            _placed.Enqueue(lastSection);
            PlacedOrder.Add(index);
            SectionsPlaced++;
        }
    }

    private void Trim()
    {
        if (PlatformerCharacter2D.instance is not { } hero)
        {
            return;
        }

        while (_placed.Count > 1 && _placed.Peek() is { } oldest
            && (oldest.IsDestroyed || (oldest.EndSection?.Position.X ?? float.MaxValue) > hero.Transform.Position.X + KeepBehind))
        {
            _placed.Dequeue();
            if (!oldest.IsDestroyed)
            {
                Destroy(oldest.GameObject);
            }
        }
    }
}
