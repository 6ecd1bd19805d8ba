using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Input;

namespace Zibor.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus: the arrows (and the pad's d-pad) move a visible focus among the
/// selectables the pointer could reach at their centre (so a window's dim hides what is under it),
/// Enter, Space or the pad's A press the focused one (it clicks when the key is released on it). The
/// first key only shows the focus; moving or pressing the pointer hides it again. While the focus
/// is shown, a new screen or window gets it at once.
/// </summary>
public sealed partial class UIEventSystem
{
    private readonly List<UISelectable> _candidates = [];
    private UISelectable? _selected;
    private UISelectable? _submitTarget;
    private Vector2 _lastPointer;
    private int _nextSearchFrame;

    /// <summary>Off while a run takes the arrow keys and Space for itself; the focus is hidden then.</summary>
    public bool NavigationEnabled { get; set; } = true;

    /// <summary>Whether the focus is shown (after a navigation key, until the pointer is used).</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The selectable with the focus, shown or not.</summary>
    public UISelectable? Selected => _selected is { IsDestroyed: false } s ? s : null;

    /// <summary>Gives the focus to <paramref name="selectable"/> (null takes it away).</summary>
    public void Select(UISelectable? selectable)
    {
        if (_selected == selectable)
        {
            return;
        }

        if (_selected is { IsDestroyed: false } old)
        {
            old.SetFocused(false);
        }

        _selected = selectable;
        selectable?.SetFocused(FocusVisible);
    }

    /// <summary>Whether the focus may rest on <paramref name="selectable"/>: interactable, navigable and the topmost thing at its centre.</summary>
    public bool IsReachable(UISelectable selectable)
    {
        ArgumentNullException.ThrowIfNull(selectable);
        if (selectable.IsDestroyed || !selectable.Navigable || !selectable.IsInteractable() || selectable.GameObject.GetComponent<UIRect>() is not { } rect)
        {
            return false;
        }

        for (var t = Raycast(rect.Rect.Center)?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == selectable.GameObject)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Every selectable the focus may reach now, in drawing order.</summary>
    public IReadOnlyList<UISelectable> ReachableSelectables()
    {
        _candidates.Clear();
        var canvases = _ui.SortedRootCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].Enabled)
            {
                _candidates.AddRange(canvases[i].GameObject.GetComponentsInChildren<UISelectable>());
            }
        }

        _candidates.RemoveAll(s => !IsReachable(s));
        return _candidates;
    }

    private void Navigate()
    {
        var input = _runtime.Input;
        if (!NavigationEnabled)
        {
            HideFocus();
            return;
        }

        var pointer = input.PointerPosition;
        if (input.PointerPressedThisFrame || Vector2.DistanceSquared(pointer, _lastPointer) > 4f)
        {
            HideFocus();
        }

        _lastPointer = pointer;

        if (_selected is not null && (_selected.IsDestroyed || !IsReachable(_selected)))
        {
            Select(null);
        }

        // A screen with nothing to focus yet (buttons that wake later) is looked at again every few frames, not every frame.
        if (FocusVisible && _selected is null && _runtime.Clock.FrameCount >= _nextSearchFrame)
        {
            Select(FirstReachable());
            _nextSearchFrame = _selected is null ? _runtime.Clock.FrameCount + 6 : 0;
        }

        var direction = Direction(input);
        var submitDown = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetButtonDown(GamepadButton.A);
        var submitUp = input.GetKeyUp(Key.Enter) || input.GetKeyUp(Key.Space) || input.GetButtonUp(GamepadButton.A);
        if (direction != Vector2.Zero || submitDown)
        {
            if (!FocusVisible || _selected is null)
            {
                ShowFocus();
            }
            else if (direction != Vector2.Zero)
            {
                Select(Neighbour(_selected, direction) ?? _selected);
            }
            else
            {
                _submitTarget = _selected;
                _selected.SetKeyPressed(true);
            }
        }

        if (submitUp && _submitTarget is { } target)
        {
            _submitTarget = null;
            target.SetKeyPressed(false);
            if (target == _selected && FocusVisible && IsReachable(target))
            {
                target.Submit();
            }
        }
    }

    private void ShowFocus()
    {
        FocusVisible = true;
        var target = _selected ?? FirstReachable();
        _selected = null;
        Select(target);
    }

    private void HideFocus()
    {
        if (!FocusVisible)
        {
            return;
        }

        FocusVisible = false;
        _submitTarget?.SetKeyPressed(false);
        _submitTarget = null;
        _selected?.SetFocused(false);
    }

    private static Vector2 Direction(InputSystem input)
    {
        if (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DPadLeft))
        {
            return -Vector2.UnitX;
        }

        if (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DPadRight))
        {
            return Vector2.UnitX;
        }

        // Canvas y grows upwards.
        if (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.DPadUp))
        {
            return Vector2.UnitY;
        }

        if (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.DPadDown))
        {
            return -Vector2.UnitY;
        }

        return Vector2.Zero;
    }

    /// <summary>The one that asks to be first, else the top one (the left one among equals).</summary>
    private UISelectable? FirstReachable()
    {
        UISelectable? best = null;
        var bestCentre = Vector2.Zero;
        foreach (var s in ReachableSelectables())
        {
            var centre = Centre(s);
            if (s.SelectFirst)
            {
                return s;
            }

            if (best is null || centre.Y > bestCentre.Y + 1f || (MathF.Abs(centre.Y - bestCentre.Y) <= 1f && centre.X < bestCentre.X))
            {
                best = s;
                bestCentre = centre;
            }
        }

        return best;
    }

    /// <summary>The nearest reachable selectable that way, favouring those straight ahead over those off to a side.</summary>
    private UISelectable? Neighbour(UISelectable from, Vector2 direction)
    {
        var origin = Centre(from);
        UISelectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in ReachableSelectables())
        {
            if (s == from)
            {
                continue;
            }

            var v = Centre(s) - origin;
            var along = Vector2.Dot(v, direction);
            if (along <= 1f)
            {
                continue;
            }

            var across = MathF.Abs((v.X * direction.Y) - (v.Y * direction.X));
            var score = along + (across * 2f);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        return best;
    }

    private static Vector2 Centre(UISelectable s) => s.GameObject.GetComponent<UIRect>() is { } r ? r.Rect.Center : Vector2.Zero;
}
