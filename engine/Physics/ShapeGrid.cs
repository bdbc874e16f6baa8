namespace Korvel.Engine.Physics;

/// <summary>
/// A spatial hash of world boxes, rebuilt from scratch each step: boxes are counted into the buckets
/// of the cells they cover, then a box query walks its own cells. Boxes covering too many cells, and
/// queries that would, fall back to a scan of every box. Nothing is allocated once the arrays fit.
/// </summary>
internal sealed class ShapeGrid
{
    /// <summary>Edge of a cell in world units: about three persons across, or one item and its neighbours.</summary>
    public const float CellSize = 2f;

    private const float InvCell = 1f / CellSize;

    // A box spread over more cells than this is kept aside and checked against every query.
    private const int MaxCellsPerBox = 256;

    // Cell coordinates beyond this are not hashed (such boxes go aside too).
    private const float MaxCoordinate = 1 << 20;

    private Vec3[] mins = new Vec3[64];
    private Vec3[] maxs = new Vec3[64];
    private Cells[] cells = new Cells[64];
    private int[] stamps = new int[64];
    private int[] entryBucket = new int[128];
    private int[] entryBox = new int[128];
    private int[] bucketStart = new int[129];
    private int[] bucketItems = new int[128];
    private int[] oversized = new int[8];
    private int oversizedCount;
    private int entryCount;
    private int bucketMask;
    private int stamp;

    /// <summary>Number of boxes added since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        oversizedCount = 0;
        entryCount = 0;
    }

    /// <summary>Adds a box; its index (0, 1, ... in order of adding) comes back from queries.</summary>
    public int Add(Vec3 min, Vec3 max)
    {
        int i = Count;
        if (i == mins.Length)
        {
            Array.Resize(ref mins, i * 2);
            Array.Resize(ref maxs, i * 2);
            Array.Resize(ref cells, i * 2);
            Array.Resize(ref stamps, i * 2);
        }

        mins[i] = min;
        maxs[i] = max;
        if (TryCells(min, max, out Cells c) && c.Count <= MaxCellsPerBox)
        {
            cells[i] = c;
            entryCount += c.Count;
        }
        else
        {
            cells[i] = default;
            if (oversizedCount == oversized.Length)
            {
                Array.Resize(ref oversized, oversizedCount * 2);
            }

            oversized[oversizedCount++] = i;
        }

        Count = i + 1;
        return i;
    }

    /// <summary>Hashes the boxes added since the last <see cref="Clear"/>; call before querying.</summary>
    public void Build()
    {
        int entries = entryCount;
        int buckets = 16;
        while (buckets < entries)
        {
            buckets <<= 1;
        }

        bucketMask = buckets - 1;
        EnsureLength(ref bucketStart, buckets + 1);
        EnsureLength(ref entryBucket, entries);
        EnsureLength(ref entryBox, entries);
        EnsureLength(ref bucketItems, entries);
        Array.Clear(bucketStart, 0, buckets + 1);

        // Count each cell of each box into its bucket, then lay the buckets out one after another.
        int n = 0;
        int mask = bucketMask;
        int[] starts = bucketStart;
        for (int i = 0; i < Count; i++)
        {
            ref Cells c = ref cells[i];
            if (c.Count == 0)
            {
                continue;
            }

            for (int x = c.X0; x <= c.X1; x++)
            {
                for (int y = c.Y0; y <= c.Y1; y++)
                {
                    for (int z = c.Z0; z <= c.Z1; z++)
                    {
                        int b = Hash(x, y, z) & mask;
                        entryBucket[n] = b;
                        entryBox[n] = i;
                        n++;
                        starts[b + 1]++;
                    }
                }
            }
        }

        for (int b = 0; b < buckets; b++)
        {
            bucketStart[b + 1] += bucketStart[b];
        }

        // bucketStart[b] walks up to the start of bucket b + 1 while filling, then is put back.
        for (int e = 0; e < n; e++)
        {
            int b = entryBucket[e];
            bucketItems[bucketStart[b]++] = entryBox[e];
        }

        for (int b = buckets; b > 0; b--)
        {
            bucketStart[b] = bucketStart[b - 1];
        }

        bucketStart[0] = 0;
    }

    /// <summary>
    /// Writes the indices of the boxes that overlap or touch the query box into results (cleared
    /// first), each once. The order follows the cells, not the indices.
    /// </summary>
    public void Query(Vec3 min, Vec3 max, List<int> results)
    {
        results.Clear();
        if (Count == 0)
        {
            return;
        }

        if (++stamp == int.MaxValue)
        {
            stamp = 1;
            Array.Clear(stamps);
        }

        if (!TryCells(min, max, out Cells q) || q.Count > Count)
        {
            for (int i = 0; i < Count; i++)
            {
                Check(i, min, max, results);
            }

            return;
        }

        for (int x = q.X0; x <= q.X1; x++)
        {
            for (int y = q.Y0; y <= q.Y1; y++)
            {
                for (int z = q.Z0; z <= q.Z1; z++)
                {
                    int b = Hash(x, y, z) & bucketMask;
                    for (int e = bucketStart[b]; e < bucketStart[b + 1]; e++)
                    {
                        Check(bucketItems[e], min, max, results);
                    }
                }
            }
        }

        for (int k = 0; k < oversizedCount; k++)
        {
            Check(oversized[k], min, max, results);
        }
    }

    private void Check(int i, Vec3 min, Vec3 max, List<int> results)
    {
        if (stamps[i] == stamp)
        {
            return;
        }

        stamps[i] = stamp;
        Vec3 bmin = mins[i];
        Vec3 bmax = maxs[i];
        if (bmin.X <= max.X && bmax.X >= min.X && bmin.Y <= max.Y && bmax.Y >= min.Y && bmin.Z <= max.Z && bmax.Z >= min.Z)
        {
            results.Add(i);
        }
    }

    private static bool TryCells(Vec3 min, Vec3 max, out Cells c)
    {
        Vec3 lo = min * InvCell;
        Vec3 hi = max * InvCell;

        // Written so that NaN fails too.
        if (!(lo.X >= -MaxCoordinate && lo.Y >= -MaxCoordinate && lo.Z >= -MaxCoordinate
            && hi.X <= MaxCoordinate && hi.Y <= MaxCoordinate && hi.Z <= MaxCoordinate
            && lo.X <= hi.X && lo.Y <= hi.Y && lo.Z <= hi.Z))
        {
            c = default;
            return false;
        }

        c = new Cells
        {
            X0 = (int)MathF.Floor(lo.X),
            Y0 = (int)MathF.Floor(lo.Y),
            Z0 = (int)MathF.Floor(lo.Z),
            X1 = (int)MathF.Floor(hi.X),
            Y1 = (int)MathF.Floor(hi.Y),
            Z1 = (int)MathF.Floor(hi.Z),
        };
        long count = (long)(c.X1 - c.X0 + 1) * (c.Y1 - c.Y0 + 1) * (c.Z1 - c.Z0 + 1);
        c.Count = (int)Math.Min(count, int.MaxValue);
        return true;
    }

    private static int Hash(int x, int y, int z) => unchecked((x * 73856093) ^ (y * 19349663) ^ (z * 83492791));

    private static void EnsureLength(ref int[] array, int length)
    {
        if (array.Length < length)
        {
            array = new int[Math.Max(length, array.Length * 2)];
        }
    }

    private struct Cells
    {
        public int X0;
        public int Y0;
        public int Z0;
        public int X1;
        public int Y1;
        public int Z1;
        public int Count;
    }
}
