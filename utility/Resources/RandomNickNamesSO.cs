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

    /// <summary>
    /// Like <see cref="GetRandomNickName()"/>, but never one of <paramref name="taken"/>: a list that
    /// still has a free name is drawn uniformly, then one of its free names. Null when every name is taken.
    /// </summary>
    public string? GetRandomNickName(IReadOnlyCollection<string> taken)
    {
        ArgumentNullException.ThrowIfNull(taken);
        var open = new List<List<string>>();
        for (int i = 0; i < nickNamesLists.Count; i++)
        {
            var free = new List<string>();
            List<string> names = nickNamesLists[i].nickNames;
            for (int j = 0; j < names.Count; j++)
            {
                if (!taken.Contains(names[j]) && !free.Contains(names[j]))
                {
                    free.Add(names[j]);
                }
            }

            if (free.Count > 0)
            {
                open.Add(free);
            }
        }

        return open.GetRandom()?.GetRandom();
    }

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
