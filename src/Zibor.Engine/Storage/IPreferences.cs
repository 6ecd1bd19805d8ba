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

    string GetString(string key, string defaultValue = "");

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    void SetString(string key, string value);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();
}
