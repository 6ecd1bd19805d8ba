/*
 * Plays the first level headlessly with simulated taps and keys, and checks what the tutorial
 * overlay, the star tutorial and the potion buttons do and which tutorials end up marked as
 * learnt. Marks are stored as 1 under the name of the enum member. A launch disposes the previous
 * runtime but keeps the store, so marks from one launch decide what the next one teaches. The
 * tests then advance frames until an expected state appears or a frame limit runs out.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Storage;
using Zibor.Engine.UI;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Scenes;
using Zibor.Game.Tests.Run;
using Zibor.Game.Tutorials;
using Zibor.Game.Widgets;
using static Zibor.Game.Tutorials.TutoIngameController;

namespace Zibor.Game.Tests.Tutorials;

/// <summary>The first day's tutorials in the real level scene, over a store that outlives each runtime as the saves outlive the game.</summary>
public sealed class InRunTutorialTests : IDisposable
{
    private readonly MemoryPreferences _store = new();
    private RunFixture? _run;

    public void Dispose() => _run?.Dispose();

    /// <summary>
    /// Starts the given day and returns after one frame. The menu state is set between the scene's
    /// start and that frame, so the overlay already finds the window open on its first update.
    /// Objects held from an earlier launch belong to a disposed runtime and must be looked up
    /// again.
    /// </summary>
    private RunFixture Launch(int day = 1, bool menuOpen = false)
    {
        // A new runtime over the same store: the game started again.
        _run?.Dispose();
        _run = new RunFixture(GameScenes.CreateBuildList(), _store);
        _run.Host.Start(GameScenes.DayIndex(day));
        if (menuOpen)
        {
            EnumContainerScript.menuState = EnumContainerScript.InGameMenuState.active;
        }

        _run.Host.Step();
        return _run;
    }

    /// <summary>
    /// Inactive objects are included because the overlay deactivates itself when it is done, and
    /// the tests still read it then.
    /// </summary>
    private static TutoIngameController Overlay => GameObject.FindObjectOfType<TutoIngameController>(includeInactive: true)!;

    private static float Alpha(GameObject go) => go.GetComponent<CanvasGroup>()!.Alpha;

    private static string Shown => Overlay.textTuto!.Text;

    private static List<UIButton> RunPotionButtons()
    {
        var buttons = GameObject.FindObjectsOfType<TutoBtnDisalble>().Select(d => d.GetComponent<UIButton>()!).ToList();
        // The count also guards the callers: Assert.All over an empty list would pass without
        // checking anything.
        Assert.Equal(3, buttons.Count);
        return buttons;
    }

    /// <summary>
    /// A missing key reads as 0, so a tutorial that was never taught counts as not learnt.
    /// </summary>
    private bool Marked(tutoType type) => _store.GetInt(type.ToString(), 0) == 1;

    [Fact]
    public void First_play_asks_for_the_tap_then_teaches_the_jump_once_and_the_next_play_teaches_the_follow_up()
    {
        var host = Launch().Host;
        var overlay = Overlay;
        Assert.Equal(tutoType.tutoJump, overlay.parentTUtType);
        Assert.Equal(0f, Alpha(overlay.GameObject));

        host.RunFor(1.2f);
        Assert.Equal(1f, Alpha(overlay.GameObject));
        Assert.Equal(DATADDOL.Text("TapToStart"), Shown);
        Assert.Equal(TutoHand.Tap, overlay.anim!.Gesture);
        Assert.True(TutoIngameController.AnyShowsTapToStart());

        // The first tap starts the run and dismisses the request.
        host.Tap(RunFixture.Middle);
        Assert.True(GameController.startedPlaying);
        Assert.True(overlay.tutoHided);
        Assert.False(TutoIngameController.AnyShowsTapToStart());
        Assert.True(host.RunUntil(() => overlay.anim.Gesture is null, 60));

        // The jump step follows, with the tapping hand; it is not dismissed by taps.
        Assert.True(host.RunUntil(() => Shown == DATADDOL.Text("TutoJump") && !overlay.tutoHided, 120));
        Assert.Equal(TutoHand.Tap, overlay.anim.Gesture);
        // Showing the step is not enough; the mark is written only once the step has finished.
        Assert.False(Marked(tutoType.tutoJump));
        host.Tap(RunFixture.Middle);
        Assert.False(overlay.tutoHided);

        // The zone before the first dish says when.
        Assert.True(host.RunUntil(() => Shown == DATADDOL.Text("TutoNowJump"), 60 * 5));

        // The step hides by itself, the jump is learnt, the overlay goes.
        Assert.True(host.RunUntil(() => !overlay.GameObject.ActiveSelf, 60 * 8));
        Assert.True(Marked(tutoType.tutoJump));
        Assert.False(Marked(tutoType.avoidAllTheFood));

        // A zone reached after that changes nothing.
        overlay.OnTrigEnt(RunFixture.Hero.GetComponent<Engine.Physics.Collider2D>()!);
        // The overlay is inactive by now and the handler is called directly, so the old text
        // staying in place shows that the call was ignored.
        Assert.Equal(DATADDOL.Text("TutoNowJump"), Shown);

        // The next launches: the jump stays learnt, the follow-ups are taught in turn, the slide with the swiping hand.
        (tutoType Type, string Text, string Gesture)[] followUps =
        [
            (tutoType.tutoSlide, "TutoSlide", TutoHand.Slide),
            (tutoType.avoidAllTheFood, "TutoAvoidFood", TutoHand.Tap),
        ];
        // The order matters: the slide mark saved by the first pass is what makes the second pass
        // teach avoiding the food.
        foreach (var (type, text, gesture) in followUps)
        {
            host = Launch().Host;
            Assert.Equal(type, Overlay.tut);
            // The parent type stays on the jump while tut moves on to the follow-up.
            Assert.Equal(tutoType.tutoJump, Overlay.parentTUtType);
            host.RunFor(1.2f);
            Assert.Equal(DATADDOL.Text("TapToStart"), Shown);
            host.Tap(RunFixture.Middle);
            Assert.True(host.RunUntil(() => Shown == DATADDOL.Text(text) && !Overlay.tutoHided, 120));
            Assert.Equal(gesture, Overlay.anim!.Gesture);
            if (type == tutoType.tutoSlide)
            {
                // The hand is placed through its parent object, so that is the position to
                // compare.
                Assert.Equal(Overlay.tutSlidePosition, UIRect.Of(Overlay.anim.Transform.Parent!.GameObject).AnchoredPosition);
            }

            Assert.True(host.RunUntil(() => !Overlay.GameObject.ActiveSelf, 60 * 8));
            Assert.True(Marked(type));
        }

    }

    [Fact]
    public void With_every_tutorial_learnt_the_tap_is_asked_again_only_after_three_idle_seconds_and_nothing_follows()
    {
        _store.SetInt("tutoJump", 1);
        _store.SetInt("tutoSlide", 1);
        _store.SetInt("avoidAllTheFood", 1);
        var host = Launch().Host;
        var overlay = Overlay;
        // Stops 0.2 seconds before the idle wait ends; the following 1.2 seconds reach one second
        // past it, which leaves time for the fade.
        host.RunFor(TutoIngameController.IdleWait - 0.2f);
        Assert.Equal(0f, Alpha(overlay.GameObject));
        Assert.False(TutoIngameController.AnyShowsTapToStart());
        host.RunFor(1.2f);
        Assert.Equal(1f, Alpha(overlay.GameObject));
        Assert.Equal(DATADDOL.Text("TapToStart"), Shown);

        host.Tap(RunFixture.Middle);
        Assert.True(host.RunUntil(() => !overlay.GameObject.ActiveSelf, 120));
        // Exactly the three marks stored above: dismissing the request must not mark the star or
        // potion tutorial.
        Assert.Equal([tutoType.tutoJump, tutoType.tutoSlide, tutoType.avoidAllTheFood], Enum.GetValues<tutoType>().Where(Marked));

        // Started within the wait: the overlay just goes.
        host = Launch().Host;
        host.Tap(RunFixture.Middle);
        // Runs beyond the moment at which an idle player would have been asked, so a late request
        // would be noticed.
        host.RunFor(TutoIngameController.IdleWait + 0.5f);
        Assert.False(Overlay.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_before_the_request_has_faded_in_starts_the_run_and_the_request_goes_once_shown()
    {
        var host = Launch().Host;
        // Comes one frame after launch, while the overlay is still transparent.
        host.Tap(RunFixture.Middle);
        Assert.True(GameController.startedPlaying);
        // The limit is longer than elsewhere because the request must first appear and go before
        // the jump step can follow.
        Assert.True(host.RunUntil(() => Shown == DATADDOL.Text("TutoJump") && !Overlay.tutoHided, 180));
        Assert.False(TutoIngameController.AnyShowsTapToStart());
    }

    [Fact]
    public void While_a_menu_window_is_open_the_overlay_waits_and_taps_do_not_dismiss_it()
    {
        var host = Launch(menuOpen: true).Host;
        var overlay = Overlay;
        // Longer than the 1.2 seconds in which the request normally appears, so a zero alpha means
        // it is waiting.
        host.RunFor(2f);
        Assert.Equal(0f, Alpha(overlay.GameObject));

        EnumContainerScript.menuState = EnumContainerScript.InGameMenuState.inActive;
        host.RunFor(1.2f);
        Assert.False(overlay.tutoHided);

        // A menu opened over the shown request: the tap is the menu's.
        EnumContainerScript.menuState = EnumContainerScript.InGameMenuState.active;
        host.Tap(RunFixture.Middle);
        Assert.False(overlay.tutoHided);
        Assert.False(GameController.startedPlaying);
        EnumContainerScript.menuState = EnumContainerScript.InGameMenuState.inActive;
        host.Tap(RunFixture.Middle);
        Assert.True(overlay.tutoHided);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_star_tutorial_holds_the_hero_at_its_zone_until_the_star_is_used_then_he_runs_on(bool withTheKey)
    {
        // With these three learnt and the star not, the level contains the star zone; with no
        // marks at all it has none.
        _store.SetInt("tutoJump", 1);
        _store.SetInt("tutoSlide", 1);
        _store.SetInt("avoidAllTheFood", 1);
        var host = Launch().Host;
        var star = GameObject.FindObjectOfType<StarTut>()!;
        Assert.NotNull(GameObject.FindObjectOfType<OnTriggerTutoEnter>());
        host.Tap(RunFixture.Middle);
        Assert.True(host.RunUntil(() => star.IsShowing, 60 * 15));

        var hero = RunFixture.Hero;
        // Kept for an exact comparison later, which works on floats because the held body is not
        // simulated.
        var x = hero.Transform.Position.X;
        Assert.InRange(x, TutorialParts.StarZoneX - 1f, TutorialParts.StarZoneX + 1.5f);
        Assert.True(GameController.instance!.canUseStar);
        Assert.True(star.handTut!.Transform.Parent!.GameObject.ActiveSelf);
        // This search skips inactive objects, so it shows only that the zone is no longer active
        // once it has been reached.
        Assert.Null(GameObject.FindObjectOfType<OnTriggerTutoEnter>());

        // A tap elsewhere (and time) does not move him.
        host.Tap(RunFixture.Middle);
        host.RunFor(1.5f);
        Assert.Equal(x, hero.Transform.Position.X);
        Assert.False(hero.GetComponent<Engine.Physics.Rigidbody2D>()!.Simulated);
        Assert.False(Marked(tutoType.tutoStar));

        // The star button, or on the desktop the jump key.
        var button = GameController.instance.strBtn as StarBtn;
        // Both inputs must lead to the same results below: tutorial closed, mark saved, star in
        // use.
        if (withTheKey)
        {
            host.PressKey(Zibor.Engine.Input.Key.Space);
        }
        else
        {
            host.Tap(UIRect.Of(button!.btn!.GameObject).Rect.Center);
        }

        Assert.False(star.IsShowing);
        Assert.True(Marked(tutoType.tutoStar));
        Assert.True(button!.isInUse);
        host.RunFor(0.5f);
        // The hero runs toward smaller x, so moving on lowers the value: over 3 units in half a
        // second, faster than 6 units a second.
        Assert.True(hero.Transform.Position.X < x - 3f);

        // Learnt: the next launch has no star zone.
        Launch();
        // Here inactive objects are searched too, so the zone must be missing from the level, not
        // just switched off.
        Assert.Null(GameObject.FindObjectOfType<OnTriggerTutoEnter>(includeInactive: true));
    }

    [Fact]
    public void Show_the_tutorials_again_clears_the_marks_and_the_first_play_is_taught_again()
    {
        _store.SetInt("tutoJump", 1);
        _store.SetInt("tutoSlide", 1);
        _store.SetInt("avoidAllTheFood", 1);
        _store.SetInt("tutoStar", 1);
        _store.SetInt("tutoPotionUse", 1);
        var host = Launch().Host;
        host.RunFor(1f);
        // The state to be undone: with the potion tutorial marked, the run's potion buttons can be
        // pressed.
        Assert.All(RunPotionButtons(), b => Assert.True(b.Interactable));
        var canvas = new GameObject("Settings");
        canvas.AddComponent<Canvas>();
        // The row is built on a canvas made by hand, which is stretched before the row's button is
        // tapped at its centre.
        UIRect.Of(canvas).Stretch();
        var row = TutorialSettingsParts.BuildShowAgainRow(canvas.Transform, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(600f, 100f));
        host.Step();
        Assert.True(row.button!.Interactable);
        host.Tap(UIRect.Of(row.button.GameObject).Rect.Center);
        Assert.False(TutoMarks.AnyDone());
        // Once the marks are gone there is nothing left to clear, so the button locks and the
        // confirmation appears.
        Assert.False(row.button.Interactable);
        Assert.True(row.confirmation!.ActiveSelf);

        // The run's potion buttons wait again for the potion tutorial, for the whole level.
        Launch().Host.RunFor(2f);
        // Checked two seconds into the new launch, so the buttons are seen to stay locked and not
        // merely to start that way.
        Assert.All(RunPotionButtons(), b => Assert.False(b.Interactable));
        Assert.Equal(tutoType.tutoJump, Overlay.tut);
        Assert.Null(GameObject.FindObjectOfType<OnTriggerTutoEnter>(includeInactive: true));
    }
}
