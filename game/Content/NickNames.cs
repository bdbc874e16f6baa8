/*
 * Fills a new RandomNickNamesSO with themed name lists on each call. Create passes every theme to
 * Add, which wraps it in a NickNamesList and appends it, so the lists keep the order of the calls.
 */
using Korvel.Utility;

namespace Korvel.Pelmora.Content;

/// <summary>The bot crowds' names: several invented lists.</summary>
public static class NickNames
{
    /// <summary>Makes the nickname asset.</summary>
    public static RandomNickNamesSO Create()
    {
        var asset = new RandomNickNamesSO();
        Add(asset, "Sweet", "Plumjam", "Toffeeknot", "Marzibun", "Crumbletop", "Sugarloop", "Fizzwick", "Honeydrift", "Caramoss");
        Add(asset, "Weather", "Drizzlekin", "Gustwhirl", "Fogbottom", "Sleetpaw", "Thundermop", "Breezle", "Hailstep");
        Add(asset, "Critters", "Newtly", "Voleworth", "Badgerbun", "Stoatface", "Puffinish", "Otterlump", "Gecklet", "Mothkin");
        Add(asset, "Odd", "Zibzab", "Quonk", "Blimbo", "Tarvel", "Oozlet", "Wumpkin", "Frindle", "Skeddly", "Plorp");
        return asset;
    }

    /// <summary>
    /// Names are taken as given, with no check for duplicates; passing none adds an empty list.
    /// </summary>
    private static void Add(RandomNickNamesSO asset, string listName, params string[] names)
    {
        var list = new RandomNickNamesSO.NickNamesList { listName = listName };
        list.nickNames.AddRange(names);
        asset.nickNamesLists.Add(list);
    }
}
