using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Scenes;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Run;

/// <summary>The finish line: the night, the 5 s that still count, the level result and the level map; once, and never for a dead hero.</summary>
public sealed class FoodFinishTests : IDisposable
{
    private const float FinishAhead = 20f;
    private readonly FoodFixture _food;
    private int _selectionLoads;

    public FoodFinishTests() => _food = new FoodFixture(new BuildList()
        .Add(GameScenes.Landing, static () => { })
        .Add(GameScenes.Menu, static () => { })
        .Add(GameScenes.LevelSelection, () => _selectionLoads++)
        .Add("level", static () =>
        {
            // A bag on the ground 10 units beyond the line: the hero reaches it in the 5 s after crossing.
            FoodFixture.BuildObjects(hearts: 2, new CoursePiece(CoursePieceKind.Bag, FinishAhead - FoodFixture.SectionStart + 10f, 0f));
            var finish = LevelScene.CreateFinishLine(GameObject.Find("Main Camera")!);
            finish.Transform.Position = new Vector3(-FinishAhead, LevelParts.GroundTop, 0f);
        }));

    public void Dispose() => _food.Dispose();

    private static OnFinishLineEnter Finish => GameObject.FindObjectOfType<OnFinishLineEnter>()!;

    /// <summary>How many level results were built (each one reports its used stars).</summary>
    private int Results => _food.Run.Host.Runtime.Analytics.Events.Count(e => e.Kind == "design" && (string?)e["eventId"] == "UsedStars");

    /// <summary>The record of the day in play, day one, as the level map would have chosen it.</summary>
    private ScoreLevelCalculator _day = null!;

    private void StartLevel()
    {
        _food.Run.Host.Start(3);
        _food.Run.Host.Step();
        _day = GameController.instance!.GetSavedDayData(1);
        LevelManager.levelInPlay = "Day ONE";
        LevelManager.levelinplayBTN = new GameObject("Day ONE").AddComponent<LevelBTN>(b =>
        {
            b.index = 1;
            b.dayname = "Day ONE";
            b.scrDayInfo = _day;
        });
        _food.Run.StartRun();
    }

    private bool RunToTheLine() => _food.Run.Host.RunUntil(() => Finish.finished, 60 * 5);

    [Fact]
    public void Crossing_brings_the_night_and_5_s_later_hands_over_what_was_collected_until_then_and_loads_the_level_map()
    {
        StartLevel();
        FoodFixture.Score.scoreVal = new Zibor.Game.Core.EncryptedValue(500);
        var sky = Finish.skyNight!;
        Assert.True(RunToTheLine());

        Assert.True(GameController.finishedPlaying);
        Assert.True(sky.skyNight!.ActiveSelf && sky.moon!.ActiveSelf);
        Assert.Equal(0, FoodFixture.Bags.itemBagsCount.ToInt());
        _food.Run.Host.RunFor(OnFinishLineEnter.EndDelay - 0.1f);
        Assert.Equal(1, FoodFixture.Bags.itemBagsCount.ToInt()); // picked up after the line
        Assert.Equal(RecapLevel.zero, LevelManager.recap);
        Assert.Equal(0, _selectionLoads);
        Assert.Equal(0, _day.CurrentXLevel);

        _food.Run.Host.RunFor(0.2f);
        Assert.Equal(1, _day.CurrentXLevel);
        Assert.Equal(1, _selectionLoads);
        Assert.Equal(GameScenes.LevelSelectionIndex, _food.Run.Host.ActiveScene.BuildIndex);
        var recap = LevelManager.recap;
        Assert.Equal(560, recap.totalScoreValue.ToInt());
        Assert.Equal(1, recap.totalBagsCollected.ToInt());
        Assert.Equal(0, recap.totalUsedStars.ToInt());
        Assert.Equal(2, recap.hearthCount.ToInt());
        Assert.Equal(1, Results);

        // Kept in the store too, with the day's new level count, for a game closed before the recap's collect.
        var kept = PendingRecap.Load()!;
        Assert.Equal((1, "Day ONE", 560, 1, 1), (kept.day, kept.dayName, kept.score, kept.bags, kept.xLevel));
    }

    [Fact]
    public void The_level_is_finished_once_however_many_times_the_line_is_entered()
    {
        StartLevel();
        Assert.True(RunToTheLine());
        _food.Run.Host.RunFor(0.5f);

        // Back before the line and across it again, well within the 5 s.
        RunFixture.Hero.m_Body!.Position = new Vector2(-FinishAhead + 3f, RunFixture.StandingY);
        _food.Run.Host.RunFor(1f);
        Assert.True(RunFixture.Hero.Transform.Position.X < -FinishAhead - 3f);
        _food.Run.Host.RunFor(OnFinishLineEnter.EndDelay);

        Assert.Equal(1, _day.CurrentXLevel);
        Assert.Equal(1, Results);
        Assert.Equal(1, _selectionLoads);
    }

    [Theory]
    [InlineData(false)] // dead before the line, his body carried across it
    [InlineData(true)] // alive at the line, dead before the level ends
    public void A_dead_hero_does_not_finish(bool crossesAlive)
    {
        StartLevel();
        var hero = RunFixture.Hero;
        hero.DeathVelocity = new Vector2(-10f, 0f);
        if (crossesAlive)
        {
            Assert.True(RunToTheLine());
            _food.Run.Host.RunFor(1f);
            hero.KillPlayer();
        }
        else
        {
            // Our dead hero's body is kinematic and would pass the still line unseen; a body left
            // falling and sliding (as a death push may leave it) meets it.
            hero.KillPlayer();
            hero.m_Body!.BodyType = Zibor.Engine.Physics.RigidbodyType2D.Dynamic;
            _food.Run.Host.RunFor(3f);
            Assert.True(hero.Transform.Position.X < -FinishAhead - 5f);
            Assert.False(Finish.finished);
            Assert.False(Finish.skyNight!.skyNight!.ActiveSelf);
        }

        _food.Run.Host.RunFor(OnFinishLineEnter.EndDelay + 1f);
        Assert.Equal(0, _day.CurrentXLevel);
        Assert.Equal(0, Results);
        Assert.Equal(0, _selectionLoads);
        Assert.Equal(RecapLevel.zero, LevelManager.recap);
    }
}
