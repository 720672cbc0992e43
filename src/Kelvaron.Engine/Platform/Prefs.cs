namespace Kelvaron.Engine.Platform;

/// <summary>
/// The key-value store the game talks to. The host points <see cref="Store"/> at the file in the data folder;
/// until then (and in tests that do not care) it is a store that lives only in memory.
/// </summary>
public static class Prefs
{
    private static KeyValueStore s_store = KeyValueStore.InMemory();

    public static KeyValueStore Store
    {
        get => s_store;
        set => s_store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int defaultValue = 0) => s_store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => s_store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0) => s_store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => s_store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => s_store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => s_store.SetString(key, value);

    public static bool HasKey(string key) => s_store.HasKey(key);

    public static void DeleteKey(string key) => s_store.DeleteKey(key);

    public static void DeleteAll() => s_store.DeleteAll();

    public static bool Save() => s_store.Save();

    public static bool FlushIfDirty() => s_store.FlushIfDirty();
}
