using System.Globalization;
using Xunit.Abstractions;
using Zibor.Engine.Core;
using Zibor.Game.Levels;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Run;

/// <summary>
/// The ten days played by a bot with a person's limits (a reaction time after each move, a timing
/// spread on each press), every level of each day and several tries each. The hit rate of a day is
/// the share of the groups of dishes on the street the bot ran into: it rises from day to day, and
/// day one is nearly always cleared. ZIBOR_CURVE_RUNS sets the tries per level (3 unless told).
/// </summary>
public sealed class DifficultyCurveTests(ITestOutputHelper output)
{
    /// <summary>How far a day may fall below the day before it (noise of a finite number of tries).</summary>
    private const double DipMargin = 0.015;

    [Fact]
    public void The_hit_rate_rises_from_day_one_to_day_ten_and_day_one_is_nearly_always_cleared()
    {
        var tries = int.TryParse(Environment.GetEnvironmentVariable("ZIBOR_CURVE_RUNS"), CultureInfo.InvariantCulture, out var n) ? n : 3;
        var rates = new double[GameScenes.DayCount + 1];
        var cleared = new double[GameScenes.DayCount + 1];
        for (var day = 1; day <= GameScenes.DayCount; day++)
        {
            int hits = 0, obstacles = 0, runs = 0, clears = 0, hitRuns = 0;
            for (var level = 0; level < (day == 10 ? 11 : day + 5); level++)
            {
                for (var t = 0; t < tries; t++)
                {
                    // The same spread of presses on every day (one stream per level and try), so the
                    // days differ by their courses, not by the luck of the draw.
                    var (h, o) = Play(day, level, new Random((1000 * t) + level));
                    hits += h;
                    obstacles += o;
                    runs++;
                    clears += h < 3 ? 1 : 0; // a new game's three hearts
                    hitRuns += h > 0 ? 1 : 0;
                }
            }

            rates[day] = hits / (double)obstacles;
            cleared[day] = clears / (double)runs;
            output.WriteLine($"day {day,2}: {runs} runs, {obstacles / runs} dish groups a level; hit {rates[day]:P1} of the groups, in {hitRuns / (double)runs:P0} of the runs; cleared {cleared[day]:P0}");
        }

        Assert.True(cleared[1] >= 0.9, $"day one cleared in {cleared[1]:P0} of runs");
        for (var day = 2; day <= GameScenes.DayCount; day++)
        {
            Assert.True(rates[day] >= rates[day - 1] - DipMargin, $"day {day} ({rates[day]:P1}) is easier than day {day - 1} ({rates[day - 1]:P1})");
        }

        Assert.True(rates[10] > rates[1] + 0.04, "day ten is clearly harder than day one");
    }

    private static (int Hits, int Obstacles) Play(int day, int completed, Random random)
    {
        Zibor.Game.Lifetime.GameStatics.Reset();
        using var run = new RunFixture(GameScenes.CreateBuildList());
        run.Host.Start(0);
        using (run.Host.Runtime.BeginBatch())
        {
            LevelScene.AddGameController();
        }

        var record = GameController.instance!.GetSavedDayData(day);
        record.CurrentXLevel = completed;
        LevelManager.levelInPlay = "Day";
        var button = new GameObject("Day");
        LevelManager.levelinplayBTN = button.AddComponent<LevelBTN>(b =>
        {
            b.index = day;
            b.scrDayInfo = record;
        });
        GameObject.DontDestroyOnLoad(button);
        run.Host.Runtime.Scenes.Load(GameScenes.DayIndex(day));
        run.Host.Step(2);
        run.StartRun();

        // Hits are counted, not paid for: the run goes on to the end whatever happens.
        RunFixture.Hero.invincible = true;
        var bot = new HumanBot(run.Host, random, reaction: 0.28f, spread: 0.12f);
        var level = run.Host.ActiveScene;
        for (var i = 0; i < 60 * 120 && run.Host.ActiveScene == level && !GameController.finishedPlaying; i++)
        {
            RunFixture.Hero.invincible = true;
            bot.Step();
        }

        Assert.True(GameController.finishedPlaying, $"day {day} level {completed}: the bot reached the finish");
        var result = (bot.Hits, bot.Obstacles);
        Zibor.Game.Lifetime.GameStatics.Reset();
        return result;
    }
}
