namespace Korvel.Engine.Threading;

/// <summary>
/// Work that a <see cref="WorkCrew"/> runs over index ranges. Implement it on a long-lived object
/// and pass that object to every call, so that a call makes no delegate or closure.
/// </summary>
public interface IRangeJob
{
    /// <summary>
    /// Runs the indices [<paramref name="start"/>, <paramref name="end"/>). Lanes run at the same
    /// time, but one lane runs its ranges one after another: <paramref name="lane"/> (0 on the
    /// calling thread, below <see cref="WorkCrew.LaneCount"/>) picks scratch space of its own.
    /// </summary>
    void Execute(int start, int end, int lane);
}
