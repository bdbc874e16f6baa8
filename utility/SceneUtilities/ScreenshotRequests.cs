using Korvel.Engine;

namespace Korvel.Utility;

/// <summary>
/// Screenshots asked for during frames, per runtime, in order. The program drains the queue after drawing a
/// frame and saves that frame under each path; headless, nothing drains it and the requests just wait.
/// </summary>
public sealed class ScreenshotRequests : IEngineSystem
{
    private readonly Queue<string> paths = new();

    /// <summary>The current runtime's queue; null when no runtime runs.</summary>
    public static ScreenshotRequests? current => Runtime.Current?.GetSystem<ScreenshotRequests>();

    /// <summary>Number of requests waiting.</summary>
    public int Count => paths.Count;

    /// <summary>Asks for the frame to be saved to a path, relative to the working folder unless rooted.</summary>
    public void Request(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        paths.Enqueue(path);
    }

    /// <summary>The oldest waiting path, removed from the queue; false when none waits.</summary>
    public bool TryDequeue(out string path)
    {
        if (paths.Count == 0)
        {
            path = "";
            return false;
        }

        path = paths.Dequeue();
        return true;
    }
}
