namespace Korvel.Desktop.Platform;

/// <summary>
/// A thread of its own that runs one piece of work at a time: <see cref="Start"/> hands it over and
/// <see cref="Join"/> waits for it, rethrowing what escaped it. The hand-over and the wait are the
/// memory barriers that let the caller and the work take turns at the same data.
/// </summary>
internal sealed class HandOffThread : IDisposable
{
    private readonly Action work;
    private readonly SemaphoreSlim start = new(0);
    private readonly SemaphoreSlim done = new(0);
    private readonly Thread thread;
    private volatile bool stopping;
    private Exception? failure;

    public HandOffThread(string name, Action work)
    {
        this.work = work;
        thread = new Thread(Loop) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>True from <see cref="Start"/> until <see cref="Join"/>.</summary>
    public bool Running { get; private set; }

    /// <summary>Hands the work over once; call <see cref="Join"/> before the next.</summary>
    public void Start()
    {
        if (Running)
        {
            throw new InvalidOperationException("The work handed over before has not been joined.");
        }

        Running = true;
        start.Release();
    }

    /// <summary>Waits for the work handed over, if any; throws what escaped it.</summary>
    public void Join()
    {
        if (!Running)
        {
            return;
        }

        done.Wait();
        Running = false;
        if (failure is { } e)
        {
            failure = null;
            throw new InvalidOperationException("The work on the thread '" + thread.Name + "' failed.", e);
        }
    }

    public void Dispose()
    {
        if (Running)
        {
            done.Wait();
            Running = false;
        }

        stopping = true;
        start.Release();
        thread.Join();
        start.Dispose();
        done.Dispose();
    }

    private void Loop()
    {
        while (true)
        {
            start.Wait();
            if (stopping)
            {
                return;
            }

            try
            {
                work();
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Release();
            }
        }
    }
}
