/*
 * Drives the input system through a headless host and checks what game code reads from it. Tests
 * queue raw touches, keys, buttons or stick values on the host's input, and a step turns them into
 * the state of one frame. Touch phases, press and release counts and the "this frame" flags
 * describe just the latest frame, so each is checked right after the step that produced it. Bound
 * actions gather several kinds of input under one name.
 */
using System.Numerics;
using Zibor.Engine.Hosting;
using Zibor.Engine.Input;

namespace Zibor.Engine.Tests.Core;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private InputSystem Input => _host.Runtime.Input;

    /// <summary>
    /// Single makes a missing finger, or two touches with the same id, fail the test by throwing.
    /// </summary>
    private Touch Finger(int id) => Input.Touches.Single(t => t.FingerId == id);

    [Fact]
    public void A_mouse_drag_is_finger_zero_through_its_phases()
    {
        _host.Input.BeginTouch(0, new Vector2(100, 500));
        _host.Step();
        Assert.Equal(TouchPhase.Began, Finger(0).Phase);
        Assert.True(Input.PointerPressedThisFrame);

        // Positions are absolute and the delta is derived: from y 500 to y 300 gives (0, -200).
        _host.Input.MoveTouch(0, new Vector2(100, 300));
        _host.Step();
        Assert.Equal((TouchPhase.Moved, new Vector2(0, -200)), (Finger(0).Phase, Finger(0).DeltaPosition));

        // With nothing queued, the finger stays down and its phase falls back to Stationary.
        _host.Step();
        Assert.Equal(TouchPhase.Stationary, Finger(0).Phase);

        // Ending gives no position, so the touch reports its last one. It stays listed for the
        // frame in which it ended and is gone in the next.
        _host.Input.EndTouch(0);
        _host.Step();
        Assert.Equal((TouchPhase.Ended, new Vector2(100, 300)), (Finger(0).Phase, Finger(0).Position));
        Assert.True(Input.PointerReleasedThisFrame);

        _host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Clicks_inside_one_frame_are_kept_in_order_one_phase_a_frame()
    {
        var a = new Vector2(300, 400);
        var b = new Vector2(900, 200);
        // Each click queues a press and a release, so two clicks take four frames to play out, and
        // the fifth frame finds no touch.
        _host.Input.QuickClick(a);
        _host.Input.QuickClick(b);
        var seen = new List<(TouchPhase, Vector2, bool Pressed, bool Released)>();
        for (var i = 0; i < 5; i++)
        {
            _host.Step();
            // Canceled with a default position marks a frame without touches, since Finger(0)
            // would throw there.
            seen.Add(Input.TouchCount == 0
                ? (TouchPhase.Canceled, default, Input.PointerPressedThisFrame, Input.PointerReleasedThisFrame)
                : (Finger(0).Phase, Finger(0).Position, Input.PointerPressedThisFrame, Input.PointerReleasedThisFrame));
        }

        Assert.Equal(
            [
                (TouchPhase.Began, a, true, false),
                (TouchPhase.Ended, a, false, true),
                (TouchPhase.Began, b, true, false),
                (TouchPhase.Ended, b, false, true),
                (TouchPhase.Canceled, default, false, false),
            ],
            seen);
    }

    [Fact]
    public void The_engine_binds_nothing_of_its_own()
    {
        _host.Input.HoldKey(Key.Escape);
        _host.Input.HoldKey(Key.Space);
        _host.Step();
        // Held keys reach no action, back press or touch until a game defines a binding for them.
        Assert.Empty(Input.Actions.All);
        Assert.False(Input.BackPressed);
        Assert.Equal(0, Input.TouchCount);
    }

    public enum Press
    {
        HoldKey,
        TapKeyInFrame,
        HoldButton,
        TapButtonInFrame,
        Stick,
    }

    [Theory]
    [InlineData(Press.HoldKey, InputDevice.Keyboard)]
    [InlineData(Press.TapKeyInFrame, InputDevice.Keyboard)]
    [InlineData(Press.HoldButton, InputDevice.Gamepad)]
    [InlineData(Press.TapButtonInFrame, InputDevice.Gamepad)]
    [InlineData(Press.Stick, InputDevice.Gamepad)]
    public void A_bound_action_is_pressed_once_when_its_binding_goes_down(Press how, InputDevice device)
    {
        // The bindings are alternatives: any one of them is enough to press the action, as the
        // cases below show by using one at a time.
        var jump = Input.Actions.Define("jump").Keys(Key.Space, Key.W).Buttons(GamepadButton.A).Stick(StickDirection.Down);
        Input.Actions.Define("other").Keys(Key.Escape);
        // A tap goes down and up within the frame, so it ends unheld with one release already
        // counted; the other kinds stay down until let go.
        var held = how is Press.HoldKey or Press.HoldButton or Press.Stick;
        switch (how)
        {
            case Press.HoldKey: _host.Input.HoldKey(Key.W); break;
            case Press.TapKeyInFrame: _host.Input.TapKey(Key.Space); break;
            case Press.HoldButton: _host.Input.HoldButton(GamepadButton.A); break;
            case Press.TapButtonInFrame: _host.Input.TapButton(GamepadButton.A); break;
            // Down is the negative side of the stick's Y axis, and -0.8 is far enough to count as
            // a press.
            case Press.Stick: _host.Input.StickY = -0.8f; break;
        }

        _host.Step();
        Assert.Equal((1, held, held ? 0 : 1, device), (jump.Presses, jump.Held, jump.Releases, jump.LastDevice));
        Assert.False(Input.Actions["other"].Pressed);

        // Holding does nothing more; letting go releases once.
        _host.Step(3);
        // The counts belong to the last of the three frames, so the earlier press no longer shows,
        // while Held persists.
        Assert.Equal((0, held), (jump.Presses, jump.Held));
        // All three inputs are let go whatever the case was. Those that were not down add no
        // release, so the tap cases expect 0 here.
        _host.Input.ReleaseKey(Key.W);
        _host.Input.ReleaseButton(GamepadButton.A);
        _host.Input.StickY = 0;
        _host.Step();
        Assert.Equal((0, false, held ? 1 : 0), (jump.Presses, jump.Held, jump.Releases));
    }

    [Fact]
    public void Key_taps_inside_one_frame_each_count_and_a_held_key_tapped_again_counts_again()
    {
        var jump = Input.Actions.Define("jump").Keys(Key.Space);
        _host.Input.TapKey(Key.Space);
        _host.Input.TapKey(Key.Space);
        _host.Step();
        Assert.Equal(2, jump.Presses);
        // The key counts as having gone down in this frame although it is already up again when
        // the frame reads it.
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.False(Input.GetKey(Key.Space));

        _host.Input.HoldKey(Key.Space);
        _host.Step();
        _host.Input.TapKey(Key.Space); // up and down again while held: one more press
        _host.Step();
        // The second tap of a held key adds one release and one press in the same frame, and the
        // key is still held afterwards.
        Assert.Equal((1, 1, true), (jump.Presses, jump.Releases, jump.Held));
    }

    [Fact]
    public void The_games_back_action_is_what_back_pressed_reads()
    {
        Input.BackAction = Input.Actions.Define("back").Keys(Key.Escape).Buttons(GamepadButton.B);
        _host.Input.HoldButton(GamepadButton.B);
        _host.Step();
        Assert.True(Input.BackPressed);
        // The button is still down, but BackPressed is true just in the frame of the press.
        _host.Step();
        Assert.False(Input.BackPressed);
        // Action names are unique within a game: defining one twice throws instead of replacing
        // the first.
        Assert.Throws<InvalidOperationException>(() => Input.Actions.Define("back"));
    }

    [Fact]
    public void Gestures_a_tap_stays_near_its_start_and_a_swipe_is_held_while_its_finger_is()
    {
        var tap = Input.Actions.Define("tap").Gestures(TouchGesture.Tap);
        var down = Input.Actions.Define("down").Gestures(TouchGesture.SwipeDown);
        var start = new Vector2(500, 500);

        // Tap steps the host itself, so the press can be read at once. Finger 12 is reported as
        // the touchscreen, while finger 0 below counts as the mouse.
        _host.Tap(start, finger: 12);
        Assert.Equal((1, InputDevice.Touchscreen), (tap.Presses, tap.LastDevice));

        _host.Input.BeginTouch(0, start);
        _host.Step();
        // Half the swipe distance is not yet a swipe. The next move is again measured from the
        // start, and passes the limit by one unit.
        _host.Input.MoveTouch(0, start - new Vector2(0, Input.SwipeDistance / 2));
        _host.Step();
        Assert.False(down.Held);
        _host.Input.MoveTouch(0, start - new Vector2(0, Input.SwipeDistance + 1));
        _host.Step();
        Assert.Equal((1, true, InputDevice.Mouse), (down.Presses, down.Held, down.LastDevice));
        _host.Step();
        Assert.Equal((0, true), (down.Presses, down.Held));
        _host.Input.EndTouch(0);
        _host.Step();
        // The finger travelled too far to be a tap, so lifting it releases the swipe and leaves
        // the tap action unpressed.
        Assert.Equal((false, 1, 0), (down.Held, down.Releases, tap.Presses));
    }
}
