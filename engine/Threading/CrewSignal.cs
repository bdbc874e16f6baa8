using System.Diagnostics;

namespace Korvel.Engine.Threading;

/// <summary>
/// A signal that one Wait takes back (auto-reset), spinning for a while before it blocks. Its event is
/// made with it: a monitor makes its own the first time two threads meet on it, at a moment that depends
/// on their timing, and that would be an allocation in a crew's call.
/// </summary>
internal sealed class CrewSignal : IDisposable
{
    private readonly AutoResetEvent wakeUp = new(false);
    private int state;
    private int sleepers;

    public void Set()
    {
        // The exchange is a full fence, so a waiter that has not counted itself yet sees the state.
        Interlocked.Exchange(ref state, 1);
        if (Volatile.Read(ref sleepers) > 0)
        {
            wakeUp.Set();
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

        // Counted before the last look, so a Set from here on finds a sleeper and wakes it; a wake-up
        // left over from an earlier Set only costs one more look.
        Interlocked.Increment(ref sleepers);
        try
        {
            while (!TryTake())
            {
                wakeUp.WaitOne();
            }
        }
        finally
        {
            Interlocked.Decrement(ref sleepers);
        }
    }

    public void Dispose() => wakeUp.Dispose();

    private bool TryTake() => Volatile.Read(ref state) == 1 && Interlocked.CompareExchange(ref state, 0, 1) == 1;
}
