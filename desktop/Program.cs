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

            using var stop = new StopSignals();
            GameSession session;
            try
            {
                session = GameSession.Open(options);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"pelmora: cannot use the data folder '{options.DataDir}': {e.Message}");
                return StartupFailed;
            }

            using (session)
            {
                if (options.Headless)
                {
                    HeadlessLoop.Run(session, options, stop);
                    return 0;
                }

                return WindowLoop.Run(session, options, stop);
            }
        }
    }
}
