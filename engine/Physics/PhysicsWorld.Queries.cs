using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Korvel.Engine.Physics;

/// <summary>A ray hit found by <see cref="PhysicsWorld.Raycast"/>.</summary>
internal readonly record struct RayHitData(PhysicsShape Shape, Vec3 Point, Vec3 Normal, float Distance);

internal sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int rayMask;
    private bool rayHitsTriggers;

    /// <summary>
    /// The nearest shape on a layer of the mask that the ray meets within maxDistance (exclusive);
    /// triggers only when asked. A ray that starts inside a shape does not hit that shape.
    /// </summary>
    public bool Raycast(Vec3 origin, Vec3 direction, float maxDistance, int layerMask, bool hitTriggers, out RayHitData hit)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0) || !float.IsFinite(len))
        {
            return false;
        }

        Commit();
        Vec3 dir = direction / len;
        rayMask = layerMask;
        rayHitsTriggers = hitTriggers;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        PhysicsShape? shape = null;
        if (JWorld.DynamicTree.RayCast(origin, dir, max, rayPre, rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
        {
            shape = ShapeOf(proxy!);
        }

        if (hitTriggers && RaycastPassive(origin, dir, shape is null ? max : lambda, layerMask, out PhysicsShape? passive, out JVector passiveNormal, out float passiveLambda))
        {
            shape = passive;
            normal = passiveNormal;
            lambda = passiveLambda;
        }

        if (shape is null)
        {
            return false;
        }

        hit = new RayHitData(shape, origin + dir * lambda, Vec3.Normalize(normal), lambda);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        PhysicsShape? s = ShapeOf(proxy);
        return s is not null && (rayMask & (1 << s.Layer)) != 0 && (rayHitsTriggers || !s.IsTrigger);
    }

    // A zero normal means the ray started inside the shape.
    private bool RayPost(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;
}
