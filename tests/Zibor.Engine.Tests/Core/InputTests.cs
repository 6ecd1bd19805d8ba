using System.Numerics;
using Zibor.Engine.Hosting;
using Zibor.Engine.Input;

namespace Zibor.Engine.Tests.Core;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private InputSystem Input => _host.Runtime.Input;

    private Touch Finger(int id) => Input.Touches.Single(t => t.FingerId == id);

    [Fact]
    public void A_mouse_drag_is_finger_zero_through_its_phases()
    {
        _host.Input.BeginTouch(0, new Vector2(100, 500));
        _host.Step();
        Assert.Equal(TouchPhase.Began, Finger(0).Phase);
        Assert.True(Input.PointerPressedThisFrame);

        _host.Input.MoveTouch(0, new Vector2(100, 300));
        _host.Step();
        Assert.Equal((TouchPhase.Moved, new Vector2(0, -200)), (Finger(0).Phase, Finger(0).DeltaPosition));

        _host.Step();
        Assert.Equal(TouchPhase.Stationary, Finger(0).Phase);

        _host.Input.EndTouch(0);
        _host.Step();
        Assert.Equal((TouchPhase.Ended, new Vector2(100, 300)), (Finger(0).Phase, Finger(0).Position));
        Assert.True(Input.PointerReleasedThisFrame);

        _host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Keys_make_touches_a_tap_key_held_and_a_slide_key_that_swipes_down()
    {
        _host.Input.HoldKey(Key.Down);
        _host.Step();
        var land = Finger(InputSystem.SwipeKeyFinger);
        _host.Step();
        var swiped = Finger(InputSystem.SwipeKeyFinger);
        Assert.Equal(TouchPhase.Began, land.Phase);
        Assert.Equal(TouchPhase.Moved, swiped.Phase);
        Assert.True(land.Position.Y - swiped.Position.Y > 0, "a downward swipe lowers y");

        // A tap key during the held swipe is a second finger.
        _host.Input.HoldKey(Key.Space);
        _host.Step();
        Assert.Equal(TouchPhase.Began, Finger(InputSystem.TapKeyFinger).Phase);
        Assert.Equal(TouchPhase.Stationary, Finger(InputSystem.SwipeKeyFinger).Phase);

        _host.Input.ReleaseKey(Key.Space);
        _host.Input.ReleaseKey(Key.Down);
        _host.Step();
        Assert.All(Input.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
    }

    [Theory]
    [InlineData(Key.Escape, null)]
    [InlineData(null, GamepadButton.B)]
    public void The_back_key_is_pressed_once_per_press(Key? key, GamepadButton? button)
    {
        if (key is { } k)
        {
            _host.Input.HoldKey(k);
        }

        if (button is { } b)
        {
            _host.Input.HoldButton(b);
        }

        _host.Step();
        Assert.True(Input.BackPressed);
        _host.Step();
        Assert.False(Input.BackPressed);
    }

    [Fact]
    public void Gamepad_a_is_a_tap_like_space()
    {
        _host.Input.HoldButton(GamepadButton.A);
        _host.Step();
        Assert.Equal(TouchPhase.Began, Finger(InputSystem.TapKeyFinger).Phase);
    }
}
