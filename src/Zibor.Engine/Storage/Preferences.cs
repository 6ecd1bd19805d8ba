namespace Zibor.Engine.Storage;

/// <summary>The preferences store of the current runtime, for game code.</summary>
public static class Preferences
{
    // The runtime sits above the storage: it says where the current store is, once, as it is first used.
    private static Func<IPreferences>? _current;

    public static IPreferences Store => (_current ?? throw new InvalidOperationException("no game runtime is running"))();

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static IPreferencesTransaction BeginTransaction() => Store.BeginTransaction();

    internal static void TakeCurrentFrom(Func<IPreferences> current) => _current = current;
}
