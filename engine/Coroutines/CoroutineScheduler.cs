/*
 * Drives coroutines as stacks of enumerators: the top one runs, and those below wait for it to
 * end. Start runs the first step at once, and each Tick then resumes the coroutines whose wait is
 * over. Advance runs a coroutine to its next yield and stores the wait in its fields, which Ready
 * checks on later ticks. A finished coroutine stays in the running list until the end of the next
 * Tick, so Count can include it.
 */
using System.Collections;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;

namespace Korvel.Engine.Coroutines;

/// <summary>Advances a runtime's coroutines once per frame, after Update.</summary>
internal sealed class CoroutineScheduler
{
    private readonly Runtime runtime;
    private readonly List<Coroutine> running = new();

    public CoroutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner);
        c.stack.Add(routine);
        (owner.coroutines ??= new List<Coroutine>()).Add(c);
        running.Add(c);
        Advance(c);
        return c;
    }

    public void Tick()
    {
        // Fixing the count leaves out coroutines started during this loop, which already ran their
        // first step in Start. Removal waits until after the loop so that indices stay valid.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            Coroutine c = running[i];
            if (!c.isDone && Ready(c))
            {
                Advance(c);
            }
        }

        running.RemoveAll(static c => c.isDone);
    }

    private bool Ready(Coroutine c)
    {
        Clock clock = runtime.Clock;
        if (clock.frameCount < c.resumeFrame)
        {
            return false;
        }

        // A plain frame wait matches neither case, so the frame check above is enough for it.
        switch (c.waitClock)
        {
            case Coroutine.WaitClock.Scaled when clock.time < c.waitUntil:
            case Coroutine.WaitClock.Unscaled when clock.unscaledTime < c.waitUntil:
                return false;
        }

        if (c.waitInstruction is not null)
        {
            if (c.waitInstruction.keepWaiting)
            {
                return false;
            }

            c.waitInstruction = null;
        }

        if (c.waitCoroutine is not null)
        {
            if (!c.waitCoroutine.isDone)
            {
                return false;
            }

            c.waitCoroutine = null;
        }

        return true;
    }

    private void Advance(Coroutine c)
    {
        Clock clock = runtime.Clock;
        while (!c.isDone)
        {
            IEnumerator top = c.stack[^1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, c.owner);
                Finish(c);
                return;
            }

            // Stop has emptied the stack by now, so going on would index into an empty list.
            if (c.isDone)
            {
                // Stopped from inside its own step (the object was deactivated or destroyed).
                return;
            }

            if (!more)
            {
                c.stack.RemoveAt(c.stack.Count - 1);
                (top as IDisposable)?.Dispose();
                if (c.stack.Count == 0)
                {
                    Finish(c);
                    return;
                }

                // The parent resumes in the same frame its nested enumerator ends.
                continue;
            }

            c.waitClock = Coroutine.WaitClock.Frame;
            // Set before the switch so that every wait lasts at least one frame, even zero seconds
            // or an already finished coroutine.
            c.resumeFrame = clock.frameCount + 1;
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    c.waitClock = Coroutine.WaitClock.Scaled;
                    // Yielding 0.5 seconds at time 2.0 in frame 10 gives 2.5, so it resumes in the
                    // first frame from 11 on whose time has reached 2.5.
                    c.waitUntil = clock.time + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    c.waitClock = Coroutine.WaitClock.Unscaled;
                    c.waitUntil = clock.unscaledTime + w.seconds;
                    return;
                case IEnumerator nested:
                    // The nested enumerator takes its first step right away, and its own yield
                    // overwrites the wait set above.
                    c.stack.Add(nested);
                    continue;
                case Coroutine other:
                    if (!other.isDone)
                    {
                        c.waitCoroutine = other;
                    }

                    return;
                case IYieldInstruction instruction:
                    c.waitInstruction = instruction;
                    return;
                default:
                    return;
            }
        }
    }

    private static void Finish(Coroutine c)
    {
        // After an exception the stack still holds enumerators, and Stop disposes them from the
        // top down.
        c.Stop();
        c.owner.coroutines?.Remove(c);
    }
}
