namespace Korvel.Engine.Prefs;

/// <summary>A persistent key-value store of int, float and string entries.</summary>
/// <remarks>
/// A key holds one value of one type; reading it as another type returns the default.
/// Every method that takes a key throws <see cref="ArgumentNullException"/> for a null key.
/// </remarks>
public interface IPreferenceStore
{
    /// <summary>True when an entry of any type is stored under <paramref name="key"/>.</summary>
    bool HasKey(string key);

    /// <summary>The int under <paramref name="key"/> (a whole float counts), or <paramref name="defaultValue"/> when absent or not a number.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The float under <paramref name="key"/> (an int counts), or <paramref name="defaultValue"/> when absent or not a number.</summary>
    float GetFloat(string key, float defaultValue = 0);

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not a string.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores an int, replacing any entry of another type. Marks the store dirty if the entry changed.</summary>
    void SetInt(string key, int value);

    /// <summary>Stores a float (bit-exact, NaN and infinities included), replacing any entry of another type.</summary>
    void SetFloat(string key, float value);

    /// <summary>Stores a string, replacing any entry of another type. A null value throws.</summary>
    void SetString(string key, string value);

    /// <summary>Removes the entry under <paramref name="key"/>; a missing key is not an error.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every entry.</summary>
    void DeleteAll();

    /// <summary>True when entries changed since the last successful <see cref="Flush"/>.</summary>
    bool IsDirty { get; }

    /// <summary>Persists pending changes; does nothing when not dirty. Never throws for I/O errors: they are
    /// reported and the store stays dirty so the next call retries.</summary>
    void Flush();
}
