using Zibor.Engine.Input;

namespace Zibor.Game;

/// <summary>
/// The game's actions and what they are bound to. Touch keeps its own rules in the run's controls
/// (a tap jumps on release, a held touch jumps at the hold time, a swipe down slides); keys and the
/// gamepad act the moment they go down.
/// </summary>
public static class GameControls
{
    public const string Jump = "jump";
    public const string Slide = "slide";
    public const string Back = "back";

    /// <summary>Declares the actions once per input system; later calls find them there.</summary>
    public static void Declare(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Actions.Find(Jump) is not null)
        {
            return;
        }

        input.Actions.Define(Jump).Keys(Key.Space, Key.Up, Key.W).Buttons(GamepadButton.A);
        input.Actions.Define(Slide).Keys(Key.Down, Key.S).Buttons(GamepadButton.DPadDown).Stick(StickDirection.Down);
        input.BackAction = input.Actions.Define(Back).Keys(Key.Escape).Buttons(GamepadButton.B);
    }
}
