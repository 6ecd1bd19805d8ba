namespace Zibor.Engine.Storage;

/// <summary>
/// Typed key-value settings and progress. Each key holds one text, int or float; asking for a key
/// with another type than the one stored gives the default, the same as a missing key.
/// </summary>
public interface IPreferences
{
    /// <summary>True while some writes live only in memory because the store cannot be written.</summary>
    bool IsDegraded { get; }

    /// <summary>The last storage problem seen this session (kept after the store recovers), or null.</summary>
    string? LastError { get; }

    /// <summary>Every kind of storage problem seen this session, for telling the player once.</summary>
    StoreProblems Problems { get; }

    string GetString(string key, string defaultValue = "");

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    void SetString(string key, string value);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>
    /// Groups the changes made until <see cref="IPreferencesTransaction.Commit"/> so they are saved
    /// together or not at all; disposing without committing puts every value back as it was.
    /// Reads see the changes at once. A transaction begun inside another joins it.
    /// </summary>
    IPreferencesTransaction BeginTransaction();
}

/// <summary>Changes to a store that are saved together; see <see cref="IPreferences.BeginTransaction"/>.</summary>
public interface IPreferencesTransaction : IDisposable
{
    /// <summary>Saves every change of the transaction at once (or, when the store cannot be written, keeps them in memory together).</summary>
    void Commit();
}

/// <summary>Kinds of storage problem a player may need to hear about.</summary>
[Flags]
public enum StoreProblems
{
    None = 0,

    /// <summary>The store cannot be written (a read-only file or folder, or another write failure).</summary>
    ReadOnly = 1,

    /// <summary>The disk holding the store is full.</summary>
    DiskFull = 2,

    /// <summary>Another program holds a lock on the store.</summary>
    Locked = 4,

    /// <summary>The store was damaged and moved aside; a fresh one was started.</summary>
    MovedAside = 8,

    /// <summary>Another copy of the game uses the same store: this one saves nothing.</summary>
    InUseElsewhere = 16,
}
