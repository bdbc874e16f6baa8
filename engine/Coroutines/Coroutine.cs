using System.Collections;
using Korvel.Engine.Objects;

namespace Korvel.Engine.Coroutines;

/// <summary>Something a coroutine can yield to wait until it no longer keeps waiting.</summary>
public interface IYieldInstruction
{
    /// <summary>True while the coroutine must go on waiting; polled once per frame.</summary>
    bool keepWaiting { get; }
}

/// <summary>Waits seconds of game (scaled) time; never ends while the time scale is 0.</summary>
public sealed class WaitForSeconds
{
    /// <summary>Waits this many scaled seconds, and always at least until the next frame.</summary>
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    /// <summary>The wait in scaled seconds.</summary>
    public float seconds { get; }
}

/// <summary>Waits seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime
{
    /// <summary>Waits this many real seconds, and always at least until the next frame.</summary>
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    /// <summary>The wait in real seconds.</summary>
    public float seconds { get; }
}

/// <summary>A running coroutine: a stack of enumerators and what the top one waits for.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    internal readonly List<IEnumerator> stack = new(2);
    internal int resumeFrame;
    internal double waitUntil;
    internal WaitClock waitClock;
    internal IYieldInstruction? waitInstruction;
    internal Coroutine? waitCoroutine;

    internal Coroutine(Behaviour owner) => this.owner = owner;

    /// <summary>True once the coroutine ran to its end, failed or was stopped.</summary>
    public bool isDone { get; private set; }

    internal static Coroutine Finished(Behaviour owner) => new(owner) { isDone = true };

    internal void Stop()
    {
        if (isDone)
        {
            return;
        }

        isDone = true;
        for (int i = stack.Count - 1; i >= 0; i--)
        {
            (stack[i] as IDisposable)?.Dispose();
        }

        stack.Clear();
    }

    internal void MarkDone() => isDone = true;

    internal enum WaitClock
    {
        Frame,
        Scaled,
        Unscaled,
    }
}
