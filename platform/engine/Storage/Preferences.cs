namespace Vallorin.Engine;

/// <summary>The current engine's preferences; see <see cref="Storage.PreferenceStore"/>.</summary>
public static class Preferences
{
    private static Storage.PreferenceStore Store => Engine.Current.Preferences;

    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
