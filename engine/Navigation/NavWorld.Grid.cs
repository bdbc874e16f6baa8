/*
 * Sorts the agents on the walkable area into a uniform grid, so Push looks at nearby cells instead
 * of every agent. Step calls BuildGrid once all agents have steered and before MoveRange, and only
 * when some agent has a radius. Entries are copies, so moving one agent does not change what the
 * others read.
 */
namespace Korvel.Engine.Navigation;

public sealed partial class NavWorld
{
    /// <summary>Largest number of spatial hash cells along one axis.</summary>
    private const int MaxGridCells = 512;

    /// <summary>An agent as its neighbours see it, stored by cell so a cell's agents sit together.</summary>
    private struct GridEntry
    {
        public Vec2 position;
        public Vec2 velocity;
        public float radius;
        public int index;
    }

    private GridEntry[] gridEntries = new GridEntry[64];
    /// <summary>
    /// Entries of cell c run from gridStart[c] up to, not including, gridStart[c + 1]; the array
    /// may be longer than the current grid needs.
    /// </summary>
    private int[] gridStart = new int[1];
    private int[] gridCellOf = new int[64];
    private Vec2 gridOrigin;
    private float gridInverseCell;
    private int gridWidth;
    private int gridHeight;

    /// <summary>Sorts the agents' intended positions into cells of <paramref name="cellSize"/> by counting.</summary>
    private void BuildGrid(float cellSize)
    {
        gridOrigin = set.min - Vec2.One;
        Vec2 extent = set.max + Vec2.One - gridOrigin;
        float largest = MathF.Max(extent.X, extent.Y);
        // Widens cells on large areas to cap the grid: an extent of 2048 with cells of 1 gets
        // cells of 4.
        cellSize = MathF.Max(cellSize, largest / MaxGridCells);
        gridInverseCell = 1f / cellSize;
        gridWidth = Math.Max(1, (int)MathF.Ceiling(extent.X * gridInverseCell));
        gridHeight = Math.Max(1, (int)MathF.Ceiling(extent.Y * gridInverseCell));
        int cells = gridWidth * gridHeight;
        if (gridStart.Length < cells + 1)
        {
            gridStart = new int[cells + 1];
        }

        if (gridEntries.Length < liveAgents)
        {
            gridEntries = new GridEntry[agents.Length];
            gridCellOf = new int[agents.Length];
        }

        Array.Clear(gridStart, 0, cells + 1);
        for (int i = 0; i < liveAgents; i++)
        {
            ref AgentState a = ref agents[i];
            int cell = (a.flags & AgentFlags.OnMesh) != 0 ? (GridY(a.next.Y) * gridWidth) + GridX(a.next.X) : -1;
            gridCellOf[i] = cell;
            if (cell >= 0)
            {
                // Counted one slot up so the running sum yields starts: counts 2, 0, 3 become 0,
                // 2, 2, 5.
                gridStart[cell + 1]++;
            }
        }

        for (int c = 0; c < cells; c++)
        {
            gridStart[c + 1] += gridStart[c];
        }

        // Fill by walking each cell's start forward, then shift the starts back into place.
        for (int i = 0; i < liveAgents; i++)
        {
            int cell = gridCellOf[i];
            if (cell < 0)
            {
                continue;
            }

            ref AgentState a = ref agents[i];
            ref GridEntry e = ref gridEntries[gridStart[cell]++];
            e.position = a.next;
            e.velocity = a.velocity;
            e.radius = a.radius;
            e.index = i;
        }

        for (int c = cells; c > 0; c--)
        {
            // Filling left each start at its cell's end, which is the next cell's start; going
            // downward reads each value before it is overwritten.
            gridStart[c] = gridStart[c - 1];
        }

        gridStart[0] = 0;
    }

    /// <summary>
    /// Clamping lets Push ask for a reach beyond the border and still index valid cells.
    /// </summary>
    private int GridX(float x) => Math.Clamp((int)((x - gridOrigin.X) * gridInverseCell), 0, gridWidth - 1);

    private int GridY(float y) => Math.Clamp((int)((y - gridOrigin.Y) * gridInverseCell), 0, gridHeight - 1);
}
