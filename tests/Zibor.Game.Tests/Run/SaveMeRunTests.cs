/*
 * Plays one whole run the way a player does, by taps on the screen, from a hit with no heart to
 * the finish line. The constructor lists four scenes, of which only the last has content: food,
 * the save-me windows and a finish. The test then walks in order through hit, refused continue,
 * potion, accepted continue and finish, and each stage needs the state left by the one before.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Scenes;
using Zibor.Engine.UI;
using Zibor.Game.Economy;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Scenes;
using Zibor.Game.Tutorials;

namespace Zibor.Game.Tests.Run;

/// <summary>A player through the touch screen: hit with no heart, drink a potion in the save-me menu, continue, and reach the finish.</summary>
public sealed class SaveMeRunTests : IDisposable
{
    /// <summary>
    /// The hero runs towards negative x, so this distance is negated when the finish is placed, at
    /// x -45.
    /// </summary>
    private const float FinishAhead = 45f;
    private readonly FoodFixture _food;

    public SaveMeRunTests()
    {
        // The level is added fourth, so its build index is 3, the number the test starts.
        _food = new FoodFixture(new BuildList()
            .Add(GameScenes.Landing, static () => { })
            .Add(GameScenes.Menu, static () => { })
            .Add(GameScenes.LevelSelection, static () => { })
            .Add("level", static () =>
            {
                FoodFixture.BuildObjects(hearts: 0, new CoursePiece(CoursePieceKind.Food, 10f, 0f, Count: 2));
                SaveMeWindows.Build(GameObject.FindObjectOfType<LevelHudParts>()!, HudFixture.Pictures);
                var finish = LevelScene.CreateFinishLine(GameObject.Find("Main Camera")!);
                finish.Transform.Position = new Vector3(-FinishAhead, LevelParts.GroundTop, 0f);
            }));
    }

    public void Dispose()
    {
        _food.Dispose();
    }

    /// <summary>
    /// Single throws if no button or more than one fits, and the active check leaves out namesakes
    /// in closed windows.
    /// </summary>
    private static UIButton Button(string name) =>
        GameObject.FindObjectsOfType<UIButton>().Single(b => b.Name == name && b.GameObject.ActiveInHierarchy);

    /// <summary>
    /// Taps the middle of the button through the host's input, so a button that does not answer
    /// stays unanswered, as it would for a player.
    /// </summary>
    private void Tap(UIButton button) => _food.Run.Host.Tap(button.GetComponent<UIRect>()!.Rect.Center);

    [Fact]
    public void Hit_with_no_heart_drink_continue_and_finish()
    {
        var host = _food.Run.Host;
        host.Start(3);
        host.Step();

        // A player who has had the potion tutorial: every button of the menu answers.
        TutoMarks.Mark(TutoIngameController.tutoType.tutoPotionUse);
        LevelManager.levelInPlay = "Day ONE";
        _food.Run.StartRun();
        Assert.True(_food.RunUntilHit());
        var menu = DyingLogicImplementation.instance!.PotionSave!;
        Assert.True(menu.GameObject.ActiveInHierarchy);

        // Continue answers only after its delay; with no heart it just wiggles the potions.
        Tap(Button("Continue"));
        Assert.False(GameController.startedPlaying);
        host.RunFor(SaveMeWindows.AnswerDelay + 0.1f);
        Tap(Button("Continue"));
        host.Step();
        // Exactly one wiggle proves that the earlier tap, made before the delay had passed, did
        // nothing.
        Assert.All(menu.animBtnClick, w => Assert.Equal(1, w.wiggles));

        Tap(GameObject.FindObjectsOfType<PotionEquipButton>().Single(b => b.potionClassType == new PotionClass(WalletPotions.PotionType.redPotion, true)).GetComponent<UIButton>()!);
        Assert.Equal(0, WalletRedPotion.instance!.GetBalance().ToInt());
        Assert.Equal(FoodFixture.Slots, HearthController.instance!.hearthCount.ToInt());

        Tap(Button("Continue"));
        // The run does not resume on the tap itself, so frames are stepped until it does.
        Assert.True(host.RunUntil(() => GameController.startedPlaying, 60 * 10));
        Assert.False(RunFixture.Hero.canSave);
        Assert.True(host.RunUntil(() => GameObject.FindObjectOfType<OnFinishLineEnter>()!.finished, 60 * 10));
        Assert.False(RunFixture.Hero.isPlayerDead);
        // The refused taps log no continue event; only the accepted one counts.
        Assert.Equal(1, host.Runtime.Analytics.Events.Count(e => e.Kind == "design" && (string?)e["eventId"] == "Continue Playing Save"));
    }
}
