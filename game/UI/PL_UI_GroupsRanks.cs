using Korvel.Engine.Objects;
using Korvel.GameTemplate;

namespace Korvel.Pelmora;

/// <summary>The rank board: one row per crowd, ordered by size (ties keep the previous order), rows gliding to their places.</summary>
public class PL_UI_GroupsRanks : Behaviour
{
    private PL_MainController mc = null!;

    /// <summary>Vertical distance between two places, board units.</summary>
    public float deltaY = 100f;

    /// <summary>Places that have a slot of their own; lower rows share the slot below them.</summary>
    public int visibleCount = 3;

    private List<PL_UI_GroupRank> groupRanks = new();
    private readonly List<PL_UI_GroupRank> sortScratch = new();

    /// <summary>The player's place, 0 for the first.</summary>
    public int playerRank
    {
        get
        {
            for (int i = 0; i < groupRanks.Count; i++)
            {
                if (groupRanks[i].group.isPlayer)
                {
                    return groupRanks[i].rank.value;
                }
            }

            throw new InvalidOperationException("The rank board has no row for the player's crowd.");
        }
    }

    /// <summary>The rows in their current order.</summary>
    public IReadOnlyList<PL_UI_GroupRank> rows => groupRanks;

    /// <summary>Builds the board for the crowds of the match; called when the game window opens.</summary>
    public void Init(MainController mainController)
    {
        mc = (PL_MainController)mainController;
        groupRanks = GetComponentsInChildren<PL_UI_GroupRank>(false);
        List<PL_Group> groups = mc.groupsController.groups;
        for (int i = groupRanks.Count - 1; i >= groups.Count; i--)
        {
            Destroy(groupRanks[i].gameObject);
            groupRanks.RemoveAt(i);
        }

        for (int i = 0; i < groupRanks.Count; i++)
        {
            groupRanks[i].Init(mc, groups[i]);
        }

        mc.groupsController.OnAnyGroupPersonsCountChanged.Subscribe(UpdateUI);
        UpdateUI();
    }

    /// <summary>Re-sorts the rows by crowd size and moves them to their places.</summary>
    public void UpdateUI()
    {
        // Insertion sort: stable, and the board has a handful of rows.
        sortScratch.Clear();
        sortScratch.AddRange(groupRanks);
        for (int i = 1; i < sortScratch.Count; i++)
        {
            PL_UI_GroupRank row = sortScratch[i];
            int count = row.group.persons.Count;
            int j = i - 1;
            while (j >= 0 && sortScratch[j].group.persons.Count < count)
            {
                sortScratch[j + 1] = sortScratch[j];
                j--;
            }

            sortScratch[j + 1] = row;
        }

        groupRanks.Clear();
        groupRanks.AddRange(sortScratch);
        for (int i = 0; i < groupRanks.Count; i++)
        {
            PL_UI_GroupRank row = groupRanks[i];
            row.rank.value = i;
            row.TryRepostion(-(deltaY * Math.Min(i, visibleCount)));
            row.UpdateUI();
        }
    }
}
