using Korvel.Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Room made for trigger pairs ahead: a crowd of passive triggers that a listener sweeps into all at
/// once, more than the report lists ever held, costs no allocation in that step when room was made.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class TriggerPairRoomTests
{
    private const int Crowd = 120;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_step_that_meets_the_reserved_number_of_pairs_allocates_only_without_the_room(bool reserved)
    {
        // A first world runs the same steps, so what is made once a process (code, shared caches) is made.
        _ = MeetCrowd(reserved);

        long allocated = MeetCrowd(reserved);

        if (reserved)
        {
            Assert.Equal(0, allocated);
        }
        else
        {
            Assert.True(allocated > 0, "the report lists should have grown in the step that met the crowd");
        }
    }

    // Bytes of the step in which the listener arrives over the crowd, every pair entering at once.
    private static long MeetCrowd(bool reserved)
    {
        using var world = new PhysicsWorld();
        if (reserved)
        {
            world.ReserveTriggerPairs(Crowd);
        }

        for (int i = 0; i < Crowd; i++)
        {
            PhysicsBody person = world.AddBody(BodyKind.Kinematic, new Vec3((i % 12) * 0.5f, 0, (i / 12) * 0.5f), Quat.Identity);
            PhysicsShape hit = world.AddShape(person, ShapeGeometry.Capsule(0.2f, 1f, 1, Vec3.Zero, Quat.Identity), isTrigger: true);
            hit.ReportsTriggers = false;
        }

        PhysicsBody sweeper = world.AddBody(BodyKind.Kinematic, new Vec3(0, 50, 0), Quat.Identity);
        PhysicsShape zone = world.AddShape(sweeper, ShapeGeometry.Box(new Vec3(8, 2, 8), Vec3.Zero, Quat.Identity), isTrigger: true);
        zone.ReportsTriggers = true;
        world.Step(0.02f);
        world.Step(0.02f);

        sweeper.Teleport(new Vec3(2.75f, 0, 2.25f), Quat.Identity);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(0.02f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(Crowd, world.TriggerReports.Count(r => r.Phase == TriggerPhase.Enter));
        return allocated;
    }
}
