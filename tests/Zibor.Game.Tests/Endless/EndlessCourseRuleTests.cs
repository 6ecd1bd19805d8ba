using Zibor.Game.Endless;
using Zibor.Game.Run;

namespace Zibor.Game.Tests.Endless;

/// <summary>The rule that strings the days' sections into the endless course.</summary>
public sealed class EndlessCourseRuleTests
{
    private static readonly (IReadOnlyList<CourseSection> Sections, IReadOnlyList<int> Ranks) Shipped =
        EndlessCourseRule.FromDays(new CourseLibrary(CourseLibrary.DefaultFolder));

    [Theory]
    [InlineData(new[] { 1, 1 })] // two sections only: they must alternate
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8 })] // one section per rank: the window's top rank alone may be the last one placed
    [InlineData(new[] { 1, 1, 1, 2, 3, 3, 4, 5, 6, 7 })]
    public void It_never_places_one_section_twice_in_a_row_at_any_distance(int[] ranks)
    {
        for (var seed = 0; seed < 20; seed++)
        {
            var rule = new EndlessCourseRule(seed, ranks);
            var last = -1;
            for (var i = 0; i < 2000; i++)
            {
                var next = rule.Next(i * 12f);
                Assert.NotEqual(last, next);
                Assert.InRange(next, 0, ranks.Length - 1);
                last = next;
            }
        }
    }

    [Fact]
    public void One_seed_gives_one_street_and_other_seeds_other_streets()
    {
        static int[] Street(int seed)
        {
            var rule = new EndlessCourseRule(seed, Shipped.Ranks);
            return [.. Enumerable.Range(0, 60).Select(i => rule.Next(i * 40f))];
        }

        Assert.Equal(Street(5), Street(5));
        Assert.NotEqual(Street(5), Street(6));
    }

    [Fact]
    public void The_sections_of_every_day_are_used_and_grow_harder_with_the_distance()
    {
        // Every section of the days, once, ranked by the first day that uses it.
        var library = new CourseLibrary(CourseLibrary.DefaultFolder);
        var used = library.LoadDays().Values.SelectMany(names => names).Distinct().ToList();
        Assert.Equal(used.Order(StringComparer.Ordinal), Shipped.Sections.Select(s => s.Name).Order(StringComparer.Ordinal));
        Assert.Equal("sunset-stroll", Shipped.Sections[0].Name);
        // Ranks start at 1, never fall, and climb one step at a time.
        Assert.Equal(1, Shipped.Ranks[0]);
        Assert.All(Enumerable.Range(1, Shipped.Ranks.Count - 1), i => Assert.InRange(Shipped.Ranks[i] - Shipped.Ranks[i - 1], 0, 1));
        var hardest = Shipped.Ranks[^1];

        var rule = new EndlessCourseRule(11, Shipped.Ranks);
        double MeanRank(float from, float to)
        {
            var picks = Enumerable.Range(0, 400).Select(i => Shipped.Ranks[rule.Next(from + ((to - from) * i / 400f))]).ToList();
            return picks.Average();
        }

        // At the start only the first day's sections; far on, the easiest have left the window.
        var start = new EndlessCourseRule(3, Shipped.Ranks);
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(1, Shipped.Ranks[start.Next(0f)]));
        var early = MeanRank(0f, 400f);
        var middle = MeanRank(600f, 900f);
        var late = MeanRank(2000f, 3000f);
        Assert.True(early < middle && middle < late, $"mean ranks {early:0.00}, {middle:0.00}, {late:0.00}");
        var far = new EndlessCourseRule(4, Shipped.Ranks);
        Assert.All(Enumerable.Range(0, 200), _ => Assert.True(Shipped.Ranks[far.Next(5000f)] >= 4));
        Assert.Equal(hardest, far.TopRank(1e9f));
    }

    [Fact]
    public void A_single_section_cannot_make_an_endless_course()
    {
        Assert.Throws<ArgumentException>(() => new EndlessCourseRule(1, [1]));
    }
}
