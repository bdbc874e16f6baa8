using Korvel.Engine.Threading;

namespace Korvel.Engine.Navigation;

public sealed partial class NavWorld
{
    /// <summary>Fewest agents a lane takes at once; below this the hand-over costs more than the work.</summary>
    private const int AgentsPerChunk = 128;

    private readonly StepJob stepJob;
    private readonly float[] laneMaxRadius = new float[WorkCrew.MaxLanes];
    private readonly bool[] laneSearching = new bool[WorkCrew.MaxLanes];
    private float stepDelta;
    private float stepMaxRadius;

    /// <summary>Creates an empty world; nothing is walkable until <see cref="Build"/>.</summary>
    public NavWorld()
    {
        stepJob = new StepJob(this);
    }

    private enum StepPhase
    {
        Steer,
        Move,
    }

    /// <summary>Runs one per-agent phase of the step over all agents, on the crew's lanes when there is one.</summary>
    private void RunPhase(StepPhase phase, WorkCrew? crew)
    {
        stepJob.phase = phase;
        if (crew is null)
        {
            stepJob.Execute(0, liveAgents, 0);
        }
        else
        {
            crew.For(liveAgents, AgentsPerChunk, stepJob);
        }
    }

    /// <summary>
    /// A phase of the step as a crew's job. In each phase an agent writes only its own state and reads
    /// others' only as the phase before left it, so how the agents are cut among lanes changes nothing.
    /// </summary>
    private sealed class StepJob(NavWorld world) : IRangeJob
    {
        public StepPhase phase;

        public void Execute(int start, int end, int lane)
        {
            switch (phase)
            {
                case StepPhase.Steer:
                    world.SteerRange(start, end, lane);
                    break;
                default:
                    world.MoveRange(start, end);
                    break;
            }
        }
    }
}
