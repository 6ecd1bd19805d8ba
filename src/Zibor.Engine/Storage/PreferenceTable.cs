namespace Zibor.Engine.Storage;

internal enum PreferenceKind
{
    Text = 0,
    Int = 1,
    Float = 2,
}

/// <summary>
/// One stored value. Floats are kept as their bit pattern so NaN, -0 and infinities come back
/// exactly (a REAL column would turn NaN into NULL).
/// </summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, string? Text, int Bits)
{
    public static PreferenceValue FromString(string value) => new(PreferenceKind.Text, value, 0);

    public static PreferenceValue FromInt(int value) => new(PreferenceKind.Int, null, value);

    public static PreferenceValue FromFloat(float value) => new(PreferenceKind.Float, null, BitConverter.SingleToInt32Bits(value));

    public float Float => BitConverter.Int32BitsToSingle(Bits);
}

/// <summary>The in-memory view every store reads from.</summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public IEnumerable<string> Keys => _values.Keys;

    public IEnumerable<KeyValuePair<string, PreferenceValue>> Entries => _values;

    public bool TryGet(string key, out PreferenceValue value) => _values.TryGetValue(key, out value);

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Text ? v.Text! : defaultValue;

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Bits : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public bool ContainsKey(string key) => _values.ContainsKey(key);

    /// <summary>Stores the value; false when the key already held exactly this value.</summary>
    public bool Put(string key, PreferenceValue value)
    {
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            return false;
        }

        _values[key] = value;
        return true;
    }

    public bool Remove(string key) => _values.Remove(key);

    public void Clear() => _values.Clear();

    public Dictionary<string, PreferenceValue> Snapshot() => new(_values, StringComparer.Ordinal);

    public void Restore(Dictionary<string, PreferenceValue> snapshot)
    {
        _values.Clear();
        foreach (var (key, value) in snapshot)
        {
            _values[key] = value;
        }
    }
}

/// <summary>
/// The bookkeeping of a store's transactions: nesting, and what to put back when one is dropped.
/// The store supplies the snapshot and restore of its own state and what a commit does.
/// </summary>
internal sealed class TransactionScope<TState>(Func<TState> snapshot, Action<TState> restore, Action commit)
{
    private TState? _before;
    private bool _doomed;

    public int Depth { get; private set; }

    public IPreferencesTransaction Begin()
    {
        if (Depth++ == 0)
        {
            _before = snapshot();
            _doomed = false;
        }

        return new Handle(this);
    }

    /// <summary>Drops an open transaction as if its process had been killed: everything goes back as it was before it.</summary>
    public bool Abandon()
    {
        if (Depth == 0)
        {
            return false;
        }

        Depth = 0;
        var before = _before!;
        _before = default;
        restore(before);
        return true;
    }

    private void End(bool committed)
    {
        if (Depth == 0)
        {
            // Abandoned while this handle was open: nothing is left to end.
            return;
        }

        _doomed |= !committed;
        if (--Depth > 0)
        {
            return;
        }

        var before = _before!;
        _before = default;
        if (_doomed)
        {
            restore(before);
        }
        else
        {
            commit();
        }
    }

    private sealed class Handle(TransactionScope<TState> scope) : IPreferencesTransaction
    {
        private bool _ended;

        public void Commit()
        {
            ObjectDisposedException.ThrowIf(_ended, this);
            _ended = true;
            scope.End(committed: true);
        }

        public void Dispose()
        {
            if (!_ended)
            {
                _ended = true;
                scope.End(committed: false);
            }
        }
    }
}
