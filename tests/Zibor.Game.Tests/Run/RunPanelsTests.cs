/*
 * Drives the start prompt and the save-me window in day one's real level, with the host stepping
 * frames by hand. The constructor marks the tutorials as done, starts the level and steps it, so
 * the panels exist before a test looks at them. One test goes through touch input until the run
 * starts; the other sets score, bags and hearts directly, opens the window and reads what it shows
 * after a frame.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Scenes;
using Zibor.Game.Tutorials;

namespace Zibor.Game.Tests.Run;

/// <summary>The start prompt and the death windows' score line and Continue, in day one's level.</summary>
public sealed class RunPanelsTests : IDisposable
{
    private readonly RunFixture _run = new(GameScenes.CreateBuildList());

    public RunPanelsTests()
    {
        // A player past the first plays: no tutorial asks for the first tap in the prompt's place.
        foreach (var done in new[] { TutoIngameController.tutoType.tutoJump, TutoIngameController.tutoType.tutoSlide, TutoIngameController.tutoType.avoidAllTheFood, TutoIngameController.tutoType.tutoStar, TutoIngameController.tutoType.tutoPotionUse })
        {
            TutoMarks.Mark(done);
        }

        _run.Host.Start(GameScenes.DayIndex(1));
        _run.Host.Step(2);
    }

    public void Dispose() => _run.Dispose();

    private static StartPrompt Prompt => GameObject.FindObjectOfType<StartPrompt>()!;

    [Fact]
    public void The_prompt_waits_for_the_first_tap_worded_for_the_input_in_use()
    {
        Assert.True(Prompt.panel!.ActiveSelf);
        // The first check ties the prompt to its key; the next pins the English wording itself.
        Assert.Equal(DATADDOL.Text(StartPrompt.KeysKey), Prompt.text!.Text);
        Assert.Equal("Tap or press Space to start", Prompt.text.Text);

        // A finger on a touchscreen: the prompt speaks of tapping only, and goes once the tap ends.
        _run.Host.Input.BeginTouch(12, RunFixture.Middle);
        _run.Host.Step();
        Assert.Equal(DATADDOL.Text(StartPrompt.TouchKey), Prompt.text.Text);
        _run.Host.Input.EndTouch(12);
        _run.Host.Step(2);
        Assert.True(GameController.startedPlaying);
        Assert.False(Prompt.panel.ActiveSelf);
    }

    [Fact]
    public void The_save_me_window_shows_the_score_and_bags_and_a_continue_that_needs_a_heart()
    {
        ScoreLevel.instance!.IncreaseScore(new EncryptedValue(420));
        GameObject.FindObjectOfType<ItemCounter>()!.Add(7, ItemCounter.Type.bags);
        var hearts = HearthController.instance!;
        // The level may start with hearts, so they are spent one by one; the loop relies on
        // GetLife lowering the count.
        while (hearts.hearthCount > 0)
        {
            hearts.GetLife();
        }

        // The window is opened directly through its parent, with no hit, so only its display is
        // under test.
        var window = GameObject.Find("SaveMeWindows")!.Transform.Find("SaveMeWindow")!.GameObject;
        window.SetActive(true);
        _run.Host.Step();
        var stats = window.GetComponentsInChildren<LevelStatsLine>()[0].text!.Text;
        // The score is padded to six digits: 420 reads 000420.
        Assert.Contains("000420", stats, StringComparison.Ordinal);
        Assert.Contains("7", stats, StringComparison.Ordinal);
        var state = window.GetComponentsInChildren<ContinueState>()[0];
        Assert.True(state.reason!.GameObject.ActiveSelf);
        Assert.NotEqual(Zibor.Engine.Rendering.Color.White, state.face!.Color);

        // One heart is enough to flip both signs at the next frame: the reason hides and the face
        // returns to plain white.
        hearts.hearthCount = new EncryptedValue(1);
        _run.Host.Step();
        Assert.False(state.reason.GameObject.ActiveSelf);
        Assert.Equal(Zibor.Engine.Rendering.Color.White, state.face.Color);
    }
}
