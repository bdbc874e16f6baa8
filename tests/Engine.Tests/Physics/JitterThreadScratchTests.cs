/*
 * Checks that, once JitterThreadScratch.WarmThisThread has run, a thread's first narrow-phase
 * calls allocate no managed memory. The work runs on a new thread because both the warming and the
 * allocation counter belong to the thread that calls them.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Korvel.Engine.Physics;

namespace Engine.Tests.Physics;

[Collection(AllocationCollection.Name)]
public sealed class JitterThreadScratchTests
{
    // A lane's first contact test in a match would otherwise make the narrow phase's solver of its thread.
    [Fact]
    public void A_warmed_thread_makes_nothing_at_its_first_contact_test()
    {
        long bytes = -1;
        var thread = new Thread(() =>
        {
            var a = new BoxShape(1f);
            var b = new SphereShape(0.5f);
            JQuaternion turn = JQuaternion.Identity;
            JVector here = JVector.Zero;
            // The box reaches 0.5 from its centre and the sphere has radius 0.5, so at this offset
            // they overlap and there is a contact to work out.
            var near = new JVector(0.6f, 0.2f, 0f);
            JitterThreadScratch.WarmThisThread();

            long before = GC.GetAllocatedBytesForCurrentThread();
            _ = NarrowPhase.MprEpa(a, b, turn, turn, here, near, out _, out _, out _, out _, 0f);
            _ = NarrowPhase.Collision(a, b, turn, turn, here, near, out _, out _, out _, out _);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        thread.Join();

        Assert.Equal(0, bytes);
    }
}
