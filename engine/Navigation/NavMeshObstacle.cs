using System.Numerics;
using Korvel.Engine.Collections;
using Korvel.Engine.Objects;

namespace Korvel.Engine.Navigation;

/// <summary>
/// Carves its footprint out of the walkable area while enabled on an active object: a box (the
/// outline of the turned, scaled box seen from above) or a circle. The footprint follows the
/// transform, redrawn when a corner has moved more than <see cref="moveThreshold"/>; agents' paths
/// are planned again when it changes. Enabling and disabling take effect at once.
/// </summary>
public sealed class NavMeshObstacle : Behaviour, IIndexedSetItem
{
    [SerializeField]
    private NavObstacleShapeKind shapeValue = NavObstacleShapeKind.Box;

    [SerializeField]
    private Vec3 centerValue = Vec3.Zero;

    [SerializeField]
    private Vec3 sizeValue = Vec3.One;

    [SerializeField]
    private float radiusValue = 0.5f;

    [SerializeField]
    private float moveThresholdValue = 0.1f;

    private NavigationSystem? system;
    private int handle = -1;
    private int followedVersion;
    private readonly Vec2[] carved = new Vec2[NavGeometry.MaxFootprintVertices];
    private int carvedCount;

    private int setIndex = -1;

    int IIndexedSetItem.SetIndex { get => setIndex; set => setIndex = value; }

    /// <summary>Box or circle footprint; a box by default.</summary>
    public NavObstacleShapeKind shape
    {
        get => shapeValue;
        set
        {
            shapeValue = value;
            Redraw();
        }
    }

    /// <summary>Centre of the shape in the object's local space; the origin by default.</summary>
    public Vec3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            Redraw();
        }
    }

    /// <summary>Size of the box in local space (scaled by the transform); 1 by 1 by 1 by default.</summary>
    public Vec3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = Vec3.Max(value, Vec3.Zero);
            Redraw();
        }
    }

    /// <summary>Radius of the circle in local units (scaled by the larger of the X and Z scales); 0.5 by default.</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = MathF.Max(value, 0f);
            Redraw();
        }
    }

    /// <summary>How far, in world units, a footprint corner may drift before the carve is redrawn; 0.1 by default.</summary>
    public float moveThreshold
    {
        get => moveThresholdValue;
        set => moveThresholdValue = MathF.Max(value, 0f);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        system = NavigationSystem.Current;
        Span<Vec2> footprint = stackalloc Vec2[NavGeometry.MaxFootprintVertices];
        int n = Footprint(footprint);
        handle = system.world.AddObstacle(NavObstacleShape.Circle(Vec3.Zero, 0f));
        Carve(footprint[..n]);
        system.Add(this);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (handle < 0)
        {
            return;
        }

        system!.Remove(this);
        system.world.RemoveObstacle(handle);
        handle = -1;
        system = null;
    }

    /// <summary>Redraws the carve when the transform has moved far enough; run by the navigation step.</summary>
    internal void Follow()
    {
        int version = transform.version;
        if (version == followedVersion)
        {
            return;
        }

        Span<Vec2> footprint = stackalloc Vec2[NavGeometry.MaxFootprintVertices];
        int n = Footprint(footprint);
        if (n == carvedCount && !MovedBeyondThreshold(footprint[..n]))
        {
            followedVersion = version;
            return;
        }

        Carve(footprint[..n]);
    }

    private void Redraw()
    {
        if (handle < 0)
        {
            return;
        }

        Span<Vec2> footprint = stackalloc Vec2[NavGeometry.MaxFootprintVertices];
        Carve(footprint[..Footprint(footprint)]);
    }

    private void Carve(ReadOnlySpan<Vec2> footprint)
    {
        system!.world.SetObstacleFootprint(handle, footprint);
        footprint.CopyTo(carved);
        carvedCount = footprint.Length;
        followedVersion = transform.version;
    }

    private bool MovedBeyondThreshold(ReadOnlySpan<Vec2> footprint)
    {
        float limit = moveThresholdValue * moveThresholdValue;
        for (int i = 0; i < footprint.Length; i++)
        {
            if (Vec2.DistanceSquared(footprint[i], carved[i]) > limit)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The footprint in world (x, z), counter-clockwise; returns its corner count.</summary>
    private int Footprint(Span<Vec2> output)
    {
        Transform t = transform;
        if (shapeValue == NavObstacleShapeKind.Circle)
        {
            Vec3 scale = Vec3.Abs(t.lossyScale);
            Vec3 c = t.TransformPoint(centerValue);
            return NavObstacleShape.Circle(c, radiusValue * MathF.Max(scale.X, scale.Z)).WriteFootprint(output);
        }

        Matrix4x4 m = t.localToWorldMatrix;
        Span<Vec2> corners = stackalloc Vec2[8];
        Span<Vec2> hull = stackalloc Vec2[16];
        Vec3 half = sizeValue * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vec3(
                (i & 1) == 0 ? -half.X : half.X,
                (i & 2) == 0 ? -half.Y : half.Y,
                (i & 4) == 0 ? -half.Z : half.Z);
            Vec3 world = Vec3.Transform(centerValue + local, m);
            corners[i] = new Vec2(world.X, world.Z);
        }

        int n = NavGeometry.ConvexHull(corners, hull);
        if (n >= 3)
        {
            corners[..n].CopyTo(output);
            return n;
        }

        // Seen from above the box has no area (a flat panel standing up): carve a sliver along it.
        Vec2 a = corners[0];
        Vec2 b = n == 2 ? corners[1] : a + new Vec2(NavGeometry.MinExtent, 0f);
        Vec2 along = Vec2.Normalize(b - a);
        var side = new Vec2(-along.Y, along.X) * NavGeometry.MinExtent;
        output[0] = a - side;
        output[1] = b - side;
        output[2] = b + side;
        output[3] = a + side;
        return 4;
    }
}
