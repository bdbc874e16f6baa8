using System.Buffers;
using System.Globalization;
using Korvel.Engine.Diagnostics;

namespace Korvel.Engine.Prefs;

/// <summary>
/// A store kept in a JSON file. Entries are read once, in the constructor; <see cref="Flush"/> replaces the file
/// atomically (temp file, fsync, rename, folder fsync), so a crash leaves the previous or the new complete version.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStore
{
    /// <summary>The file name used when none is given.</summary>
    public const string DefaultFileName = "prefs.json";

    private readonly TimeProvider clock;
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private bool failing;

    /// <summary>Opens (or starts) the store in <paramref name="directory"/>. A damaged file is moved aside as
    /// "<c>name.corrupt-yyyyMMdd-HHmmss</c>" (UTC from <paramref name="clock"/>, default the system clock), reported
    /// with <see cref="Log.Warning"/>, and the store starts empty.</summary>
    public FilePreferenceStore(string directory, string fileName = DefaultFileName, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (fileName != Path.GetFileName(fileName) || fileName is "." or "..")
        {
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        }

        this.clock = clock ?? TimeProvider.System;
        Directory = Path.GetFullPath(directory);
        FilePath = Path.Combine(Directory, fileName);
        TempPath = FilePath + ".tmp";
        Load();
    }

    /// <summary>The absolute folder that holds the file.</summary>
    public string Directory { get; }

    /// <summary>The absolute path of the preferences file.</summary>
    public string FilePath { get; }

    internal string TempPath { get; }

    /// <inheritdoc />
    /// <remarks>An I/O error is logged as an error once per run of failures, and the store stays dirty.</remarks>
    public override void Flush()
    {
        if (!IsDirty)
        {
            return;
        }

        buffer.ResetWrittenCount();
        PrefsFile.Write(Entries, buffer);
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            AtomicFile.Replace(FilePath, TempPath, buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            if (!failing)
            {
                failing = true;
                Log.Error($"Could not save preferences to '{FilePath}': {e.Message} Will retry at the next flush.");
            }

            return;
        }

        failing = false;
        IsDirty = false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void Load()
    {
        // A writer killed before its rename leaves this behind; the file it was to replace is still whole.
        TryDelete(TempPath);

        byte[] data;
        try
        {
            data = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside("cannot be read: " + e.Message);
            return;
        }

        if (!PrefsFile.TryRead(data, Entries, out string error))
        {
            MoveAside(error);
        }
    }

    private void MoveAside(string reason)
    {
        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(FilePath, aside, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file '{FilePath}' is damaged ({reason}) and could not be moved to '{aside}' ({e.Message}); starting from defaults, the next save overwrites it.");
            return;
        }

        Log.Warning($"Preferences file '{FilePath}' is damaged ({reason}); moved it to '{aside}' and started from defaults.");
    }
}
