/*
 * Keeps the parameter values of one animator in a single float array, in which a parameter's slot
 * is its index in the controller. The setters and getters go through Find, which checks name and
 * declared type and makes sure the slot exists before it is used. When Find rejects the name or
 * type, a setter changes nothing and a getter returns false or 0.
 */
namespace Zibor.Engine.Animation;

// The controller's parameters: booleans, numbers and triggers the game sets and the transitions read.
public partial class Animator
{
    public void SetBool(string parameter, bool value)
    {
        var i = Find(parameter, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _values[i] = value ? 1f : 0f;
        }
    }

    /// <summary>Reads a bool or a trigger.</summary>
    public bool GetBool(string parameter)
    {
        var i = Find(parameter, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
        return i >= 0 && _values[i] != 0f;
    }

    public void SetFloat(string parameter, float value)
    {
        var i = Find(parameter, AnimatorParameterType.Float);
        if (i >= 0)
        {
            _values[i] = value;
        }
    }

    public float GetFloat(string parameter)
    {
        var i = Find(parameter, AnimatorParameterType.Float);
        return i >= 0 ? _values[i] : 0f;
    }

    public void SetInteger(string parameter, int value)
    {
        var i = Find(parameter, AnimatorParameterType.Int);
        if (i >= 0)
        {
            // Kept as a float, so whole numbers are exact up to 16,777,216; 16,777,217 reads back
            // as 16,777,216.
            _values[i] = value;
        }
    }

    public int GetInteger(string parameter)
    {
        var i = Find(parameter, AnimatorParameterType.Int);
        return i >= 0 ? (int)_values[i] : 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string parameter)
    {
        var i = Find(parameter, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _values[i] = 1f;
        }
    }

    public void ResetTrigger(string parameter)
    {
        var i = Find(parameter, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _values[i] = 0f;
        }
    }

    private int Find(string parameter, AnimatorParameterType type, AnimatorParameterType? alsoType = null)
    {
        var controller = _controller;
        var i = controller?.IndexOf(parameter) ?? -1;
        if (i < 0)
        {
            // The key's prefix keeps the kinds of warning apart in the one set that WarnOnce uses.
            WarnOnce($"parameter\n{parameter}", $"'{Name}' (Animator): controller '{controller?.Name ?? "(none)"}' has no parameter '{parameter}'; ignored");
            return -1;
        }

        var declared = controller!.Parameters[i].Type;
        if (declared != type && declared != alsoType)
        {
            WarnOnce($"type\n{parameter}\n{type}", $"'{Name}' (Animator): parameter '{parameter}' is a {declared}, not a {type}; ignored");
            return -1;
        }

        // The parameter may have been declared after the controller was set, which would put i
        // past the end of the array.
        EnsureValues();
        return i;
    }

    /// <summary>
    /// Grows the array to the controller's parameter count and fills only the new slots with
    /// defaults: with 2 values and 3 parameters, just index 2 is written. This relies on parameters
    /// being appended and never moved.
    /// </summary>
    private void EnsureValues()
    {
        var parameters = _controller?.Parameters;
        if (parameters is null || _values.Length >= parameters.Count)
        {
            return;
        }

        var old = _values.Length;
        Array.Resize(ref _values, parameters.Count);
        for (var i = old; i < _values.Length; i++)
        {
            _values[i] = parameters[i].DefaultValue;
        }
    }
}
