namespace Korvel.Engine.Scenes;

/// <summary>
/// One full collection once the first scene of the process is built. What start-up made (content,
/// templates, compiled copy code) lives as long as the game; collected now, while the first scene is
/// still coming up, it is out of the young generation before play, instead of being carried by the first
/// collection of the session, which would fall in a reload.
/// </summary>
internal static class StartupCollection
{
    private static int done;

    public static void AfterFirstScene()
    {
        if (Interlocked.Exchange(ref done, 1) == 0)
        {
            GC.Collect();
        }
    }
}
