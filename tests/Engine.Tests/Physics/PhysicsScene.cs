/*
 * Makes floors, boxes and trigger spheres for the physics tests, and a behaviour that records the
 * hooks it gets. Each builder places its object and adds the collider before any body or listener.
 * Trigger takes the listener's type, so a test can pass HookLog and read its events after some
 * frames.
 */
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Builds the small scenes the physics tests use.</summary>
internal static class PhysicsScene
{
    public static BoxCollider Floor(float size = 60f, int layer = 0)
    {
        var go = new GameObject("Floor") { layer = layer };
        // The floor is 1 thick and centred at -0.5, so its top lies at y = 0 and test heights can
        // be read straight from it.
        go.transform.position = new Vec3(0, -0.5f, 0);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.size = new Vec3(size, 1, size);
        return box;
    }

    public static Rigidbody Box(string name, Vec3 at, float mass = 1f, bool kinematic = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<BoxCollider>();
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.isKinematic = kinematic;
        return rb;
    }

    public static T Trigger<T>(string name, Vec3 at, float radius = 0.5f, bool kinematicBody = true, int layer = 0)
        where T : Behaviour, new()
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        SphereCollider s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = true;
        if (kinematicBody)
        {
            go.AddComponent<Rigidbody>().isKinematic = true;
        }

        // The returned component sits on the same object as the collider, so moving its transform
        // moves the trigger.
        return go.AddComponent<T>();
    }
}

/// <summary>Writes down every physics hook it receives, as "Enter:name" and so on.</summary>
internal sealed class HookLog : Behaviour
{
    public readonly List<string> events = new();
    public readonly List<Collision> collisions = new();
    /// <summary>
    /// This and lastBody are overwritten at each collision enter, and only the first contact's
    /// normal is kept.
    /// </summary>
    public Vec3 lastNormal;
    public Rigidbody? lastBody;

    protected override void OnTriggerEnter(Collider other) => events.Add("Enter:" + other.name);

    protected override void OnTriggerStay(Collider other) => events.Add("Stay:" + other.name);

    protected override void OnTriggerExit(Collider other) => events.Add("Exit:" + other.name);

    protected override void OnCollisionEnter(Collision collision)
    {
        events.Add("Hit:" + collision.collider.name);
        lastNormal = collision.GetContact(0).normal;
        lastBody = collision.rigidbody;
    }
}
