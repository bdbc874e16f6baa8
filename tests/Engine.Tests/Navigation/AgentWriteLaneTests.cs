/*
 * Checks that writing agent positions back to their transforms on several lanes gives the same
 * bits as on one. Run plays a fixed scene of 400 agents for 60 frames with a given number of lanes
 * and returns one digest per frame. The test compares the run on one lane with the run on four,
 * frame by frame, so a failure names the first frame that differs.
 */
using Korvel.Engine;
using Korvel.Engine.Navigation;
using Korvel.Engine.Objects;

namespace Engine.Tests.Navigation;

public sealed class AgentWriteLaneTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Agents_placed_by_several_lanes_stand_where_one_lane_puts_them(bool oneUnderAnother)
    {
        List<ulong> alone = Run(1, oneUnderAnother);
        List<ulong> shared = Run(4, oneUnderAnother);

        Assert.Equal(alone.Count, shared.Count);
        for (int i = 0; i < alone.Count; i++)
        {
            Assert.True(alone[i] == shared[i], $"frame {i} differs");
        }
    }

    // Enough agents for the lanes to share the write, under a parent that moves before every step (so it
    // is dirty when they are written), each with a child their move drags along; a digest of every frame.
    private static List<ulong> Run(int lanes, bool oneUnderAnother)
    {
        // Each run has its own runtime, disposed on return, so the second run starts with nothing
        // left from the first.
        using var rt = new Runtime(new RuntimeOptions { Seed = 1, LogToConsole = false, Threads = lanes });
        NavMesh.Build(new NavMeshBuildSettings { agentRadius = NavArena.Radius });
        var crowd = new GameObject("crowd");
        var agents = new List<NavMeshAgent>();
        var children = new List<Transform>();
        for (int i = 0; i < 400; i++)
        {
            var go = new GameObject("agent" + i);
            go.transform.SetParent(crowd.transform);
            // A grid of 20 by 20, one unit apart: agent 23 stands at x -6.5, z -8.5.
            go.transform.position = NavArena.At((i % 20) - 9.5f, (i / 20) - 9.5f);
            var child = new GameObject("child");
            child.transform.SetParent(go.transform);
            child.transform.localPosition = new Vec3(0.2f, 0.5f, 0f);
            children.Add(child.transform);
            NavMeshAgent agent = go.AddComponent<NavMeshAgent>();
            agent.speed = 3f;
            agents.Add(agent);
        }

        if (oneUnderAnother)
        {
            // Now the world position of agent 7 also depends on the transform of agent 3, which is
            // itself moved by navigation, so the order of the two writes can matter.
            agents[7].transform.SetParent(agents[3].transform);
        }

        var digests = new List<ulong>();
        for (int frame = 0; frame < 60; frame++)
        {
            crowd.transform.position = new Vec3(frame * 0.01f, 0f, 0f);
            // A tenth of the agents get a destination each frame, so each is served once in ten
            // frames. The point depends only on i, which keeps both runs alike.
            for (int i = frame % 10; i < agents.Count; i += 10)
            {
                agents[i].SetDestination(NavArena.At(((i * 7) % 40) - 20f, ((i * 13) % 40) - 20f));
            }

            rt.Frame(1f / 60f);
            ulong h = BitDigest.Start;
            for (int i = 0; i < agents.Count; i++)
            {
                Transform t = agents[i].transform;
                h = BitDigest.Mix(h, t.position);
                // The child is not an agent; its position shows whether the parent's move reached
                // it.
                h = BitDigest.Mix(h, children[i].position);
                Quat q = t.rotation;
                h = BitDigest.Mix(h, new Vec3(q.X, q.Y, q.Z));
            }

            digests.Add(h);
        }

        return digests;
    }
}
