/*
 * Checks timed interface pieces on a simulated clock: chained pop-ups, a move with callbacks, a
 * delayed button, a right-to-left layout fix and a list filler. Each test builds its objects in
 * code, lets the host run for a set time and reads the state on either side of the expected
 * moment. Where a component acts on being shown, its object is kept inactive until the fields are
 * set, then activated to start it.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Language;
using Zibor.Game.Widgets;

namespace Zibor.Game.Tests.Widgets;

public sealed class PopupMotionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own game,
    /// which Dispose ends.
    /// </summary>
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Makes a part that pops in 0.2 seconds. Its fields are set in the AddComponent callback, and
    /// a part made inactive waits until the test or the part before it in a chain shows it.
    /// </summary>
    private static PopupScalerScript Part(string name, bool active = true, float delay = 0f, bool fromNowhere = false)
    {
        var go = new GameObject(name);
        var part = go.AddComponent<PopupScalerScript>(p =>
        {
            p.time = 0.2f;
            p.delay = delay;
            p.fromNowhere = fromNowhere;
        });
        go.SetActive(active);
        return part;
    }

    [Fact]
    public void A_chain_shows_each_part_when_the_one_before_has_popped()
    {
        var a = Part("a", active: false);
        var b = Part("b", active: false);
        var c = Part("c", active: false);
        a.NextPopupInChain = b;
        b.NextPopupInChain = c;
        a.GameObject.SetActive(true);

        // At 0.2 seconds, the nominal pop time, b is still hidden. By 0.35 seconds a has full size
        // and b is shown while c waits. Each later run of 0.4 seconds leaves room for one more
        // part.
        _game.Host.RunFor(0.2f);
        Assert.False(b.GameObject.ActiveSelf);
        _game.Host.RunFor(0.15f);
        Assert.True(a.Displayed);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.True(b.GameObject.ActiveSelf);
        Assert.False(c.GameObject.ActiveSelf);

        _game.Host.RunFor(0.4f);
        Assert.True(c.GameObject.ActiveSelf);
        _game.Host.RunFor(0.4f);
        Assert.All([a, b, c], p => Assert.Equal(Vector3.One, p.Transform.LocalScale));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ending_a_part_that_waits_for_its_delay_brings_it_to_full_size_and_its_late_pop_does_nothing(bool fromNowhere)
    {
        var part = Part("waiting", delay: 1f, fromNowhere: fromNowhere);
        var next = Part("next", active: false);
        part.NextPopupInChain = next;
        _game.Host.RunFor(0.15f);
        Assert.NotEqual(Vector3.One, part.Transform.LocalScale);

        // Ending the part must also pass the chain on: the next part is shown at once, while this
        // one gets 0.12 seconds to reach full size.
        part.DisplayEverything();
        Assert.True(next.GameObject.ActiveSelf);
        _game.Host.RunFor(0.12f);
        Assert.Equal(Vector3.One, part.Transform.LocalScale);

        // The delayed pop would restart from the small scale.
        _game.Host.RunFor(1.2f);
        // By now 0.15 + 0.12 + 1.2 = 1.47 seconds have passed, beyond the delay of 1 second, so
        // the late pop has had its chance to run.
        Assert.Equal(Vector3.One, part.Transform.LocalScale);
    }

    [Fact]
    public void Ending_a_part_twice_is_ending_it_once()
    {
        var part = Part("part", delay: 1f);
        var shown = new GameObject("shown");
        shown.SetActive(false);
        part.goToShow = shown;

        part.DisplayEverything();
        Assert.True(shown.ActiveSelf);
        // Hidden again by hand, so that a second call that repeated the work would show it and
        // fail the test.
        shown.SetActive(false);
        part.DisplayEverything();
        Assert.False(shown.ActiveSelf);
    }

    [Fact]
    public void A_tap_ends_a_whole_chain_at_once()
    {
        var parts = new[] { Part("a", active: false), Part("b", active: false), Part("c", active: false) };
        parts[0].NextPopupInChain = parts[1];
        parts[1].NextPopupInChain = parts[2];
        parts[0].GameObject.SetActive(true);
        _game.Host.Step();

        // Only the first part has begun here; the other two are still inactive and must be reached
        // as well. The 0.12 seconds that follow are shorter than a single pop of 0.2, so the parts
        // cannot simply have played in turn.
        PopupScalerScript.CompleteAll();
        _game.Host.RunFor(0.12f);
        Assert.All(parts, p => Assert.True(p.Displayed && p.GameObject.ActiveSelf && p.Transform.LocalScale == Vector3.One, p.Name));
    }

    [Fact]
    public void Callbacks_attached_to_a_move_run_once_at_its_landing()
    {
        var from = new GameObject("from");
        var to = new GameObject("to");
        to.Transform.Position = new Vector3(5f, 2f, 0f);
        var mover = new GameObject("coins").AddComponent<MoveFromPositionToPosition>(m =>
        {
            m.positionToMovefrom = from.Transform;
            m.positionToMoveTo = to.Transform;
            m.speedTime = 0.3f;
        });
        var calls = new List<string>();

        var handle = mover.Move(0.1f);
        handle.SetOnComplete(() => calls.Add("first"));
        // A second callback must join the first, not replace it, and they run in the order they
        // were added.
        handle.SetOnComplete(() => calls.Add("second"));
        Assert.True(mover.GameObject.ActiveSelf);
        _game.Host.RunFor(0.5f);
        Assert.Equal(["first", "second"], calls);
        Assert.False(mover.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(5f, 2f, 0f), mover.Transform.Position);

        // The same mover goes again with no callbacks attached. The count staying at 2 shows that
        // callbacks belong to one move and are not kept for the next.
        mover.Move(0f);
        _game.Host.RunFor(0.5f);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void A_delayed_button_answers_only_after_its_seconds_and_one_disabled_for_good_never()
    {
        var go = new GameObject("button");
        var button = go.AddComponent<UIButton>();
        var label = new GameObject("label").AddComponent<UIText>();
        label.Transform.SetParent(go.Transform, worldPositionStays: false);
        go.SetActive(false);
        // Added while the object is inactive, so the two seconds are counted from the activation
        // below: at 1.9 the button is still off, at 2.1 it is on. The child label is dimmed to 0.6
        // alpha in the meantime.
        var delayed = go.AddComponent<ButtonSetAfterTime>(b => b.sec = 2f);

        go.SetActive(true);
        _game.Host.RunFor(1.9f);
        Assert.False(button.Interactable);
        Assert.Equal(0.6f, label.Color.A, 3);
        _game.Host.RunFor(0.2f);
        Assert.True(button.Interactable);
        Assert.Equal(1f, label.Color.A, 3);

        // After this call, showing the object again must not start a new countdown that enables
        // the button. Three seconds is longer than its delay of two.
        delayed.DisableBtn(false);
        go.SetActive(false);
        go.SetActive(true);
        _game.Host.RunFor(3f);
        Assert.False(button.Interactable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_layout_fix_moves_and_centres_only_in_a_right_to_left_language(bool arabic)
    {
        // The language is set up first, because the layout fix depends on it when the icon is
        // activated.
        new GameObject("DATADDOL").AddComponent<DATADDOL>(d => d.startLanguage = arabic ? "arabic" : "english");
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var icon = new GameObject("icon");
        icon.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = UIRect.Of(icon).Place(new Vector2(0.5f, 0.5f), new Vector2(-300f, 0f), new Vector2(50f, 50f));
        var text = icon.AddComponent<UIText>(t => t.Alignment = TextAnchor.MiddleLeft);
        var fitter = icon.AddComponent<ContentSizeFitter>(f => f.Enabled = false);
        icon.SetActive(false);
        // Added to an inactive icon so that its target position and text are in place before
        // activation triggers it.
        icon.AddComponent<PosFixer>(f =>
        {
            f.rectTr = rect;
            f.fixedPos = new Vector2(300f, 0f);
            f.txt = text;
            f.compnentToActivate = [fitter];
        });

        icon.SetActive(true);
        _game.Host.RunFor(0.2f);
        Assert.Equal(arabic ? new Vector2(300f, 0f) : new Vector2(-300f, 0f), rect.AnchoredPosition);
        Assert.Equal(arabic ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft, text.Alignment);
        Assert.False(fitter.Enabled);
    }

    [Fact]
    public void The_fill_tool_lays_numbered_copies_down_a_column_and_grows_the_content()
    {
        var area = new GameObject("area");
        area.AddComponent<Canvas>();
        var content = new GameObject("content");
        content.Transform.SetParent(area.Transform, worldPositionStays: false);
        var fill = area.AddComponent<FillRectTransform>();
        // Each 40-high row takes 10 above and 5 below, a step of 55. The rows therefore start at
        // -10, -65 and -120, and the content grows to 3 * 55 = 165.
        fill.Configure(UIRect.Of(area), UIRect.Of(content), inColumn: true, top: 10f, bottom: 5f);
        // The factory names its object "row", but the copies are expected under numbered names
        // counted from 0.
        fill.Template = new Template("row", static () =>
        {
            var go = new GameObject("row");
            UIRect.Of(go).SizeDelta = new Vector2(200f, 40f);
            return go;
        });
        fill.CHILDCOUNT = 3;

        var made = fill.FillTheRect();
        Assert.Equal(["Item 0", "Item 1", "Item 2"], made.Select(m => m.Name));
        Assert.Equal([-10f, -65f, -120f], made.Select(m => UIRect.Of(m).AnchoredPosition.Y));
        Assert.Equal(new Vector2(200f, 165f), UIRect.Of(content).SizeDelta);
        Assert.True(fill.ScrollsVertically && !fill.ScrollsHorizontally);
    }
}
