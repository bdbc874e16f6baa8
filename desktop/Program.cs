using Korvel.Desktop;
using Korvel.Desktop.CommandLine;
using Korvel.Desktop.Platform;

return PelmoraProgram.Run(args, Console.Out, Console.Error);

namespace Korvel.Desktop
{
    /// <summary>The pelmora program: read the command line, start the game, run the loop, shut down.</summary>
    internal static class PelmoraProgram
    {
        public const int StartupFailed = 1;

        public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
        {
            ParseOutcome outcome = CommandLineParser.Parse(args);
            if (outcome.Options is not ProgramOptions options)
            {
                (outcome.ExitCode == 0 ? stdout : stderr).WriteLine(outcome.Message);
                return outcome.ExitCode;
            }

            if (options.LevelsDir is string levels && !Directory.Exists(levels))
            {
                stderr.WriteLine($"pelmora: --levels-dir: no folder '{levels}'");
                return StartupFailed;
            }

            using var stop = new StopSignals();
            bool batch = options.Matches is not null || (options.Autoplay && options.Headless);
            GameSession session;
            try
            {
                session = GameSession.Open(options, loadScene: !batch);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"pelmora: cannot use the data folder '{options.DataDir}': {e.Message}");
                return StartupFailed;
            }

            using (session)
            {
                if (batch)
                {
                    return Autoplay.RunBatch(session, options, stop, stdout, stderr);
                }

                if (options.Autoplay)
                {
                    Autoplay.AttachBrain(session);
                }

                if (options.Headless)
                {
                    return HeadlessLoop.Run(session, options, stop, stderr);
                }

                return WindowLoop.Run(session, options, stop);
            }
        }
    }
}
