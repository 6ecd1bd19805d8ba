using System.Runtime.CompilerServices;
using Zibor.Engine.Core;
using Zibor.Engine.Input;
using Zibor.Engine.Runtime;

namespace Zibor.Game.Tutorials;

/// <summary>The kind of input the player used last: what the tutorials picture and name.</summary>
public enum InputKind
{
    /// <summary>A finger or the mouse: the hand.</summary>
    Touch,

    /// <summary>The keyboard: Space to jump, Down to slide.</summary>
    Keyboard,

    /// <summary>A gamepad: A to jump, down to slide.</summary>
    Gamepad,
}

/// <summary>
/// Remembers the last kind of input of one runtime. It watches the engine's input once per frame
/// (a pump of the runtime); an input layer that knows better can tell it with <see cref="Report"/>.
/// One per runtime, so a fresh runtime starts over with the hand.
/// </summary>
public sealed class LastInput : IFramePump
{
    private static readonly ConditionalWeakTable<GameRuntime, LastInput> PerRuntime = [];

    private static readonly Key[] PlayKeys = [Key.Space, Key.Up, Key.W, Key.Down, Key.S, Key.Enter, Key.Left, Key.Right];
    private static readonly GamepadButton[] PadButtons = [GamepadButton.A, GamepadButton.B, GamepadButton.DPadDown, GamepadButton.DPadUp, GamepadButton.Start];

    private readonly InputSystem _input;

    private LastInput(InputSystem input) => _input = input;

    public InputKind Kind { get; private set; } = InputKind.Touch;

    /// <summary>The tracker of the current runtime, watching from now on.</summary>
    public static LastInput Current => Watch(GameRuntime.Current);

    /// <summary>The kind of input used last in the current runtime.</summary>
    public static InputKind CurrentKind => Current.Kind;

    /// <summary>The tracker of <paramref name="runtime"/>; the first call starts it watching.</summary>
    public static LastInput Watch(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return PerRuntime.GetValue(runtime, static r =>
        {
            var tracker = new LastInput(r.Input);
            r.AddPump(tracker);
            return tracker;
        });
    }

    /// <summary>Says what the player has just used.</summary>
    public void Report(InputKind kind) => Kind = kind;

    public void Pump()
    {
        foreach (var button in PadButtons)
        {
            if (_input.GetButtonDown(button))
            {
                Kind = InputKind.Gamepad;
                return;
            }
        }

        foreach (var key in PlayKeys)
        {
            if (_input.GetKeyDown(key))
            {
                // A pad's A or down makes key touches too: the pad check above came first.
                Kind = InputKind.Keyboard;
                return;
            }
        }

        if (_input.PointerPressedThisFrame)
        {
            Kind = InputKind.Touch;
        }
    }
}
