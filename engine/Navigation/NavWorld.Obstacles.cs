namespace Korvel.Engine.Navigation;

public sealed partial class NavWorld
{
    private struct CarvingObstacle
    {
        public int vertexCount;
        public bool enabled;
        public bool live;
    }

    private CarvingObstacle[] carving = new CarvingObstacle[8];
    private Vec2[] carvingFootprints = new Vec2[8 * NavGeometry.MaxFootprintVertices];
    private int carvingSlots;
    private int freeCarving = -1;
    private int[] nextFreeCarving = new int[8];

    /// <summary>Number of carving obstacles in the world, enabled or not.</summary>
    public int carvingObstacleCount { get; private set; }

    /// <summary>
    /// Adds a carving obstacle and returns its handle, valid until <see cref="RemoveObstacle"/>.
    /// The walkable area changes before the next query or step.
    /// </summary>
    public int AddObstacle(in NavObstacleShape shape, bool enabled = true)
    {
        int handle;
        if (freeCarving >= 0)
        {
            handle = freeCarving;
            freeCarving = nextFreeCarving[handle];
        }
        else
        {
            if (carvingSlots == carving.Length)
            {
                Array.Resize(ref carving, carvingSlots * 2);
                Array.Resize(ref nextFreeCarving, carvingSlots * 2);
                Array.Resize(ref carvingFootprints, carvingSlots * 2 * NavGeometry.MaxFootprintVertices);
            }

            handle = carvingSlots++;
        }

        carving[handle] = new CarvingObstacle { live = true, enabled = enabled };
        carvingObstacleCount++;
        SetObstacleShape(handle, shape);
        return handle;
    }

    /// <summary>Removes a carving obstacle; its handle may be given to a later one.</summary>
    public void RemoveObstacle(int handle)
    {
        ref CarvingObstacle o = ref Carving(handle);
        obstaclesDirty |= o.enabled;
        o = default;
        nextFreeCarving[handle] = freeCarving;
        freeCarving = handle;
        carvingObstacleCount--;
    }

    /// <summary>Switches a carving obstacle on or off; switching to the current state costs nothing.</summary>
    public void SetObstacleEnabled(int handle, bool enabled)
    {
        ref CarvingObstacle o = ref Carving(handle);
        if (o.enabled != enabled)
        {
            o.enabled = enabled;
            obstaclesDirty = true;
        }
    }

    /// <summary>Whether the carving obstacle carves the area now.</summary>
    public bool IsObstacleEnabled(int handle) => Carving(handle).enabled;

    /// <summary>Gives a carving obstacle a new footprint (moved, turned or resized).</summary>
    public void SetObstacleShape(int handle, in NavObstacleShape shape)
    {
        Span<Vec2> footprint = stackalloc Vec2[NavGeometry.MaxFootprintVertices];
        int n = shape.WriteFootprint(footprint);
        SetObstacleFootprint(handle, footprint[..n]);
    }

    /// <summary>Gives a carving obstacle a counter-clockwise convex footprint of 3 to 16 (x, z) corners.</summary>
    internal void SetObstacleFootprint(int handle, ReadOnlySpan<Vec2> footprint)
    {
        ref CarvingObstacle o = ref Carving(handle);
        if (footprint.Length < 3 || footprint.Length > NavGeometry.MaxFootprintVertices)
        {
            throw new ArgumentOutOfRangeException(nameof(footprint), "A footprint has 3 to 16 corners.");
        }

        Span<Vec2> stored = carvingFootprints.AsSpan(handle * NavGeometry.MaxFootprintVertices, NavGeometry.MaxFootprintVertices);
        if (o.vertexCount == footprint.Length && footprint.SequenceEqual(stored[..footprint.Length]))
        {
            return;
        }

        footprint.CopyTo(stored);
        o.vertexCount = footprint.Length;
        obstaclesDirty |= o.enabled;
    }

    private void AddCarvingPolygons()
    {
        for (int i = 0; i < carvingSlots; i++)
        {
            ref CarvingObstacle o = ref carving[i];
            if (o.live && o.enabled && o.vertexCount >= 3)
            {
                set.Add(carvingFootprints.AsSpan(i * NavGeometry.MaxFootprintVertices, o.vertexCount), agentRadius);
            }
        }
    }

    private ref CarvingObstacle Carving(int handle)
    {
        if ((uint)handle >= (uint)carvingSlots || !carving[handle].live)
        {
            throw new ArgumentException("No carving obstacle has this handle.", nameof(handle));
        }

        return ref carving[handle];
    }
}
