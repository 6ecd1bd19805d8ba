/*
 * Keeps settings in one in-memory table: setters store each value with its kind, getters check
 * that kind, and transactions copy the whole table and put the copy back when dropped.
 */
namespace Zibor.Engine.Storage;

/// <summary>Preferences that live only as long as the object; for tests and tools.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly PreferenceTable _values = new();
    private readonly TransactionScope<Dictionary<string, PreferenceValue>> _transactions;

    /// <summary>
    /// Writes reach the table at once, so a commit has nothing left to do.
    /// </summary>
    public MemoryPreferences() => _transactions = new(_values.Snapshot, _values.Restore, static () => { });

    public bool IsDegraded => false;

    public string? LastError => null;

    public StoreProblems Problems => StoreProblems.None;

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.GetString(key, defaultValue);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Nothing is converted: after SetInt("a", 3), GetFloat("a", 1f) gives 1.
        return _values.GetFloat(key, defaultValue);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // GetString hands stored text back as non-null without checking, so null must be stopped
        // here.
        ArgumentNullException.ThrowIfNull(value);
        _values.Put(key, PreferenceValue.FromString(value));
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Put(key, PreferenceValue.FromInt(value));
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Put(key, PreferenceValue.FromFloat(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
    }

    /// <summary>
    /// Inside a transaction, disposing without Commit brings the removed keys back.
    /// </summary>
    public void DeleteAll() => _values.Clear();

    /// <summary>
    /// Nested calls share the outermost snapshot: an inner handle disposed uncommitted undoes the
    /// whole group, even if the outer one commits.
    /// </summary>
    public IPreferencesTransaction BeginTransaction() => _transactions.Begin();
}
