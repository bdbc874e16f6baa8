using Korvel.Engine.Objects;

namespace Korvel.Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>A destination for log lines.</summary>
public interface ILogSink
{
    /// <summary>Receives one line; called on the main thread.</summary>
    void Write(LogLevel level, string message);
}

/// <summary>Writes info to standard output and warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Info:
                Console.Out.WriteLine(message);
                break;
            case LogLevel.Warning:
                Console.Error.WriteLine("warning: " + message);
                break;
            default:
                Console.Error.WriteLine("error: " + message);
                break;
        }
    }
}

/// <summary>Keeps every line in memory; tests read it back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    /// <summary>The lines in the order written.</summary>
    public List<(LogLevel level, string message)> Lines { get; } = new();

    /// <summary>Number of warnings and errors written so far.</summary>
    public int ProblemCount { get; private set; }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        Lines.Add((level, message));
        if (level != LogLevel.Info)
        {
            ProblemCount++;
        }
    }
}

/// <summary>A runtime's log: the sinks its lines go to.</summary>
public sealed class Logger
{
    /// <summary>Every line goes to each sink, in order.</summary>
    public List<ILogSink> Sinks { get; } = new();

    /// <summary>Number of errors written through this logger.</summary>
    public int ErrorCount { get; private set; }

    // A window draws on one thread while the game's frame runs on another; both may log.
    private readonly Lock writing = new();

    /// <summary>Writes one line to every sink; lines from several threads go one at a time.</summary>
    public void Write(LogLevel level, string message)
    {
        lock (writing)
        {
            if (level == LogLevel.Error)
            {
                ErrorCount++;
            }

            for (int i = 0; i < Sinks.Count; i++)
            {
                Sinks[i].Write(level, message);
            }
        }
    }

    internal static readonly Logger Fallback = CreateConsole();

    internal static Logger CreateConsole()
    {
        var logger = new Logger();
        logger.Sinks.Add(new ConsoleLogSink());
        return logger;
    }
}

/// <summary>The engine's log. Lines go to the current runtime's logger, or to the console without one.</summary>
public static class Log
{
    [ThreadStatic]
    private static Logger? threadFallback;

    private static Logger Target => Runtime.Current?.Logger ?? threadFallback ?? Logger.Fallback;

    /// <summary>
    /// Until the returned object is disposed, lines written on this thread while no runtime is current go
    /// to <paramref name="sink"/> as well as to the console: the program's log file, before its runtime exists.
    /// </summary>
    public static IDisposable AlsoWithoutRuntime(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var scope = new FallbackScope(threadFallback);
        Logger logger = Logger.CreateConsole();
        logger.Sinks.Add(sink);
        threadFallback = logger;
        return scope;
    }

    private sealed class FallbackScope(Logger? previous) : IDisposable
    {
        public void Dispose() => threadFallback = previous;
    }

    /// <summary>Writes an informational line.</summary>
    public static void Info(string message) => Target.Write(LogLevel.Info, message);

    /// <summary>Writes a warning.</summary>
    public static void Warning(string message) => Target.Write(LogLevel.Warning, message);

    /// <summary>Writes an error.</summary>
    public static void Error(string message) => Target.Write(LogLevel.Error, message);

    /// <summary>Writes an error for an exception that escaped a hook, naming the object's path.</summary>
    public static void Exception(Exception exception, EngineObject? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string where = context switch
        {
            GameObject go => go.GetPath(),
            Component c when c.gameObject is not null => c.gameObject.GetPath() + " (" + c.GetType().Name + ")",
            null => "(no object)",
            _ => context.name,
        };
        Target.Write(LogLevel.Error, where + ": " + exception.GetType().Name + ": " + exception.Message + Environment.NewLine + exception.StackTrace);
    }
}
