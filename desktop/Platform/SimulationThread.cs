using System.Diagnostics;

namespace Korvel.Desktop.Platform;

/// <summary>
/// Runs the session's frames on a thread of their own, so the window loop can hand the frame before
/// to OpenGL and show it while the next one is simulated. Between <see cref="Start"/> and
/// <see cref="Join"/> the scene is the simulation's alone; the loop reads it only after the join.
/// Without a thread (<c>PELMORA_SIM_THREAD=0</c>) <see cref="Start"/> runs the frame at once. What is
/// handed over with the frame runs after it on the same thread, while the scene is still the simulation's.
/// </summary>
internal sealed class SimulationThread : IDisposable
{
    private readonly GameSession session;
    private readonly HandOffThread? thread;
    private float deltaTime;
    private Action? afterFrame;
    private long begun;
    private long ended;

    public SimulationThread(GameSession session, bool ownThread)
    {
        this.session = session;
        thread = ownThread ? new HandOffThread("simulation", RunFrame) : null;
    }

    /// <summary>True unless <c>PELMORA_SIM_THREAD</c> is "0".</summary>
    public static bool Wanted => Environment.GetEnvironmentVariable("PELMORA_SIM_THREAD") != "0";

    /// <summary>Milliseconds the last frame took on the simulation's side.</summary>
    public double LastMs => Stopwatch.GetElapsedTime(begun, ended).TotalMilliseconds;

    /// <summary>
    /// Starts one frame of <paramref name="seconds"/>, then <paramref name="then"/> (not timed with the frame);
    /// the scene is not the caller's until <see cref="Join"/>.
    /// </summary>
    public void Start(float seconds, Action? then = null)
    {
        Join();
        deltaTime = seconds;
        afterFrame = then;
        if (thread is null)
        {
            RunFrame();
            return;
        }

        thread.Start();
    }

    /// <summary>Waits for the frame started, if one runs; returns the milliseconds waited.</summary>
    public double Join()
    {
        if (thread is not { Running: true })
        {
            return 0;
        }

        long from = Stopwatch.GetTimestamp();
        thread.Join();
        return Stopwatch.GetElapsedTime(from).TotalMilliseconds;
    }

    public void Dispose() => thread?.Dispose();

    // The session reports what escapes the frame's hooks; anything else is reported here, so the loop goes on.
    private void RunFrame()
    {
        begun = Stopwatch.GetTimestamp();
        try
        {
            session.Frame(deltaTime);
        }
        catch (Exception e)
        {
            session.Report(e);
        }

        ended = Stopwatch.GetTimestamp();
        try
        {
            afterFrame?.Invoke();
        }
        catch (Exception e)
        {
            session.Report(e);
        }
    }
}
