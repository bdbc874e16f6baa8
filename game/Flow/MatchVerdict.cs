namespace Korvel.Pelmora.Flow;

/// <summary>
/// The player's place when a match is decided: one plus the number of crowds at least as large as the
/// player's (crowds that are gone never count). At the timer a win needs the strictly largest crowd:
/// a tie for the largest is not a win.
/// </summary>
public static class MatchVerdict
{
    /// <summary>The rule shown on the game-over window when a tie decided the match at the timer.</summary>
    public const string TieRuleText = "a tie is not a win";

    /// <summary>The player's place, 0 for the first.</summary>
    public static int PlayerPlace(PL_GroupsController groups)
    {
        ArgumentNullException.ThrowIfNull(groups);
        int mine = groups.playerGroup.persons.Count;
        int above = 0;
        List<PL_Group> all = groups.groups;
        for (int i = 0; i < all.Count; i++)
        {
            int theirs = all[i].persons.Count;
            if (all[i] != groups.playerGroup && (theirs > mine || (theirs == mine && theirs > 0)))
            {
                above++;
            }
        }

        return above;
    }

    /// <summary>True when another crowd is exactly as large as the player's and none is larger: a tie for the first place.</summary>
    public static bool IsTieForFirst(PL_GroupsController groups)
    {
        ArgumentNullException.ThrowIfNull(groups);
        int mine = groups.playerGroup.persons.Count;
        bool tie = false;
        List<PL_Group> all = groups.groups;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] == groups.playerGroup)
            {
                continue;
            }

            int theirs = all[i].persons.Count;
            if (theirs > mine)
            {
                return false;
            }

            tie |= theirs == mine && mine > 0;
        }

        return tie;
    }
}
