namespace Korvel.Utility;

/// <summary>A data asset of nickname lists from which computer-controlled groups draw their names.</summary>
public class RandomNickNamesSO
{
    /// <summary>The nickname lists; empty unless filled by the content that builds the asset.</summary>
    public List<NickNamesList> nickNamesLists = new();

    /// <summary>
    /// A list drawn uniformly, then a name drawn uniformly from it, so a name on a short list is likelier.
    /// Null when the drawn list is empty or there is no list at all.
    /// </summary>
    public string? GetRandomNickName() => nickNamesLists.GetRandom()?.nickNames.GetRandom();

    /// <summary>One named list of nicknames.</summary>
    [Serializable]
    public class NickNamesList
    {
        /// <summary>A label for people editing the content; no code reads it.</summary>
        public string listName = "";

        /// <summary>The nicknames of this list.</summary>
        public List<string> nickNames = new();
    }
}
