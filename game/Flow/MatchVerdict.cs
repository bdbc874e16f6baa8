namespace Korvel.Pelmora;

/// <summary>
/// The player's place when a match is decided: one plus the number of crowds strictly larger than the
/// player's, so equal crowds share the better place. At the timer a tie for the largest crowd is a win.
/// </summary>
public static class MatchVerdict
{
    /// <summary>The rule shown on the game-over window when a tie decided the match at the timer.</summary>
    public const string TieRuleText = "Tied for the biggest crowd: a tie goes to you";

    /// <summary>The player's place, 0 for the first.</summary>
    public static int PlayerPlace(PL_GroupsController groups)
    {
        ArgumentNullException.ThrowIfNull(groups);
        int mine = groups.playerGroup.persons.Count;
        int above = 0;
        List<PL_Group> all = groups.groups;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] != groups.playerGroup && all[i].persons.Count > mine)
            {
                above++;
            }
        }

        return above;
    }

    /// <summary>True when the player's crowd is first only by a tie: another crowd is as large.</summary>
    public static bool IsTieForFirst(PL_GroupsController groups)
    {
        ArgumentNullException.ThrowIfNull(groups);
        if (PlayerPlace(groups) != 0)
        {
            return false;
        }

        int mine = groups.playerGroup.persons.Count;
        List<PL_Group> all = groups.groups;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] != groups.playerGroup && all[i].persons.Count == mine)
            {
                return true;
            }
        }

        return false;
    }
}
