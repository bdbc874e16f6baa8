using Korvel.Engine.Prefs;

namespace Korvel.Utility;

/// <summary>
/// A variable kept in the preference store under <see cref="ppKey"/>, so it survives restarts. A key not set by
/// the owner is a fresh random one per construction, so such a value does not carry over to the next run.
/// </summary>
[Serializable]
public abstract class VariablePP<T> : Variable<T>
{
    /// <summary>The preference-store key; random (20 characters) unless the owner sets one.</summary>
    public string ppKey = "";

    /// <summary>A variable under a random key whose default is the type's zero value. Needs a current runtime (the key's random source).</summary>
    protected VariablePP()
    {
        EnsureKey();
    }

    /// <summary>A variable under <paramref name="ppKey"/> (random when empty) whose first read gives <paramref name="defaulValue"/>.</summary>
    protected VariablePP(string ppKey, T defaulValue)
        : base(defaulValue)
    {
        this.ppKey = ppKey;
        EnsureKey();
    }

    /// <summary>The stored value; a missing key reads as the default, and the first read stores it.</summary>
    public abstract override T value { get; set; }

    /// <summary>Runs the first-access initialisation only while the store has no entry under <see cref="ppKey"/>.</summary>
    protected override void CheckInit(bool isChangeValueToDefault)
    {
        if (!Prefs.HasKey(ppKey))
        {
            base.CheckInit(isChangeValueToDefault);
        }
    }

    private void EnsureKey()
    {
        if (string.IsNullOrEmpty(ppKey))
        {
            ppKey = Extensions.GetRandomPPKey(20);
        }
    }
}
