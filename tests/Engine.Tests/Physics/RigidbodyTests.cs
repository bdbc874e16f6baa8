/*
 * Runs rigid bodies through a live engine and checks where they end up and how fast they move:
 * free fall, forces, drag, pushing, carrying under a parent and compound shapes. xUnit makes a new
 * instance of the class for each test case, so a case starts with a fresh runtime and disposes it
 * at the end. The scene helpers take no runtime argument and rely on the one already created. Most
 * tests advance by seconds or frames; where the exact number of physics steps matters, the fixed
 * step is called directly.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    [Fact]
    public void A_body_falls_under_gravity_and_stops_when_made_kinematic()
    {
        Rigidbody rb = PhysicsScene.Box("b", new Vec3(0, 50, 0));
        rt.AdvanceSeconds(1f);

        // Free fall: about 4.9 units in one second.
        Assert.InRange(rb.transform.position.Y, 50 - 5.1f, 50 - 4.7f);
        Assert.InRange(rb.velocity.Y, -10f, -9.6f);

        // By now the body falls at nearly 10 units/s, so the switch has to clear that velocity as
        // well as stop gravity. The position is read after the switch, and it must then hold
        // exactly for a whole second.
        rb.isKinematic = true;
        Vec3 held = rb.transform.position;
        rt.AdvanceSeconds(1f);
        Assert.Equal(held, rb.transform.position);
        Assert.Equal(Vec3.Zero, rb.velocity);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void VelocityChange_ignores_mass_while_Impulse_divides_by_it(float mass)
    {
        // The boxes stand 5 units apart and have gravity off, so neither contact nor falling
        // disturbs the X velocity.
        Rigidbody a = PhysicsScene.Box("a", new Vec3(0, 10, 0), mass);
        Rigidbody b = PhysicsScene.Box("b", new Vec3(5, 10, 0), mass);
        a.useGravity = false;
        b.useGravity = false;

        a.AddForce(new Vec3(2, 0, 0), ForceMode.VelocityChange);
        b.AddForce(new Vec3(2, 0, 0), ForceMode.Impulse);
        // Both velocities are read before any step, so these two modes must act at once. With mass
        // 4, a reads 2 and b reads 2 / 4 = 0.5; with mass 1 both read 2, so only the heavier case
        // tells the modes apart.
        Assert.Equal(2f, a.velocity.X, 4);
        Assert.Equal(2f / mass, b.velocity.X, 4);

        rt.AdvanceFrames(3);
        Assert.Equal(2f, a.velocity.X, 3);
    }

    [Fact]
    public void Force_acts_over_the_next_step_and_is_used_up()
    {
        Rigidbody rb = PhysicsScene.Box("b", new Vec3(0, 10, 0), mass: 2f);
        rb.useGravity = false;
        rb.AddForce(new Vec3(10, 0, 0));
        // Stepping the system directly gives exactly one step of 0.02 s: 10 / 2 * 0.02 = 0.1
        // units/s.
        rt.GetSystem<PhysicsSystem>().OnFixedStep(0.02f);
        Assert.Equal(0.1f, rb.velocity.X, 4);
        // No new force is added before this step. A force that lingered would bring the velocity
        // to 0.2.
        rt.GetSystem<PhysicsSystem>().OnFixedStep(0.02f);
        Assert.Equal(0.1f, rb.velocity.X, 4);
    }

    [Fact]
    public void Drag_slows_a_body_down()
    {
        Rigidbody free = PhysicsScene.Box("free", new Vec3(0, 10, 0));
        Rigidbody dragged = PhysicsScene.Box("dragged", new Vec3(5, 10, 0));
        free.useGravity = dragged.useGravity = false;
        dragged.drag = 2f;
        free.AddForce(Vec3.UnitX, ForceMode.VelocityChange);
        dragged.AddForce(Vec3.UnitX, ForceMode.VelocityChange);
        rt.AdvanceSeconds(1f);
        Assert.Equal(1f, free.velocity.X, 3);
        // A drag of 2 over one second leaves about e^-2 = 0.135 of the starting speed; the range
        // leaves room for damping applied in discrete steps.
        Assert.InRange(dragged.velocity.X, 0.1f, 0.2f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_dynamic_one()
    {
        PhysicsScene.Floor();
        Rigidbody pusher = PhysicsScene.Box("pusher", new Vec3(-3, 0.5f, 0), kinematic: true);
        Rigidbody crate = PhysicsScene.Box("crate", new Vec3(0, 0.5f, 0));
        rt.AdvanceSeconds(0.2f);
        for (int i = 0; i < 120; i++)
        {
            // 120 moves of 0.05 carry the pusher 6 units, from -3 to 3. Only its transform is
            // written, so the physics must pick up the motion from there to push the crate.
            pusher.transform.position += new Vec3(0.05f, 0, 0);
            rt.AdvanceFrames(1);
        }

        // The pusher ends at x = 3 and the crate is in front of it.
        Assert.Equal(3f, pusher.transform.position.X, 3);
        // The boxes are one unit wide, so a crate touching the pusher has its centre at 3 + 0.5 +
        // 0.5 = 4. The limit of 3.8 allows for some penetration.
        Assert.True(crate.transform.position.X > 3.8f, $"crate at {crate.transform.position}");
    }

    [Fact]
    public void A_carried_item_follows_its_new_parent_and_flies_off_from_where_it_is_when_let_go()
    {
        PhysicsScene.Floor();
        var carrier = new GameObject("carrier");
        Rigidbody item = PhysicsScene.Box("item", new Vec3(2, 0.5f, 0));
        rt.AdvanceSeconds(0.5f);

        // Made kinematic before it is attached, so that gravity and contacts do not move the item
        // while it is carried.
        item.isKinematic = true;
        item.transform.SetParent(carrier.transform, true);
        item.transform.localPosition = new Vec3(0, 2, 0);
        for (int i = 0; i < 60; i++)
        {
            carrier.transform.position += new Vec3(0, 0, 0.1f);
            rt.AdvanceFrames(1);
        }

        Vec3 held = item.transform.position;
        // 60 moves of 0.1 bring the carrier to Z = 6, and the local offset adds 2 in Y.
        Assert.Equal(new Vec3(0, 2, 6), held, new Vec3Comparer(1e-4f));

        // Detaching with the world position kept leaves the item at (0, 2, 6); only then does it
        // become dynamic and take its push.
        item.transform.SetParent(null, true);
        item.isKinematic = false;
        item.AddForce(new Vec3(10, 0, 0), ForceMode.VelocityChange);
        rt.AdvanceFrames(3);
        Vec3 after = item.transform.position;

        // Two or three fixed steps at 10 units/s from where it was held, not from where it was picked up.
        Assert.InRange(after.X, 0.35f, 0.65f);
        Assert.Equal(6f, after.Z, 3);
        // Below the height it was held at: gravity acts again after release.
        Assert.True(after.Y < 2f);
    }

    [Fact]
    public void A_dynamic_body_under_a_moving_parent_is_carried_along_while_it_falls()
    {
        var cart = new GameObject("cart");
        Rigidbody rb = PhysicsScene.Box("load", new Vec3(0, 20, 0));
        rb.transform.SetParent(cart.transform, true);
        for (int i = 0; i < 60; i++)
        {
            cart.transform.position += new Vec3(0.1f, 0, 0);
            rt.AdvanceFrames(1);
        }

        // Nothing pushes the load sideways, so its X of 60 * 0.1 = 6 comes from the cart alone,
        // while its fall over the same frames stays that of a free body.
        Assert.Equal(6f, rb.transform.position.X, 3);
        Assert.InRange(rb.transform.position.Y, 20 - 5.1f, 20 - 4.5f);
    }

    [Fact]
    public void Colliders_under_one_body_make_a_compound_that_lands_on_both()
    {
        PhysicsScene.Floor();
        var root = new GameObject("dumbbell");
        root.transform.position = new Vec3(0, 3, 0);
        // The body is added while the object has no collider; the spheres come later, on child
        // objects, and must still join this body.
        Rigidbody rb = root.AddComponent<Rigidbody>();
        foreach (float x in new[] { -1f, 1f })
        {
            GameObject.Create("end", root.transform).transform.localPosition = new Vec3(x, 0, 0);
        }

        root.transform.GetChild(0).gameObject.AddComponent<SphereCollider>().radius = 0.3f;
        root.transform.GetChild(1).gameObject.AddComponent<SphereCollider>().radius = 0.3f;
        rt.AdvanceSeconds(3f);

        // Resting on both spheres: level, centre at the spheres' radius.
        Assert.InRange(rb.transform.position.Y, 0.27f, 0.33f);
        Assert.InRange(MathF.Abs(root.transform.GetChild(0).position.Y - root.transform.GetChild(1).position.Y), 0f, 0.02f);
        // One collider is the floor's, which leaves the two spheres.
        Assert.Equal(2, rt.GetSystem<PhysicsSystem>().colliderCount - 1);
    }

    [Fact]
    public void A_body_that_leaves_and_comes_back_starts_where_its_transform_is()
    {
        Rigidbody rb = PhysicsScene.Box("b", new Vec3(0, 20, 0));
        rt.AdvanceSeconds(0.5f);
        rb.gameObject.SetActive(false);
        rb.transform.position = new Vec3(10, 30, 0);
        rt.AdvanceSeconds(0.5f);
        // Exact equality: an inactive body must not fall, nor return to where the simulation last
        // had it.
        Assert.Equal(new Vec3(10, 30, 0), rb.transform.position);
        rb.gameObject.SetActive(true);
        // Half a second of falling had built up about -4.9 units/s, which must be gone on return.
        Assert.Equal(0f, rb.velocity.Y);
        rt.AdvanceSeconds(0.5f);
        // From rest, half a second of fall covers about 1.23 units. Keeping the old velocity would
        // add some 2.45 more and leave the range.
        Assert.InRange(rb.transform.position.Y, 30 - 1.35f, 30 - 1.1f);
        Assert.Equal(10f, rb.transform.position.X, 4);
    }
}

/// <summary>
/// Lets an xUnit equality assertion accept vectors whose distance is within the tolerance, the
/// limit included.
/// </summary>
internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vec3>
{
    public bool Equals(Vec3 x, Vec3 y) => Vec3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Two vectors within tolerance count as equal though their components differ, and equal values
    /// must share a hash code. A constant is the simple way to keep that rule.
    /// </summary>
    public int GetHashCode(Vec3 obj) => 0;
}
