namespace Zibor.Engine.Input;

/// <summary>What a finger can do that an action may be bound to.</summary>
public enum TouchGesture
{
    /// <summary>A touch that ends near where it began.</summary>
    Tap,

    /// <summary>A touch that moves down by the swipe distance; held while that finger stays down.</summary>
    SwipeDown,

    /// <summary>A touch that moves up by the swipe distance; held while that finger stays down.</summary>
    SwipeUp,
}

/// <summary>Where the left stick must be pushed for a stick binding.</summary>
public enum StickDirection
{
    Down,
    Up,
}

/// <summary>
/// Something the player does (jump, slide, go back), bound by the game to keys, gamepad buttons,
/// the left stick and touch gestures. Read once per frame after the input is gathered.
/// </summary>
public sealed class InputAction
{
    private readonly List<Key> _keys = [];
    private readonly List<GamepadButton> _buttons = [];
    private readonly List<StickDirection> _sticks = [];
    private readonly List<TouchGesture> _gestures = [];
    private bool _stickWasHeld;

    internal InputAction(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<Key> BoundKeys => _keys;

    public IReadOnlyList<GamepadButton> BoundButtons => _buttons;

    public IReadOnlyList<TouchGesture> BoundGestures => _gestures;

    /// <summary>Some binding of the action is held now.</summary>
    public bool Held { get; private set; }

    /// <summary>How many times the action was pressed this frame: more than one when quick taps fell inside one frame.</summary>
    public int Presses { get; private set; }

    public bool Pressed => Presses > 0;

    /// <summary>How many times a binding was let go this frame.</summary>
    public int Releases { get; private set; }

    /// <summary>The device of the latest press.</summary>
    public InputDevice LastDevice { get; private set; }

    public InputAction Keys(params Key[] keys) => Bind(_keys, keys);

    public InputAction Buttons(params GamepadButton[] buttons) => Bind(_buttons, buttons);

    public InputAction Stick(StickDirection direction) => Bind(_sticks, [direction]);

    public InputAction Gestures(params TouchGesture[] gestures) => Bind(_gestures, gestures);

    internal void Update(InputSystem input)
    {
        var presses = 0;
        var releases = 0;
        var held = false;
        var device = LastDevice;
        foreach (var key in _keys)
        {
            var p = input.KeyPresses(key);
            presses += p;
            releases += input.KeyReleases(key);
            held |= input.GetKey(key);
            if (p > 0)
            {
                device = InputDevice.Keyboard;
            }
        }

        foreach (var button in _buttons)
        {
            var p = input.ButtonPresses(button);
            presses += p;
            releases += input.ButtonReleases(button);
            held |= input.GetButton(button);
            if (p > 0)
            {
                device = InputDevice.Gamepad;
            }
        }

        var stickHeld = false;
        foreach (var direction in _sticks)
        {
            stickHeld |= direction == StickDirection.Down ? input.StickY < -InputSystem.StickThreshold : input.StickY > InputSystem.StickThreshold;
        }

        if (stickHeld && !_stickWasHeld)
        {
            presses++;
            device = InputDevice.Gamepad;
        }
        else if (!stickHeld && _stickWasHeld)
        {
            releases++;
        }

        _stickWasHeld = stickHeld;
        held |= stickHeld;

        foreach (var gesture in _gestures)
        {
            var p = input.GesturePresses(gesture, out var gestureHeld, out var gestureReleases, out var gestureDevice);
            presses += p;
            releases += gestureReleases;
            held |= gestureHeld;
            if (p > 0)
            {
                device = gestureDevice;
            }
        }

        Presses = presses;
        Releases = releases;
        Held = held;
        LastDevice = device;
    }

    /// <summary>Adds bindings of one kind; returns the action, so a declaration reads as one chain.</summary>
    private InputAction Bind<T>(List<T> bound, T[] bindings)
    {
        bound.AddRange(bindings);
        return this;
    }
}

/// <summary>The actions the game declared, by name.</summary>
public sealed class InputBindings
{
    private readonly List<InputAction> _actions = [];

    public IReadOnlyList<InputAction> All => _actions;

    /// <summary>Declares a new action; bind it with the returned action's Keys, Buttons, Stick and Gestures.</summary>
    public InputAction Define(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (Find(name) is not null)
        {
            throw new InvalidOperationException($"input action '{name}' is declared twice");
        }

        var action = new InputAction(name);
        _actions.Add(action);
        return action;
    }

    public InputAction? Find(string name)
    {
        foreach (var action in _actions)
        {
            if (action.Name == name)
            {
                return action;
            }
        }

        return null;
    }

    public InputAction this[string name] => Find(name) ?? throw new KeyNotFoundException($"no input action '{name}'");

    internal void Update(InputSystem input)
    {
        foreach (var action in _actions)
        {
            action.Update(input);
        }
    }
}
