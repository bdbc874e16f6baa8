namespace Korvel.Engine.Prefs;

/// <summary>Static access to the current runtime's preference store, for game code written against the familiar
/// static API. Every member throws <see cref="InvalidOperationException"/> when no runtime is current.</summary>
public static class Prefs
{
    /// <summary>See <see cref="IPreferenceStore.HasKey"/>.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>See <see cref="IPreferenceStore.GetInt"/>.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>See <see cref="IPreferenceStore.SetInt"/>; written to disk at the end of the frame.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>See <see cref="IPreferenceStore.GetFloat"/>.</summary>
    public static float GetFloat(string key, float defaultValue = 0) => Store.GetFloat(key, defaultValue);

    /// <summary>See <see cref="IPreferenceStore.SetFloat"/>; written to disk at the end of the frame.</summary>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>See <see cref="IPreferenceStore.GetString"/>.</summary>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>See <see cref="IPreferenceStore.SetString"/>; written to disk at the end of the frame.</summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>See <see cref="IPreferenceStore.DeleteKey"/>.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Writes pending changes now instead of at the end of the frame; I/O errors are logged, not thrown.</summary>
    public static void Save() => Store.Flush();

    private static IPreferenceStore Store => Runtime.Require().Prefs;
}
