using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.UI;

/// <summary>
/// The listener lists behind a UI event. Persistent listeners are the wiring a scene builder sets up;
/// run-time listeners come and go with game code, and removing them never touches the persistent ones.
/// Persistent listeners are called first, each list in the order added; a listener that throws is
/// logged and the rest are still called.
/// </summary>
public abstract class UIEventBase<TListener>
    where TListener : Delegate
{
    private readonly List<TListener> _persistent = [];
    private readonly List<TListener> _runtime = [];
    private TListener[] _snapshot = [];
    private bool _dirty;

    public int PersistentListenerCount => _persistent.Count;

    /// <summary>Listeners added at run time.</summary>
    public int ListenerCount => _runtime.Count;

    /// <summary>Named in the log when a listener throws.</summary>
    internal string Context { get; set; } = "UI event";

    public void AddPersistentListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _persistent.Add(listener);
        _dirty = true;
    }

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes the last-added run-time listener equal to this one; false when there is none.</summary>
    public bool RemoveListener(TListener listener)
    {
        var i = _runtime.LastIndexOf(listener);
        if (i < 0)
        {
            return false;
        }

        _runtime.RemoveAt(i);
        _dirty = true;
        return true;
    }

    /// <summary>Removes every run-time listener; persistent ones stay.</summary>
    public void RemoveAllListeners()
    {
        if (_runtime.Count > 0)
        {
            _runtime.Clear();
            _dirty = true;
        }
    }

    /// <summary>Calls the listeners as they were when the call began: one added or removed meanwhile waits for the next call.</summary>
    protected void InvokeEach<TArg>(TArg arg, Action<TListener, TArg> call)
    {
        if (_dirty)
        {
            _snapshot = [.. _persistent, .. _runtime];
            _dirty = false;
        }

        var listeners = _snapshot;
        foreach (var listener in listeners)
        {
            try
            {
                call(listener, arg);
            }
            catch (Exception e)
            {
                Log.Exception(Context, e);
            }
        }
    }
}

/// <summary>An event without arguments: a button's click.</summary>
public sealed class UIEvent : UIEventBase<Action>
{
    public void Invoke() => InvokeEach<object?>(null, static (l, _) => l());
}

/// <summary>An event with one argument: a toggle's new state.</summary>
public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value) => InvokeEach(value, static (l, v) => l(v));
}
