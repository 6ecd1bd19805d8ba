/*
 * Checks moving a focus between buttons by keyboard and gamepad, and pressing the focused one.
 * Grid lays out six buttons, Press sends a key, and the tests then read Selected and FocusVisible
 * from the event system and the clicked names from _clicks. The first navigation key only makes
 * the focus visible on the top left button, so the tests spend one key on that before any move
 * counts.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Input;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;

namespace Zibor.Engine.Tests.UI;

public sealed class UINavigationTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _clicks = [];

    public void Dispose() => _ui.Dispose();

    private UIEventSystem Events => UIEventSystem.For(_ui.Host.Runtime);

    /// <summary>
    /// The tests read the selection straight after this call with no Step of their own, so PressKey
    /// must have run the frame that handles the key.
    /// </summary>
    private void Press(Key key)
    {
        _ui.Host.PressKey(key);
    }

    /// <summary>A 3 × 2 grid of buttons (canvas y up): top row t1 t2 t3, bottom row b1 b2 b3.</summary>
    private Canvas Grid()
    {
        var canvas = UiFixture.Canvas();
        for (var i = 0; i < 3; i++)
        {
            // Columns start at x = 200, 600 and 1000 and are 300 wide, which leaves 100 px between
            // neighbours. The rows are at y = 700 and 300, so the t buttons are above the b
            // buttons.
            UiFixture.Button(canvas, "t" + (i + 1), new Vector2(200 + (i * 400), 700), new Vector2(300, 100), _clicks);
            UiFixture.Button(canvas, "b" + (i + 1), new Vector2(200 + (i * 400), 300), new Vector2(300, 100), _clicks);
        }

        _ui.Host.Step();
        return canvas;
    }

    [Fact]
    public void The_first_key_only_shows_the_focus_on_the_top_left_then_arrows_move_it()
    {
        Grid();
        Assert.False(Events.FocusVisible);

        // Right is used on purpose: the result is t1 and not t2, so the direction of the first key
        // is not applied.
        Press(Key.Right);
        Assert.True(Events.FocusVisible);
        Assert.Equal("t1", Events.Selected?.Name);
        Assert.True(Events.Selected!.IsFocused);

        // The third Right stays on t3, so the focus stops at the end of a row and does not wrap.
        // After that Down, Left and Up move within the grid: b3, b2, t2.
        foreach (var (key, expected) in new[] { (Key.Right, "t2"), (Key.Right, "t3"), (Key.Right, "t3"), (Key.Down, "b3"), (Key.Left, "b2"), (Key.Up, "t2") })
        {
            Press(key);
            Assert.Equal(expected, Events.Selected?.Name);
        }

        Assert.Empty(_clicks);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void A_submit_key_presses_the_focused_button_and_clicks_when_released(Key key)
    {
        Grid();
        Press(Key.Down);
        var button = Events.Selected!;

        // Holding and releasing are separate frames here, so the test can look at the state
        // between them: pressed, but not yet clicked.
        _ui.Host.Input.HoldKey(key);
        _ui.Host.Step();
        Assert.True(button.IsPressed);
        Assert.Empty(_clicks);
        _ui.Host.Input.ReleaseKey(key);
        _ui.Host.Step();
        Assert.Equal(["t1"], _clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void The_pads_dpad_and_A_work_like_the_arrows_and_Enter()
    {
        Grid();
        // The first DPadRight only shows the focus on t1, the second moves to t2, Down goes to b2
        // and A clicks it. Each button is released for a frame before the next, so that the
        // repeated DPadRight counts as a new press.
        foreach (var b in new[] { GamepadButton.DPadRight, GamepadButton.DPadRight, GamepadButton.DPadDown, GamepadButton.A })
        {
            _ui.Host.Input.HoldButton(b);
            _ui.Host.Step();
            _ui.Host.Input.ReleaseButton(b);
            _ui.Host.Step();
        }

        Assert.Equal(["b2"], _clicks);
    }

    [Fact]
    public void A_window_over_the_buttons_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        var canvas = Grid();
        Press(Key.Down);
        Press(Key.Right);
        Assert.Equal("t2", Events.Selected?.Name);

        // A window: a dim over everything and one button of its own.
        var window = UiFixture.Box(canvas, "window", Vector2.Zero, new Vector2(1920, 1080));
        window.AddComponent<UIImage>();
        UiFixture.Button(window.GetComponent<UIRect>()!, "ok", new Vector2(800, 500), new Vector2(200, 80), _clicks);
        _ui.Host.Step();
        // No key was pressed since the window appeared: the focus leaves the covered t2 by itself
        // on the next frame. Left then finds no other button it may go to and stays on "ok".
        Assert.Equal("ok", Events.Selected?.Name);
        Press(Key.Left);
        Assert.Equal("ok", Events.Selected?.Name);

        window.SetActive(false);
        _ui.Host.Step();
        // Focus goes back to the top left button, not to t2 where it was before the window opened.
        Assert.Equal("t1", Events.Selected?.Name);
    }

    [Fact]
    public void The_focus_skips_what_cannot_be_pressed_and_hides_when_the_pointer_moves()
    {
        var canvas = Grid();
        UiFixture.Box(canvas, "t2", Vector2.Zero, Vector2.One);
        // Relies on Find returning the grid's button and not the plain box of the same name made
        // just above, which was given no UIButton.
        GameObject.Find("t2")!.GetComponent<UIButton>()!.Interactable = false;
        // Up merely shows the focus on t1; the Right that follows has to pass over the disabled t2
        // and land on t3.
        Press(Key.Up);
        Press(Key.Right);
        Assert.Equal("t3", Events.Selected?.Name);

        _ui.Host.Input.MousePosition = new Vector2(40, 40);
        _ui.Host.Step();
        Assert.False(Events.FocusVisible);
        // Selected is still set after the mouse moves, but the button no longer counts as focused,
        // so the Enter below does not click it.
        Assert.False(Events.Selected!.IsFocused);
        Press(Key.Enter);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void The_focused_button_gets_a_ring_drawn_over_it()
    {
        Grid();
        var before = _ui.Build().Length;
        Press(Key.Down);
        var commands = _ui.Build();

        // The buttons are plain rectangles; the ring is the one textured quad, standing out around t1.
        Assert.Equal(before + 1, commands.Length);
        var rings = commands.ToArray().Where(c => c.Kind == DrawKind.Quad).ToList();
        var ring = Assert.Single(rings);
        // The ring reaches 14 px beyond the button on each side: 300 + 28 = 328 wide, starting at
        // 200 - 14 = 186.
        Assert.Equal(300 + (2 * 14), ring.Size.X, 0.01);
        Assert.Equal(200 - 14, ring.Position.X, 0.01);
    }

    [Fact]
    public void With_navigation_off_keys_do_nothing_to_the_buttons()
    {
        Grid();
        Events.NavigationEnabled = false;
        Press(Key.Down);
        Press(Key.Enter);

        Assert.False(Events.FocusVisible);
        Assert.Empty(_clicks);
    }
}
