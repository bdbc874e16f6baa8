namespace Korvel.Engine.Prefs;

/// <summary>A store that lives only as long as the object; <see cref="PreferenceStore.Flush"/> just clears the dirty flag.</summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    /// <inheritdoc />
    public override void Flush() => IsDirty = false;
}
