using System.Runtime.InteropServices;

namespace Korvel.Engine.Prefs;

/// <summary>The entries and dirty tracking shared by the engine's stores; subclasses decide what a flush does.</summary>
public abstract class PreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PrefValue> entries = new(StringComparer.Ordinal);

    private protected PreferenceStore()
    {
    }

    /// <inheritdoc />
    public bool IsDirty { get; private protected set; }

    internal Dictionary<string, PrefValue> Entries => entries;

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.ContainsKey(key);
    }

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!entries.TryGetValue(key, out PrefValue v))
        {
            return defaultValue;
        }

        // A number written by hand or by an older build as a float still counts when it is whole.
        return v.Kind switch
        {
            PrefKind.Int => v.Int,
            PrefKind.Float when v.Float == MathF.Floor(v.Float) && v.Float >= int.MinValue && v.Float < 2147483648f => (int)v.Float,
            _ => defaultValue,
        };
    }

    /// <inheritdoc />
    public float GetFloat(string key, float defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!entries.TryGetValue(key, out PrefValue v))
        {
            return defaultValue;
        }

        return v.Kind switch
        {
            PrefKind.Float => v.Float,
            PrefKind.Int => v.Int,
            _ => defaultValue,
        };
    }

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out PrefValue v) && v.Kind == PrefKind.String ? v.String! : defaultValue;
    }

    /// <inheritdoc />
    public void SetInt(string key, int value) => Set(key, PrefValue.FromInt(value));

    /// <inheritdoc />
    public void SetFloat(string key, float value) => Set(key, PrefValue.FromFloat(value));

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PrefValue.FromString(value));
    }

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.Remove(key))
        {
            IsDirty = true;
        }
    }

    /// <inheritdoc />
    public void DeleteAll()
    {
        if (entries.Count > 0)
        {
            entries.Clear();
            IsDirty = true;
        }
    }

    /// <inheritdoc />
    public abstract void Flush();

    /// <summary>Called before an entry is overwritten with a value of another type; the old entry is still in place.</summary>
    private protected virtual void BeforeRetype(string key)
    {
    }

    private void Set(string key, in PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Game code often writes the same value every frame; only a real change should cost a file write.
        ref PrefValue slot = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, key, out bool exists);
        if (exists && slot.SameAs(value))
        {
            return;
        }

        if (exists && slot.Kind != value.Kind)
        {
            // The hook must not change the entries: the slot above is still in use.
            BeforeRetype(key);
        }

        slot = value;
        IsDirty = true;
    }
}
