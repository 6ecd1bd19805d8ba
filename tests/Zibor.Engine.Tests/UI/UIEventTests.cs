/*
 * Checks how touches and mouse positions turn into clicks, tints, toggle changes and pointer
 * callbacks. A test lays out boxes and buttons with UiFixture, feeds input through Tap, Drag or
 * the host's Input, then compares the names gathered in _clicks, or the calls kept by
 * PointerRecorder, with an expected order. Input set directly on the host takes effect when a
 * frame runs, so those tests call Host.Step after it. Raycast and IsOverUI are asked directly and
 * answer for the current state of the scene without a frame in between.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;

namespace Zibor.Engine.Tests.UI;

public sealed class UIEventTests : IDisposable
{
    private readonly UiFixture _ui = new();
    /// <summary>
    /// Buttons given this list add their name when clicked, so it shows both which buttons fired
    /// and in what order. xUnit makes a new instance of the class for each test, so it starts
    /// empty.
    /// </summary>
    private readonly List<string> _clicks = [];

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_click_reaches_only_the_topmost_target_across_siblings_and_canvases()
    {
        var low = UiFixture.Canvas("low", order: 0);
        var high = UiFixture.Canvas("high", order: 5);
        var system = UIEventSystem.For(_ui.Host.Runtime);
        UiFixture.Button(high, "on high canvas", new Vector2(0, 0), new Vector2(100, 100), _clicks);
        // Made later, but on the lower canvas: still underneath.
        UiFixture.Button(low, "under", new Vector2(0, 0), new Vector2(300, 300), _clicks);
        // Covers 200 to 500 on both axes and so overlaps "under", which covers 0 to 300, in the
        // square from 200 to 300. Both sit on the low canvas, where the later sibling is on top.
        UiFixture.Button(low, "later sibling", new Vector2(200, 200), new Vector2(300, 300), _clicks);

        Assert.Equal("on high canvas", system.Raycast(new Vector2(50, 50))!.Name);
        // The three taps pick one layer each: (50, 50) lies in the high button and "under", (250,
        // 250) in "under" and its later sibling, and (150, 150) in "under" alone.
        _ui.Tap(new Vector2(50, 50));
        _ui.Tap(new Vector2(250, 250));
        _ui.Tap(new Vector2(150, 150));
        Assert.Equal(["on high canvas", "later sibling", "under"], _clicks);

        // The higher canvas drops below once its order does.
        high.SortingOrder = -1;
        // No frame runs after the order changes, so the raycast has to use the current
        // SortingOrder and not one remembered from the last step.
        Assert.Equal("under", system.Raycast(new Vector2(50, 50))!.Name);
    }

    [Fact]
    public void A_button_covered_by_a_plain_image_gets_no_click_unless_the_image_lets_touches_through()
    {
        var canvas = UiFixture.Canvas();
        UiFixture.Button(canvas, "play", new Vector2(100, 100), new Vector2(200, 100), _clicks);
        // Made after the button and as large as the canvas, so it lies over "play". A fresh
        // UIImage takes raycasts, which is why the first tap stops here even though nothing
        // handles it.
        var cover = UiFixture.Box(canvas, "dim", Vector2.Zero, new Vector2(1920, 1080));
        var image = cover.AddComponent<UIImage>();

        _ui.Tap(new Vector2(150, 150));
        Assert.Empty(_clicks);
        // A touch swallowed by a plain image still counts as being over the UI, although no button
        // was clicked.
        Assert.True(UIEventSystem.Current.IsPointerOverUI);

        image.RaycastTarget = false;
        _ui.Tap(new Vector2(150, 150));
        Assert.Equal(["play"], _clicks);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_button()
    {
        var canvas = UiFixture.Canvas();
        UiFixture.Button(canvas, "a", new Vector2(0, 0), new Vector2(100, 100), _clicks);
        UiFixture.Button(canvas, "b", new Vector2(200, 0), new Vector2(100, 100), _clicks);

        // The first drag lifts over another button and the second over empty canvas. Neither may
        // click: not "a", which was pressed, nor "b", where the finger came up.
        _ui.Drag(new Vector2(50, 50), new Vector2(250, 50));
        _ui.Drag(new Vector2(50, 50), new Vector2(500, 500));
        Assert.Empty(_clicks);

        // Leaving and coming back before the lift still clicks.
        _ui.Host.Input.BeginTouch(0, new Vector2(50, 50));
        // A frame runs after each change of the touch, so the system really sees the finger off
        // the button at (500, 500) before it returns to (60, 60). Without these steps the moves
        // would merge and the case would not be tested.
        _ui.Host.Step();
        _ui.Host.Input.MoveTouch(0, new Vector2(500, 500));
        _ui.Host.Step();
        _ui.Host.Input.MoveTouch(0, new Vector2(60, 60));
        _ui.Host.Step();
        _ui.Host.Input.EndTouch(0);
        _ui.Host.Step();
        Assert.Equal(["a"], _clicks);
    }

    [Fact]
    public void Non_interactable_buttons_and_groups_swallow_the_click_and_show_disabled()
    {
        var canvas = UiFixture.Canvas();
        // Below everything: a disabled button still hides it.
        UiFixture.Button(canvas, "behind", Vector2.Zero, new Vector2(1920, 1080), _clicks);
        var button = UiFixture.Button(canvas, "shop", new Vector2(0, 0), new Vector2(100, 100), _clicks);
        var image = button.GetComponent<UIImage>()!;
        var panel = UiFixture.Box(canvas, "panel", new Vector2(500, 0), new Vector2(400, 400));
        var group = panel.AddComponent<CanvasGroup>();
        // Placed relative to the panel, so on the canvas it covers x 500 to 600 and y 0 to 100.
        // That is why the taps below aim at (550, 50).
        var inGroup = UiFixture.Button(panel.GetComponent<UIRect>()!, "in group", Vector2.Zero, new Vector2(100, 100), _clicks);

        button.Interactable = false;
        // Only the group is switched off here; the button inside keeps its own Interactable. It
        // must still refuse the click and show its disabled tint, so the group's setting has to
        // reach its children.
        group.Interactable = false;
        _ui.Tap(new Vector2(50, 50));
        _ui.Tap(new Vector2(550, 50));
        // An empty list proves two things: the disabled buttons did not click, and the touch did
        // not fall through to "behind", which lies under both points.
        Assert.Empty(_clicks);
        Assert.Equal(button.DisabledColor, image.StateTint);
        Assert.Equal(inGroup.DisabledColor, inGroup.GetComponent<UIImage>()!.StateTint);

        button.Interactable = true;
        group.Interactable = true;
        _ui.Tap(new Vector2(50, 50));
        _ui.Tap(new Vector2(550, 50));
        Assert.Equal(["shop", "in group"], _clicks);
        // The tint must come back by itself once the button is interactable again, with no call to
        // refresh it.
        Assert.Equal(button.NormalColor, image.StateTint);
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_touches_through_to_what_is_below()
    {
        var canvas = UiFixture.Canvas();
        UiFixture.Button(canvas, "below", Vector2.Zero, new Vector2(300, 300), _clicks);
        var overlay = UiFixture.Box(canvas, "overlay", Vector2.Zero, new Vector2(300, 300));
        // The flag is on the overlay, but the button that would take the touch is its child
        // "ghost". The tap reaches "below" only if the whole subtree is skipped by raycasts.
        overlay.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        UiFixture.Button(overlay.GetComponent<UIRect>()!, "ghost", Vector2.Zero, new Vector2(300, 300), _clicks);

        _ui.Tap(new Vector2(10, 10));
        Assert.Equal(["below"], _clicks);
    }

    [Fact]
    public void A_faded_out_group_is_not_drawn_but_still_takes_touches_while_it_blocks()
    {
        var canvas = UiFixture.Canvas();
        UiFixture.Button(canvas, "below", Vector2.Zero, new Vector2(300, 300), _clicks);
        var overlay = UiFixture.Box(canvas, "overlay", Vector2.Zero, new Vector2(300, 300));
        var group = overlay.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        UiFixture.Button(overlay.GetComponent<UIRect>()!, "faded", Vector2.Zero, new Vector2(300, 300), _clicks);

        var list = new DrawList();
        UIRenderer.Build(_ui.Host.Runtime, list, new ApproximateTextMeasurer());
        // The count with the group at alpha 0 serves as a baseline. The same scene at alpha 1 must
        // give more commands, which shows that the faded button had been left out.
        var drawn = list.Count;
        _ui.Tap(new Vector2(10, 10));

        // Alpha stays at 0 here, so the different receiver of the second tap is due to
        // BlocksRaycasts alone.
        group.BlocksRaycasts = false;
        _ui.Tap(new Vector2(10, 10));
        Assert.Equal(["faded", "below"], _clicks);

        group.Alpha = 1f;
        list.Clear();
        UIRenderer.Build(_ui.Host.Runtime, list, new ApproximateTextMeasurer());
        Assert.True(list.Count > drawn);
    }

    [Fact]
    public void Pressed_tint_shows_while_the_pointer_is_down_on_the_button()
    {
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Button(canvas, "b", Vector2.Zero, new Vector2(100, 100));
        var image = button.GetComponent<UIImage>()!;

        _ui.Host.Input.BeginTouch(0, new Vector2(50, 50));
        _ui.Host.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, image.StateTint);
        // The finger slides off while still down. The tint goes back to normal at that point,
        // before the lift, while IsPressed is checked only once the touch has ended.
        _ui.Host.Input.MoveTouch(0, new Vector2(500, 500));
        _ui.Host.Step();
        Assert.Equal(button.NormalColor, image.StateTint);
        _ui.Host.Input.EndTouch(0);
        _ui.Host.Step();
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Removing_listeners_never_removes_the_persistent_ones()
    {
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Button(canvas, "persistent", Vector2.Zero, new Vector2(100, 100), _clicks);
        // Kept in a variable because RemoveListener has to be given the same delegate again; a
        // second lambda with the same body would be a different one.
        Action runtime = () => _clicks.Add("runtime");
        button.OnClick.AddListener(runtime);
        // Sits between two working listeners on purpose. The one after it must still run, and the
        // exception must end up in the log as an error instead of leaving the tap.
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        button.OnClick.AddListener(() => _clicks.Add("after the broken one"));

        _ui.Tap(new Vector2(50, 50));
        Assert.Equal(["persistent", "runtime", "after the broken one"], _clicks);
        Assert.True(_ui.Host.LogSink.Contains("broken listener", Diagnostics.LogLevel.Error));

        _clicks.Clear();
        Assert.True(button.OnClick.RemoveListener(runtime));
        // The listener is already gone, so a second removal reports false and changes nothing.
        Assert.False(button.OnClick.RemoveListener(runtime));
        _ui.Tap(new Vector2(50, 50));
        Assert.Equal(["persistent", "after the broken one"], _clicks);

        _clicks.Clear();
        button.OnClick.RemoveAllListeners();
        _ui.Tap(new Vector2(50, 50));
        Assert.Equal(["persistent"], _clicks);
        // The one left is the listener UiFixture.Button set up to write the button's name to
        // _clicks.
        Assert.Equal(1, button.OnClick.PersistentListenerCount);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        var canvas = UiFixture.Canvas();
        var groupObject = UiFixture.Box(canvas, "languages", Vector2.Zero, new Vector2(400, 100));
        var group = groupObject.AddComponent<UIToggleGroup>();
        var changes = new List<string>();
        // Builds one toggle of the group, 100 px square, with a check mark image as its Graphic.
        // The state is set without notifying and the listener is added last, so that changes holds
        // nothing but what the taps cause.
        UIToggle MakeToggle(string name, float x, bool on)
        {
            var go = UiFixture.Box(groupObject.GetComponent<UIRect>()!, name, new Vector2(x, 0), new Vector2(100, 100));
            go.AddComponent<UIImage>();
            var check = UiFixture.Box(go.GetComponent<UIRect>()!, name + " check", Vector2.Zero, new Vector2(50, 50)).AddComponent<UIImage>();
            var toggle = go.AddComponent<UIToggle>(t =>
            {
                t.Graphic = check;
                t.SetIsOnWithoutNotify(on);
                t.Group = group;
            });
            toggle.OnValueChanged.AddListener(v => changes.Add($"{name}={v}"));
            return toggle;
        }

        var english = MakeToggle("en", 0, on: true);
        var arabic = MakeToggle("ar", 200, on: false);
        // The check mark follows the state from the start: a toggle made off has its Graphic
        // disabled before any click.
        Assert.False(arabic.Graphic!.Enabled);

        _ui.Tap(new Vector2(250, 50));
        // The order matters: the toggle that loses its place reports False before the clicked one
        // reports True.
        Assert.Equal(["en=False", "ar=True"], changes);
        Assert.Same(arabic, group.ActiveToggle);
        Assert.True(arabic.Graphic.Enabled);
        Assert.False(english.Graphic!.Enabled);

        // The one that is on stays on when clicked again...
        _ui.Tap(new Vector2(250, 50));
        Assert.True(arabic.IsOn);
        // ...unless the group allows none.
        group.AllowSwitchOff = true;
        _ui.Tap(new Vector2(250, 50));
        Assert.False(arabic.IsOn);
        Assert.Null(group.ActiveToggle);
    }

    [Fact]
    public void Pointer_events_bubble_to_the_nearest_parent_that_handles_them()
    {
        var canvas = UiFixture.Canvas();
        var card = UiFixture.Box(canvas, "card", Vector2.Zero, new Vector2(300, 300));
        var recorder = card.AddComponent<PointerRecorder>();
        var icon = UiFixture.Box(card.GetComponent<UIRect>()!, "icon", Vector2.Zero, new Vector2(100, 100));
        icon.AddComponent<UIImage>();

        // The tap lands on the icon, which has an image to hit but no handlers. The card has
        // handlers but no image, so the events must climb from the icon to its parent.
        _ui.Tap(new Vector2(50, 50));
        _ui.Host.Input.MousePosition = new Vector2(1000, 1000);
        _ui.Host.Step();

        Assert.Equal(["enter", "down", "up", "click", "exit"], recorder.Events);
        // Bubbling changes who is called, not what was hit: Hit still names the icon in the four
        // events that record it.
        Assert.All(recorder.Hits, h => Assert.Equal("icon", h));
    }

    [Fact]
    public void A_resting_pointer_sees_a_card_shown_under_it_within_a_few_frames_and_a_press_at_once()
    {
        var canvas = UiFixture.Canvas();
        _ui.Host.Input.MousePosition = new Vector2(50, 50);
        // Lets the pointer come to rest over an empty canvas first, so that the card appears under
        // a pointer that no longer moves.
        _ui.Host.Step(3);
        var card = UiFixture.Box(canvas, "card", Vector2.Zero, new Vector2(300, 300));
        card.AddComponent<UIImage>();
        var recorder = card.AddComponent<PointerRecorder>();

        // Twelve frames is the upper limit the test accepts for noticing the new card without any
        // movement; the enter may come sooner.
        _ui.Host.Step(12);
        Assert.Equal(["enter"], recorder.Events);

        // Hidden under the resting pointer: it leaves at once; shown again and pressed in one frame: pressed.
        card.SetActive(false);
        _ui.Host.Step();
        card.SetActive(true);
        _ui.Tap(new Vector2(50, 50));
        // The second enter shows that the pointer had left the hidden card, though no exit is
        // recorded for the inactive recorder.
        Assert.Equal(["enter", "enter", "down", "up", "click"], recorder.Events);
    }

    [Fact]
    public void Is_pointer_over_ui_is_true_only_over_raycast_targets()
    {
        var canvas = UiFixture.Canvas();
        UiFixture.Button(canvas, "pause", new Vector2(0, 0), new Vector2(100, 100));
        var system = UIEventSystem.Current;

        Assert.True(system.IsOverUI(new Vector2(10, 10)));
        Assert.False(system.IsOverUI(new Vector2(960, 620)));
        // Switching off the canvas object takes its button out of the answer at once, with no
        // frame run in between.
        canvas.GameObject.SetActive(false);
        Assert.False(system.IsOverUI(new Vector2(10, 10)));
    }

    [Fact]
    public void A_mask_hides_children_from_touches_outside_it()
    {
        var canvas = UiFixture.Canvas();
        var viewport = UiFixture.Box(canvas, "viewport", Vector2.Zero, new Vector2(200, 200));
        viewport.AddComponent<UIMask>();
        UiFixture.Button(viewport.GetComponent<UIRect>()!, "scrolled", new Vector2(150, 0), new Vector2(200, 100), _clicks);

        // The button covers x 150 to 350 but the mask ends at 200. A tap at 300 is on the button
        // yet outside the mask and is lost; one at 180 is inside both and clicks.
        _ui.Tap(new Vector2(300, 50));
        _ui.Tap(new Vector2(180, 50));
        Assert.Equal(["scrolled"], _clicks);
    }

    /// <summary>
    /// Writes down the pointer callbacks it receives in the order they arrive. Exit skips Record
    /// and leaves no entry in Hits, so the two lists do not line up by index once an exit has come
    /// in.
    /// </summary>
    private sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Events { get; } = [];

        public List<string?> Hits { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Record("down", eventData);

        public void OnPointerUp(PointerEventData eventData) => Record("up", eventData);

        public void OnPointerClick(PointerEventData eventData) => Record("click", eventData);

        public void OnPointerEnter(PointerEventData eventData) => Record("enter", eventData);

        public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");

        private void Record(string what, PointerEventData e)
        {
            Events.Add(what);
            Hits.Add(e.Hit?.Name);
        }
    }
}
