/*
 * Checks the course files in three ways: broken text must be reported with its file and field, the
 * shipped data must follow the rules for spacing and rising difficulty, and each section that a
 * day uses must be playable. The first kind passes text straight to the parsers or writes a
 * temporary folder; the others read the shipped folder. For the last, the autopilot runs the hero
 * through one section at a time.
 */
using System.Numerics;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Run;

public sealed class CourseDataTests
{
    /// <summary>
    /// Shared by the tests and by SectionNames, which supplies the cases of the run-through theory.
    /// </summary>
    private static readonly CourseLibrary Shipped = new(CourseLibrary.DefaultFolder);

    /// <summary>
    /// An empty field stands for a fault in the file as a whole. Otherwise the field is a path with
    /// a zero-based index, so pieces[1].kind is the second piece, reported although the first one
    /// is sound.
    /// </summary>
    [Theory]
    [InlineData("{\"length\": 50, \"pieces\": [", "", "not valid JSON")]
    [InlineData("[]", "", "must be a JSON object")]
    [InlineData("{\"pieces\": []}", "length", "is missing")]
    [InlineData("{\"length\": \"long\", \"pieces\": []}", "length", "must be a number, not a text")]
    [InlineData("{\"length\": -5, \"pieces\": []}", "length", "above 0")]
    [InlineData("{\"length\": 50, \"pieces\": [], \"colour\": 1}", "colour", "is not a field here")]
    [InlineData("{\"length\": 50, \"pieces\": [{\"kind\": \"food\", \"x\": 10}, {\"kind\": \"cake\", \"x\": 5}]}", "pieces[1].kind", "'cake' is not a piece kind")]
    [InlineData("{\"length\": 50, \"pieces\": [{\"kind\": \"food\"}]}", "pieces[0].x", "is missing")]
    [InlineData("{\"length\": 50, \"pieces\": [{\"kind\": \"food\", \"x\": 60}]}", "pieces[0].x", "within the section")]
    [InlineData("{\"length\": 50, \"pieces\": [{\"kind\": \"food\", \"x\": 6, \"hangin\": true}]}", "pieces[0].hangin", "is not a field here")]
    [InlineData("{\"length\": 50, \"pieces\": [{\"kind\": \"food\", \"x\": 6, \"hanging\": \"yes\"}]}", "pieces[0].hanging", "true or false")]
    [InlineData("{\"length\": 50, \"pieces\": [{\"kind\": \"bag\", \"x\": 6, \"count\": 2.5}]}", "pieces[0].count", "whole number")]
    [InlineData("{\"length\": 50, \"pieces\": [{\"kind\": \"star\", \"x\": 6, \"y\": 40}]}", "pieces[0].y", "height from 0")]
    [InlineData("{\"length\": 50, \"pieces\": [{\"kind\": \"platform\", \"x\": 6, \"y\": 2}]}", "pieces[0].width", "is missing")]
    [InlineData("{\"length\": 50, \"pieces\": [{\"kind\": \"platform\", \"x\": 6, \"y\": 0.2, \"width\": 4}]}", "pieces[0].y", "at least 0.5")]
    [InlineData("{\"length\": 50, \"pieces\": [{\"kind\": \"spring\", \"x\": 6, \"force\": 0}]}", "pieces[0].force", "above 0")]
    [InlineData("{\"length\": 50, \"pieces\": [{\"kind\": \"spring\", \"x\": 6, \"force\": 900, \"y\": 1}]}", "pieces[0].y", "is not a field here")]
    public void A_damaged_section_file_names_the_file_and_the_field(string json, string field, string problem)
    {
        var e = Assert.Throws<CourseDataException>(() => CourseLibrary.ParseSection("s", "s.json", json));
        Assert.Equal("s.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        // The message leaves the field part out when there is none: "s.json: " against "s.json:
        // length: ".
        Assert.StartsWith(field.Length == 0 ? "s.json: " : $"s.json: {field}: ", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The fourth row has a valid day 1 and fails only because day 2 has no list, so a day list
    /// must be complete. The third shows that a name containing a path is refused, with the index
    /// of the bad entry.
    /// </summary>
    [Theory]
    [InlineData("{\"days\": {\"1\": []}}", "days.1", "non-empty list")]
    [InlineData("{\"days\": {\"0\": [\"a\"]}}", "days.0", "not a day")]
    [InlineData("{\"days\": {\"1\": [\"a\", \"../secret\"]}}", "days.1[1]", "section name")]
    [InlineData("{\"days\": {\"1\": [\"a\"]}}", "days", "no list for day 2")]
    [InlineData("{\"day\": {}}", "day", "is not a field here")]
    public void A_damaged_day_list_names_the_field(string json, string field, string problem)
    {
        var e = Assert.Throws<CourseDataException>(() => CourseLibrary.ParseDays("days.json", json));
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_section_a_day_names_that_has_no_file_is_reported_with_its_file_name()
    {
        var folder = Directory.CreateTempSubdirectory("courses");
        try
        {
            // All ten days are listed, because an incomplete list would be refused before any
            // section is looked for. Only day 3 names a section without a file.
            var days = string.Join(", ", Enumerable.Range(1, 10).Select(d => $"\"{d}\": [\"{(d == 3 ? "missing" : "here")}\"]"));
            File.WriteAllText(Path.Combine(folder.FullName, "days.json"), $"{{\"days\": {{{days}}}}}");
            File.WriteAllText(Path.Combine(folder.FullName, "here.json"), "{\"length\": 10, \"pieces\": []}");
            var library = new CourseLibrary(folder.FullName);

            // Day 2 loads from the same library, so a missing file is reported only when a day
            // that needs it is loaded.
            Assert.Single(library.LoadDay(2));
            var e = Assert.Throws<CourseDataException>(() => library.LoadDay(3));
            Assert.Equal("missing.json", e.File);
            Assert.Contains("cannot be read", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_shipped_courses_give_every_day_its_sections_and_the_days_get_harder()
    {
        var days = Shipped.LoadDays();
        Assert.Equal(Enumerable.Range(1, 10), days.Keys.Order());
        var sections = days.Values.SelectMany(v => v).Distinct().ToList();
        Assert.True(sections.Count >= 8, $"{sections.Count} section templates");

        // Starting from zero means that day 1 needs at least one obstacle as well.
        var previous = 0.0;
        for (var day = 1; day <= 10; day++)
        {
            var list = Shipped.LoadDay(day);
            // Day 1 needs at least 6 sections and day 9 at least 14, while day 10 needs 11.
            Assert.True(list.Count >= (day == 10 ? 11 : day + 5), $"day {day} has {list.Count} sections"); // one per level until the day is finished
            // A plain average over the day's sections, so a short section weighs as much as a long
            // one. With length 50, two standing dishes and one hanging dish give (2 + 2) × 100 /
            // 50 = 8. Each day must be strictly above the one before.
            var difficulty = list.Average(Obstacles);
            Assert.True(difficulty > previous, $"day {day} ({difficulty:0.00} per 100 units) is not harder than the day before ({previous:0.00})");
            previous = difficulty;
        }
    }

    /// <summary>What stands in the hero's way per 100 units: dishes, platforms and springs, a hanging dish twice.</summary>
    private static double Obstacles(CourseSection s) =>
        s.Pieces.Sum(p => p.Kind switch
        {
            CoursePieceKind.Food => p.Count + (p.Hanging ? 1 : 0),
            CoursePieceKind.Platform or CoursePieceKind.Spring => 1,
            _ => 0,
        }) * 100.0 / s.Length;

    /// <summary>
    /// Every section file shipped (used by a day or not) reads without error and keeps the format's
    /// rule: obstacles that each need their own jump or slide are at least 10 units apart.
    /// </summary>
    [Fact]
    public void Every_shipped_section_file_reads_and_keeps_obstacles_ten_units_apart()
    {
        // The day list lives in the same folder but is no section, so it is left out by name.
        var files = Directory.GetFiles(CourseLibrary.DefaultFolder, "*.json").Select(Path.GetFileNameWithoutExtension).Where(n => n != "days").ToList();
        Assert.NotEmpty(files);
        var used = Shipped.LoadDays().Values.SelectMany(v => v).ToHashSet();
        foreach (var name in files)
        {
            // A section file that no day names fails here, so a new file must be added to the day
            // list too.
            Assert.Contains(name!, used);
            var section = Shipped.LoadSection(name!);
            // Takes hanging dishes, dishes at ground height and springs. Platforms and standing
            // dishes above the ground are left out. A row counts as one obstacle reaching to its
            // last dish: three dishes end two item spacings after the first.
            var obstacles = section.Pieces
                .Where(p => (p.Kind == CoursePieceKind.Food && (p.Hanging || p.Y == 0)) || p.Kind == CoursePieceKind.Spring)
                .Select(p => (Start: p.X, End: p.X + (p.Kind == CoursePieceKind.Food ? (p.Count - 1) * CourseBuilder.ItemSpacing : 0f)))
                .OrderBy(o => o.Start)
                .ToList();
            for (var i = 1; i < obstacles.Count; i++)
            {
                // Measured from the end of one obstacle to the start of the next, in order of
                // start. The small tolerance below absorbs float rounding.
                var gap = obstacles[i].Start - obstacles[i - 1].End;
                Assert.True(gap >= 10f - 1e-3f, $"{name}: obstacles at {obstacles[i - 1].Start} and {obstacles[i].Start} are {gap:0.0} apart");
            }
        }
    }

    /// <summary>
    /// Gives each section name once, in sorted order, however many days share it, so that every
    /// section becomes a test case of its own.
    /// </summary>
    public static TheoryData<string> SectionNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Shipped.LoadDays().Values.SelectMany(v => v).Distinct().Order())
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SectionNames))]
    public void Every_shipped_section_can_be_run_through_without_touching_a_dish(string name)
    {
        using var run = new RunFixture();
        var section = Shipped.LoadSection(name);
        // The section begins 10 units ahead of the hero, who runs towards negative X. It is built
        // along with the level, before the autopilot is created, because the autopilot gathers the
        // food items in its constructor.
        run.BuildFlatLevel(more: () =>
            CourseBuilder.BuildSection(section, new CourseArt([])).Transform.Position = new Vector3(LevelParts.HeroStartX - 10f, LevelParts.GroundTop, 0f));
        run.StartRun();
        var pilot = new Autopilot(run.Host);
        Assert.True(pilot.FoodCount > 0);

        // Course positions are negated X values, so they grow as the hero runs. The section's far
        // end lies at 10 + length - HeroStartX.
        var end = -(LevelParts.HeroStartX - 10f - section.Length);
        // Stops 5 units past the end, or after 2400 steps if the hero is stuck or dead, so that a
        // failing section cannot hang the test.
        for (var i = 0; i < 60 * 40 && -PlatformerHero.Transform.Position.X < end + 5f; i++)
        {
            pilot.Step();
        }

        // Adding HeroStartX - 10 turns a touched dish's course position back into the x written in
        // the section file, which makes the message usable for finding the piece.
        Assert.True(-PlatformerHero.Transform.Position.X >= end + 5f, $"the hero did not get through: he touched the dishes at {string.Join(", ", pilot.Touched.Select(t => (t + LevelParts.HeroStartX - 10f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} of the section, and stopped at {-PlatformerHero.Transform.Position.X - end + section.Length:0.0} (dead: {PlatformerHero.isPlayerDead})");
        Assert.Empty(pilot.Touched);
        // A section that gives the autopilot nothing to jump for fails here, even if the hero gets
        // through untouched.
        Assert.True(pilot.Jumps > 0);
    }

    private static Zibor.Game.Run.PlatformerCharacter2D PlatformerHero => Zibor.Game.Run.PlatformerCharacter2D.instance!;
}
