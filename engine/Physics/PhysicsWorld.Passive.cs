using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvel.Engine.Physics;

// Passive triggers (triggers nobody listens to, such as every person's hit capsule) stay out of
// Jitter's broadphase: thousands of them packed in crowds would make it track pairs between them that
// can never matter. Each step the few shapes that report triggers go into a spatial hash instead, and
// every passive trigger looks up the ones near it. The tests are the ones the pair filter makes for
// shapes in the broadphase, on the same placements, so the trigger reports are the same.
internal sealed partial class PhysicsWorld
{
    // Listener boxes grow by this much, so that a pair the exact test finds just touching is not lost to rounding.
    private const float QueryMargin = 0.01f;

    private readonly ShapeGrid listenerGrid = new();
    private readonly List<PhysicsShape> passiveShapes = new();
    private readonly List<PhysicsShape> listeners = new();
    private readonly List<int> nearby = new();

    /// <summary>Passive trigger shapes found at the last step (out of Jitter's broadphase).</summary>
    internal int PassiveCount => passiveShapes.Count;

    private void FindPassivePairs()
    {
        CloseBodyGaps();
        passiveShapes.Clear();
        listeners.Clear();
        uint passiveLayers = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var shapes = bodies[i].Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                PhysicsShape s = shapes[k];
                if (!s.InTree)
                {
                    passiveShapes.Add(s);
                    passiveLayers |= 1u << s.Layer;
                }
                else if (s.ReportsTriggers)
                {
                    listeners.Add(s);
                }
            }
        }

        // The listeners are few and go into the hash; each passive shape looks up the ones near it.
        int interested = 0;
        uint wanted = 0;
        listenerGrid.Clear();
        for (int i = 0; i < listeners.Count; i++)
        {
            PhysicsShape a = listeners[i];
            uint row = Layers.Row(a.Layer);
            if ((row & passiveLayers) == 0)
            {
                continue;
            }

            wanted |= row;
            listeners[interested++] = a;
            BoxOf(a, out Vec3 min, out Vec3 max);
            listenerGrid.Add(min - new Vec3(QueryMargin), max + new Vec3(QueryMargin));
        }

        if (interested == 0)
        {
            return;
        }

        // A query finds each listener at most once: with room for all of them, it never grows in a crowd.
        if (nearby.Capacity < interested)
        {
            nearby.Capacity = interested;
        }

        listenerGrid.Build();
        for (int i = 0; i < passiveShapes.Count; i++)
        {
            PhysicsShape b = passiveShapes[i];
            if ((wanted & (1u << b.Layer)) == 0)
            {
                continue;
            }

            BoxOf(b, out Vec3 min, out Vec3 max);
            listenerGrid.Query(min, max, nearby);
            for (int k = 0; k < nearby.Count; k++)
            {
                PhysicsShape a = listeners[nearby[k]];
                if (MeetAsTriggers(a, b))
                {
                    AddTriggerPair(a, b);
                }
            }
        }
    }

    /// <summary>The conditions and the exact test of the pair filter for a trigger pair.</summary>
    private bool MeetAsTriggers(PhysicsShape a, PhysicsShape b)
    {
        PhysicsBody ba = a.Body;
        PhysicsBody bb = b.Body;
        if (ba == bb || !Layers.Collides(a.Layer, b.Layer) || (ba.Kind == BodyKind.Static && bb.Kind == BodyKind.Static)
            || ba.IgnoresCollisionWith(bb))
        {
            return false;
        }

        ref RigidBodyData da = ref ba.JBody.Data;
        ref RigidBodyData db = ref bb.JBody.Data;
        return NarrowPhase.Overlap(a.Shape, b.Shape, da.Orientation, db.Orientation, da.Position, db.Position);
    }

    // Only a first cut before the exact test (with QueryMargin), so our own cheaper box will do.
    private static void BoxOf(PhysicsShape s, out Vec3 min, out Vec3 max)
    {
        ref RigidBodyData d = ref s.JBody.Data;
        s.WorldBox(d.Position, d.Orientation, out min, out max);
    }

    /// <summary>The nearest passive trigger on the mask that the ray meets before maxLambda, as the broadphase's ray cast would find it.</summary>
    private bool RaycastPassive(JVector origin, JVector direction, float maxLambda, int layerMask, out PhysicsShape? shape, out JVector normal, out float lambda)
    {
        shape = null;
        normal = JVector.Zero;
        lambda = maxLambda;
        CloseBodyGaps();
        for (int i = 0; i < bodies.Count; i++)
        {
            PhysicsBody body = bodies[i];
            var shapes = body.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                PhysicsShape s = shapes[k];
                if (s.InTree || (layerMask & (1 << s.Layer)) == 0)
                {
                    continue;
                }

                // As RigidBodyShape.RayCast does for a shape on a body: in the body's frame, normal back to world.
                ref RigidBodyData d = ref body.JBody.Data;
                JVector localDir = JVector.ConjugatedTransform(direction, d.Orientation);
                JVector localOrigin = JVector.ConjugatedTransform(origin - d.Position, d.Orientation);
                if (s.Shape.LocalRayCast(localOrigin, localDir, out JVector n, out float l) && l < lambda)
                {
                    JVector worldNormal = JVector.Transform(n, d.Orientation);

                    // A zero normal means the ray started inside the shape.
                    if (worldNormal != JVector.Zero)
                    {
                        shape = s;
                        normal = worldNormal;
                        lambda = l;
                    }
                }
            }
        }

        return shape is not null;
    }
}
