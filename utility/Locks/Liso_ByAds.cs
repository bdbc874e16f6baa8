using Korvel.Engine.Prefs;

namespace Korvel.Utility;

/// <summary>A lock opened by watching rewarded videos; the count still to watch is kept under <see cref="Liso.ppName"/> + "_CountAds".</summary>
public class Liso_ByAds : Liso
{
    /// <summary>Suffix of the advert count's preference key.</summary>
    public const string CountAdsSuffix = "_CountAds";

    /// <summary>Videos to watch; 1 unless set.</summary>
    public int startCountAds = 1;

    /// <summary>Videos still to watch, persisted; <see cref="startCountAds"/> while nothing is stored. Uses the current key as it is.</summary>
    public int currentCountAds
    {
        get => Prefs.GetInt(ppName + CountAdsSuffix, startCountAds);
        set => Prefs.SetInt(ppName + CountAdsSuffix, value);
    }
}
