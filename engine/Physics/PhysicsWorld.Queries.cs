using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Korvel.Engine.Physics;

/// <summary>A ray hit found by <see cref="PhysicsWorld.Raycast"/>.</summary>
internal readonly record struct RayHitData(PhysicsShape Shape, Vec3 Point, Vec3 Normal, float Distance);

internal sealed partial class PhysicsWorld
{
    private int[] rayStack = new int[64];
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
        if (TreeRayCast(origin, dir, max, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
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

    /// <summary>
    /// The nearest hit below maxLambda in Jitter's tree, walked here with a stack kept between calls:
    /// the tree's own ray cast allocates one every call, and the camera casts every frame. Of hits at
    /// the same distance the lowest shape id wins, as the tree's shape depends on how many threads built it.
    /// </summary>
    private bool TreeRayCast(JVector origin, JVector direction, float maxLambda, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = JVector.Zero;
        lambda = maxLambda;
        DynamicTree tree = JWorld.DynamicTree;
        if (tree.Root == DynamicTree.NullNode)
        {
            return false;
        }

        ReadOnlySpan<DynamicTree.Node> nodes = tree.Nodes;
        int count = 0;
        Push(ref count, tree.Root);
        while (count > 0)
        {
            ref readonly DynamicTree.Node node = ref nodes[rayStack[--count]];
            if (!node.ExpandedBox.RayIntersect(origin, direction, out float enter) || enter > lambda)
            {
                continue;
            }

            if (!node.IsLeaf)
            {
                Push(ref count, node.Left);
                Push(ref count, node.Right);
                continue;
            }

            // A zero normal means the ray started inside the shape, which does not count as a hit.
            if (node.Proxy is IRayCastable castable && RayPre(node.Proxy)
                && castable.RayCast(origin, direction, out JVector n, out float l) && n != JVector.Zero
                && (l < lambda || (l == lambda && proxy is not null && ShapeOf(node.Proxy)!.Id < ShapeOf(proxy)!.Id)))
            {
                proxy = node.Proxy;
                normal = n;
                lambda = l;
            }
        }

        return proxy is not null;
    }

    private void Push(ref int count, int node)
    {
        if (count == rayStack.Length)
        {
            Array.Resize(ref rayStack, rayStack.Length * 2);
        }

        rayStack[count++] = node;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        PhysicsShape? s = ShapeOf(proxy);
        return s is not null && (rayMask & (1 << s.Layer)) != 0 && (rayHitsTriggers || !s.IsTrigger) && !s.Body.IsEcho;
    }
}
