using Korvel.Desktop.CommandLine;
using Korvel.Desktop.Platform;

namespace Korvel.Desktop;

/// <summary>The loop without a window: fixed frames of 1/60 s, as fast as they run.</summary>
internal static class HeadlessLoop
{
    private const float Step = 1f / 60f;

    public static void Run(GameSession session, ProgramOptions options, StopSignals stop)
    {
        var screen = new System.Numerics.Vector2(options.Width, options.Height);
        for (int frame = 0; (options.Frames is not int limit || frame < limit) && !stop.Requested; frame++)
        {
            session.ApplyScreen(screen);
            session.Frame(Step);
        }
    }
}
