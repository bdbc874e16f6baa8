using System.Globalization;
using System.Text;
using Korvel.Engine.Prefs;

namespace Korvel.Engine.Diagnostics;

/// <summary>
/// Appends each line, with its UTC time and level, to a log file, so a player who starts the game from
/// a desktop icon still has its messages. When the file passes <see cref="MaxBytes"/> it becomes
/// "name.1" (replacing the one before) and a new file starts, so the two stay small.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The log's file name in the data folder.</summary>
    public const string DefaultFileName = "pelmora.log";

    /// <summary>The size at which the file is rotated.</summary>
    public const long MaxBytes = 256 * 1024;

    private readonly TimeProvider clock;
    private FileStream? file;
    private bool failed;

    private FileLogSink(string path, TimeProvider clock)
    {
        FilePath = path;
        this.clock = clock;
    }

    /// <summary>The log file.</summary>
    public string FilePath { get; }

    /// <summary>Opens (creating or rotating) the log file; throws IOException or UnauthorizedAccessException when it cannot.</summary>
    public static FileLogSink Open(string folder, string fileName = DefaultFileName, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var sink = new FileLogSink(Path.Combine(folder, fileName), clock ?? TimeProvider.System);
        sink.Reopen(rotate: false);
        return sink;
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        if (file is null)
        {
            return;
        }

        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        string kind = level switch
        {
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            _ => "error",
        };
        byte[] line = Encoding.UTF8.GetBytes(stamp + " " + kind + ": " + message + "\n");
        try
        {
            if (file.Length + line.Length > MaxBytes)
            {
                file.Dispose();
                file = null;
                Reopen(rotate: true);
            }

            file!.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The console still has the line; say once that the file does not.
            if (!failed)
            {
                failed = true;
                Console.Error.WriteLine("pelmora: cannot write the log file '" + FilePath + "': " + e.Message);
            }
        }
    }

    /// <summary>Closes the file.</summary>
    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }

    private void Reopen(bool rotate)
    {
        if (rotate || (File.Exists(FilePath) && new FileInfo(FilePath).Length >= MaxBytes))
        {
            File.Move(FilePath, FilePath + ".1", overwrite: true);
        }

        file = UnixFiles.OpenAppend(FilePath);
    }
}
