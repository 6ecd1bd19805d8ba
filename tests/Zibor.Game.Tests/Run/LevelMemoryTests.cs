using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Input;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Scenes;
using Zibor.Game.Tutorials;

namespace Zibor.Game.Tests.Run;

/// <summary>
/// A whole level as the player meets it the first time (tutorials, pickups, the first slide, the
/// finish line), played by the demo player and drawn every frame: once a first game has played it,
/// a new game's frames from the tap to the finish line make nothing.
/// </summary>
public sealed class LevelMemoryTests
{
    /// <summary>Frames enough for any day's course; a level still running then is stuck.</summary>
    private const int MaxFrames = 60 * 120;

    /// <summary>When the star is used, a few seconds into the run.</summary>
    private const int StarAt = 300;

    [Theory]
    [InlineData(1, false, "english")]
    [InlineData(1, false, "arabic")] // shaped, right to left
    [InlineData(5, true, "english")] // the star too, its gauge filled as a potion fills it
    [InlineData(10, false, "french")]
    public void A_first_play_of_a_day_makes_nothing_from_the_tap_to_the_finish_line(int day, bool star, string language)
    {
        // The first game pays what the process makes once: code made ready, numbers' texts, sounds.
        Play(day, star, language);
        var (finished, made, frames) = Play(day, star, language);

        Assert.True(finished, $"day {day}: the demo player did not reach the finish line");
        Assert.Equal(0, made);
        Assert.True(frames > 600, $"day {day} ended after {frames} frames");
    }

    [Fact]
    public void The_star_tutorial_of_a_second_day_one_makes_nothing_from_the_tap_to_the_run_going_on()
    {
        PlayToTheStarTutorial();
        var (shown, made) = PlayToTheStarTutorial();

        Assert.True(shown, "the star tutorial did not show");
        Assert.Equal(0, made);
    }

    /// <summary>Day 1 with the jump learnt and the star not: the hero is held at the star's zone until the jump key uses the star.</summary>
    private static (bool Shown, long Made) PlayToTheStarTutorial()
    {
        using var run = new RunFixture(GameScenes.CreateBuildList());
        var host = run.Host;
        host.Preferences.SetInt(nameof(TutoIngameController.tutoType.tutoJump), 1);
        host.Runtime.Input.Source = new DemoPilot(host.Input);
        host.Runtime.Renderer = new DrawnFrames();
        host.Start(GameScenes.DayIndex(1));
        host.Step(31);
        var tutorial = GameObject.FindObjectOfType<StarTut>(includeInactive: true);
        Assert.NotNull(tutorial);

        long made = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Tap(new Vector2(960, 540));
        made += GC.GetAllocatedBytesForCurrentThread() - before;
        var frames = 0;
        while (!tutorial.IsShowing && frames++ < MaxFrames)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            made += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        if (!tutorial.IsShowing)
        {
            return (false, made);
        }

        // Held a moment, then the jump key uses the star and the run goes on (a few frames of it: the
        // first slide after the hold builds its collider's fixture anew, inside the physics world).
        before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(30);
        host.Input.HoldKey(Key.Space);
        host.Step();
        host.Input.ReleaseKey(Key.Space);
        host.Step(10);
        made += GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(tutorial.IsShowing);
        Assert.True(PlatformerCharacter2D.instance!.invincible);
        return (true, made);
    }

    private static (bool Finished, long Made, int Frames) Play(int day, bool star, string language)
    {
        using var run = new RunFixture(GameScenes.CreateBuildList());
        var host = run.Host;
        host.Preferences.SetString(DATADDOL.LanguagePreference, language);
        host.Runtime.Input.Source = new DemoPilot(host.Input);
        host.Runtime.Renderer = new DrawnFrames();
        host.Start(GameScenes.DayIndex(day));
        host.Step(31);
        Assert.Equal(language == "arabic", DATADDOL.IsArabic);

        var hero = PlatformerCharacter2D.instance!;
        var finish = GameObject.Find("FinishLine")!.Transform.Position.X;
        long made = 0;
        var frames = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Tap(new Vector2(960, 540));
        made += GC.GetAllocatedBytesForCurrentThread() - before;
        while (hero.Transform.Position.X > finish && frames++ < MaxFrames)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            if (star && frames == StarAt && GameController.instance?.strBtn is StarBtn button)
            {
                button.SetJaugeToNormalPotion();
                GameController.instance.UseStar();
                Assert.True(hero.invincible);
            }

            host.Step();
            made += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return (frames < MaxFrames, made, frames);
    }

    /// <summary>The desktop's world and UI drawing, into a list nothing shows.</summary>
    private sealed class DrawnFrames : IFrameRenderer
    {
        private readonly DrawList _list = new();
        private readonly ApproximateTextMeasurer _measurer = new();

        public void DrawFrame(GameRuntime runtime)
        {
            WorldRenderer.Build(runtime, _list);
            UIRenderer.Build(runtime, _list, _measurer);
        }
    }
}
