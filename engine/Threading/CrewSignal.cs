using System.Diagnostics;

namespace Korvel.Engine.Threading;

/// <summary>
/// A signal that one Wait takes back (auto-reset), spinning for a while before it blocks. Unlike the
/// framework's slim events it makes nothing on its first block, so a crew's calls allocate nothing.
/// </summary>
internal sealed class CrewSignal
{
    private readonly object gate = new();
    private int state;
    private int sleepers;

    public void Set()
    {
        // The exchange is a full fence, so a waiter that has not counted itself yet sees the state.
        Interlocked.Exchange(ref state, 1);
        if (Volatile.Read(ref sleepers) > 0)
        {
            lock (gate)
            {
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Takes the signal, spinning (and yielding) for up to <paramref name="spinTicks"/> of the stopwatch before blocking.</summary>
    public void Wait(long spinTicks)
    {
        var spinner = default(SpinWait);
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetTimestamp() - start < spinTicks)
        {
            if (TryTake())
            {
                return;
            }

            spinner.SpinOnce(sleep1Threshold: -1);
        }

        lock (gate)
        {
            Interlocked.Increment(ref sleepers);
            try
            {
                while (!TryTake())
                {
                    Monitor.Wait(gate);
                }
            }
            finally
            {
                Interlocked.Decrement(ref sleepers);
            }
        }
    }

    private bool TryTake() => Volatile.Read(ref state) == 1 && Interlocked.CompareExchange(ref state, 0, 1) == 1;
}
