using Zibor.Engine.Core;
using Zibor.Game.Levels;
using Zibor.Game.Results;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Run;

/// <summary>A level of day one played end to end by a scripted player, as the game loads and ends it.</summary>
public sealed class FoodLevelTests : IDisposable
{
    private readonly RunFixture _run;

    public FoodLevelTests()
    {
        _run = new RunFixture(GameScenes.CreateBuildList());
    }

    public void Dispose()
    {
        _run.Dispose();
    }

    [Theory]
    [InlineData(0)] // the day's first level: dishes to jump and bags on the ground
    [InlineData(9)] // two sections: hanging dishes, a star, bags up high and a basket
    public void A_scripted_player_reaches_the_finish_and_the_level_result_is_what_he_collected(int completed)
    {
        // What the menus leave behind when they launch a level: the controller and the day in play.
        // The level's heart wallet starts a new game's 3 hearts.
        _run.Host.Start(0);
        using (_run.Host.Runtime.BeginBatch())
        {
            LevelScene.AddGameController();
        }

        var day = GameController.instance!.GetSavedDayData(1);
        day.CurrentXLevel = completed;
        LevelManager.levelInPlay = "Day ONE";
        var button = new GameObject("Day ONE");
        LevelManager.levelinplayBTN = button.AddComponent<LevelBTN>(b =>
        {
            b.index = 1;
            b.scrDayInfo = day;
        });
        GameObject.DontDestroyOnLoad(button);

        _run.Host.Runtime.Scenes.Load(GameScenes.DayIndex(1));
        _run.Host.Step(2);
        Assert.Equal(3, HearthController.instance!.hearthCount.ToInt());
        _run.StartRun();
        var pilot = new Autopilot(_run.Host);
        var level = _run.Host.ActiveScene;
        for (var i = 0; i < 60 * 200 && _run.Host.ActiveScene == level; i++)
        {
            pilot.Step();
        }

        // The level map opens with the result waiting for its recap window.
        _run.Host.Step();
        Assert.Equal(GameScenes.LevelSelection, _run.Host.ActiveScene.Name);
        Assert.True(LevelManager.instance!.RecapWindow!.ActiveSelf);
        Assert.Empty(pilot.Touched);
        var bags = pilot.Collected(ItemCounter.Type.bags);
        var baskets = pilot.Collected(ItemCounter.Type.sukhra);
        Assert.True(bags > 0);
        if (completed > 0)
        {
            Assert.Equal(pilot.PickupCount(ItemCounter.Type.sukhra), baskets);
            Assert.Equal(pilot.PickupCount(ItemCounter.Type.star), pilot.Collected(ItemCounter.Type.star));
        }

        var recap = LevelManager.recap;
        Assert.Equal(bags, recap.totalBagsCollected.ToInt());
        Assert.Equal((30 * pilot.Passed) + (60 * bags) + (200 * baskets), recap.totalScoreValue.ToInt());
        Assert.Equal(pilot.FoodCount, pilot.Passed);
        Assert.Equal(0, recap.totalUsedStars.ToInt());
        Assert.Equal(3, recap.hearthCount.ToInt());
        Assert.Equal(recap.totalScoreValue, recap.bestScoreValue);
        Assert.Equal(completed + 1, day.CurrentXLevel);

        // Nothing of the level runs on in the map.
        Assert.Null(PlatformerCharacter2D.instance);
        _run.Host.Step(60);
        Assert.Equal(GameScenes.LevelSelection, _run.Host.ActiveScene.Name);
    }
}
