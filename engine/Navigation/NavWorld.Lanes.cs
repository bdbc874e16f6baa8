using Korvel.Engine.Threading;

namespace Korvel.Engine.Navigation;

public sealed partial class NavWorld
{
    /// <summary>Fewest agents a lane takes at once; below this the hand-over costs more than the work.</summary>
    private const int AgentsPerChunk = 128;

    private readonly MoveJob moveJob;
    private float stepDelta;
    private float stepMaxRadius;

    /// <summary>Creates an empty world; nothing is walkable until <see cref="Build"/>.</summary>
    public NavWorld()
    {
        moveJob = new MoveJob(this);
    }

    /// <summary>The step's push-and-move pass as a crew's job: each agent writes only its own state.</summary>
    private sealed class MoveJob(NavWorld world) : IRangeJob
    {
        public void Execute(int start, int end, int lane) => world.MoveRange(start, end);
    }
}
