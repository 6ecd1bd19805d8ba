namespace Zibor.Game.Endless;

/// <summary>
/// Which section comes next in the endless run. Sections are ranked by the first day that uses
/// them; the run draws from a window of ranks that slides towards the hardest as the distance grows,
/// never the section just placed. The draws come from the run's seed alone, so one seed always
/// gives the same street.
/// </summary>
public sealed class EndlessCourseRule
{
    /// <summary>Every this many units the window of sections moves one rank harder.</summary>
    public const float DistancePerRank = 350f;

    /// <summary>How many ranks the window spans once the run is under way.</summary>
    public const int WindowRanks = 4;

    private readonly Random _random;
    private readonly int[] _ranks;
    private readonly List<int> _candidates = [];

    /// <param name="ranks">For each section (by index), its difficulty rank: 1 for the easiest.</param>
    public EndlessCourseRule(int seed, IReadOnlyList<int> ranks)
    {
        ArgumentNullException.ThrowIfNull(ranks);
        if (ranks.Count < 2)
        {
            throw new ArgumentException("an endless course needs at least two sections to alternate", nameof(ranks));
        }

        _random = new Random(seed);
        _ranks = [.. ranks];
        MaxRank = _ranks.Max();
    }

    public int MaxRank { get; }

    /// <summary>The section placed last; -1 before the first.</summary>
    public int Last { get; private set; } = -1;

    /// <summary>The hardest rank in play at <paramref name="distance"/> units from the start.</summary>
    public int TopRank(float distance) => Math.Clamp(1 + (int)(MathF.Max(0f, distance) / DistancePerRank), 1, MaxRank);

    /// <summary>The section to place when the course has reached <paramref name="distance"/>.</summary>
    public int Next(float distance)
    {
        var top = TopRank(distance);
        var bottom = Math.Max(1, top - WindowRanks + 1);
        _candidates.Clear();
        for (var i = 0; i < _ranks.Length; i++)
        {
            if (_ranks[i] >= bottom && _ranks[i] <= top && i != Last)
            {
                _candidates.Add(i);
            }
        }

        // A window holding only the last section widens downwards, then to everything else.
        for (var lower = bottom - 1; _candidates.Count == 0 && lower >= 1; lower--)
        {
            for (var i = 0; i < _ranks.Length; i++)
            {
                if (_ranks[i] == lower && i != Last)
                {
                    _candidates.Add(i);
                }
            }
        }

        if (_candidates.Count == 0)
        {
            for (var i = 0; i < _ranks.Length; i++)
            {
                if (i != Last)
                {
                    _candidates.Add(i);
                }
            }
        }

        Last = _candidates[_random.Next(_candidates.Count)];
        return Last;
    }

    /// <summary>The sections of every day, once each, ranked by the first day that uses them (in that day's order), ranks counted without gaps.</summary>
    public static (IReadOnlyList<Run.CourseSection> Sections, IReadOnlyList<int> Ranks) FromDays(Run.CourseLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var days = library.LoadDays();
        var sections = new List<Run.CourseSection>();
        var ranks = new List<int>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var rank = 0;
        foreach (var day in days.Keys.Order())
        {
            // A day that brings no new section adds no rank: the ranks stay one step apart.
            var added = false;
            foreach (var name in days[day])
            {
                if (seen.Add(name))
                {
                    if (!added)
                    {
                        rank++;
                        added = true;
                    }

                    sections.Add(library.LoadSection(name));
                    ranks.Add(rank);
                }
            }
        }

        return (sections, ranks);
    }
}
