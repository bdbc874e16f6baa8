/*
 * Checks that a NavWorld stepped by a WorkCrew gives the same bits as one stepped without a crew.
 * Run plays a seeded scene with or without a crew and returns a digest for each frame plus the
 * number of path searches. The test compares both, so lanes that reach the same positions by extra
 * searches fail as well. Random numbers are drawn only by the scene's own loop, in a fixed order,
 * so they cannot differ between runs.
 */
using Korvel.Engine.Navigation;
using Korvel.Engine.Threading;

namespace Engine.Tests.Navigation;

public sealed class CrowdLaneTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_crowd_stepped_on_several_lanes_moves_to_the_bit_as_on_one(int lanes)
    {
        // A crew of one lane is tested too: it is compared with passing no crew at all.
        using var crew = new WorkCrew(lanes);
        (List<ulong> alone, int aloneSearches) = Run(null);
        (List<ulong> shared, int sharedSearches) = Run(crew);

        Assert.Equal(aloneSearches, sharedSearches);
        Assert.Equal(alone.Count, shared.Count);
        for (int i = 0; i < alone.Count; i++)
        {
            Assert.True(alone[i] == shared[i], $"frame {i} differs");
        }
    }

    // A dense crowd that searches around obstacles, squeezes into one moving point, has a carving
    // obstacle come and go, and loses and gains agents: a digest of every agent a frame.
    private static (List<ulong> Digests, int Searches) Run(WorkCrew? crew)
    {
        NavWorld world = NavArena.Build(NavArena.Box(10f, 10f, 6f, 2f, 20f), NavObstacleShape.Circle(NavArena.At(-10f, -8f), 3f));
        int crate = world.AddObstacle(NavArena.Box(0f, 0f, 2f, 2f));
        var random = new Random(5);
        var handles = new List<int>();
        var settings = new NavAgentSettings { speed = 4f, acceleration = 20f, angularSpeed = 360f, radius = 0.4f };
        for (int i = 0; i < 700; i++)
        {
            handles.Add(world.AddAgent(NavArena.At(random.Next(-28, 28), random.Next(-28, 28)), settings));
        }

        var digests = new List<ulong>();
        for (int frame = 0; frame < 240; frame++)
        {
            if (frame % 40 == 0)
            {
                // The loop switches the crate on at frames 0, 80 and 160 and off at 40, 120 and
                // 200.
                world.SetObstacleEnabled(crate, frame % 80 == 0);
            }

            if (frame % 50 == 25)
            {
                world.RemoveAgent(handles[frame]);
                // Happens at frames 25, 75, 125, 175 and 225. Later handles move down one place,
                // so the choice by i below falls on other agents from then on, but equally in both
                // runs. The count stays 700.
                handles.RemoveAt(frame);
                handles.Add(world.AddAgent(NavArena.At(random.Next(-28, 28), random.Next(-28, 28)), settings));
            }

            for (int i = 0; i < handles.Count; i++)
            {
                if (i % 3 == 0)
                {
                    // Every third agent chases a point that slides from x -15 to 8.9, getting it
                    // anew each frame.
                    world.SetDestination(handles[i], NavArena.At(-15f + (frame * 0.1f), 2f));
                }
                else if (frame % 60 == i % 60)
                {
                    world.SetDestination(handles[i], NavArena.At(random.Next(-30, 30), random.Next(-30, 30)));
                }
            }

            world.Step(Frame, crew);
            // The same start value and mixing step as BitDigest. The result depends on order, so
            // agents must be read in the same order in each run.
            ulong h = 14695981039346656037UL;
            for (int i = 0; i < handles.Count; i++)
            {
                h = Mix(h, world.GetPosition(handles[i]));
                h = Mix(h, world.GetVelocity(handles[i]));
                h = Mix(h, BitConverter.SingleToUInt32Bits(world.GetYaw(handles[i])));
                h = Mix(h, BitConverter.SingleToUInt32Bits(world.GetRemainingDistance(handles[i])));
                // Beyond position, the digest takes in velocity, yaw, remaining distance and path
                // state, so a difference shows before it has moved an agent.
                h = Mix(h, world.HasPath(handles[i]) ? 1u : 0u);
            }

            digests.Add(h);
        }

        return (digests, world.searchCount);
    }

    private static ulong Mix(ulong h, Vec3 v) => Mix(Mix(Mix(h, BitConverter.SingleToUInt32Bits(v.X)), BitConverter.SingleToUInt32Bits(v.Y)), BitConverter.SingleToUInt32Bits(v.Z));

    /// <summary>
    /// Relies on the product wrapping around at 64 bits.
    /// </summary>
    private static ulong Mix(ulong h, uint bits) => (h ^ bits) * 1099511628211UL;
}
