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
    private bool retypeCopied;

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

    internal string TempPath { get; private set; }

    /// <summary>When true (another copy of the game holds the data folder), flushes write nothing.</summary>
    public bool SavingDisabled { get; set; }

    /// <inheritdoc />
    /// <remarks>An I/O error is logged as an error once per run of failures, and the store stays dirty.</remarks>
    public override void Flush()
    {
        if (!IsDirty)
        {
            return;
        }

        if (SavingDisabled)
        {
            IsDirty = false;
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

    /// <summary>Keeps the file as it was before the first entry changes type, since the old value is lost then.</summary>
    private protected override void BeforeRetype(string key)
    {
        if (retypeCopied || SavingDisabled || !File.Exists(FilePath))
        {
            return;
        }

        retypeCopied = true;
        string copy = FreeName(FilePath + ".retyped-" + Stamp());
        try
        {
            File.Copy(FilePath, copy, overwrite: false);
            Log.Warning($"Preference '{key}' changes type; kept the file as it was in '{copy}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preference '{key}' changes type and the file could not be copied to '{copy}': {e.Message}");
        }
    }

    private string Stamp() => clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    private static string FreeName(string wanted)
    {
        string name = wanted;
        for (int n = 1; File.Exists(name) || System.IO.Directory.Exists(name); n++)
        {
            name = wanted + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return name;
    }

    private void Load()
    {
        // Something else (a folder, say) in the temp file's place would stop every save: write beside it.
        if (System.IO.Directory.Exists(TempPath))
        {
            string blocked = TempPath;
            for (int n = 1; System.IO.Directory.Exists(TempPath); n++)
            {
                TempPath = blocked + "-" + n.ToString(CultureInfo.InvariantCulture);
            }

            Log.Warning($"'{blocked}' is a folder; saving preferences through '{TempPath}' instead.");
        }

        // A writer killed before its rename leaves this behind; the file it was to replace is still whole.
        TryDelete(TempPath);

        if (System.IO.Directory.Exists(FilePath))
        {
            MoveAside("it is a folder");
            return;
        }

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
        string aside = FreeName(FilePath + ".corrupt-" + Stamp());
        try
        {
            if (System.IO.Directory.Exists(FilePath))
            {
                System.IO.Directory.Move(FilePath, aside);
            }
            else
            {
                File.Move(FilePath, aside, overwrite: false);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file '{FilePath}' is damaged ({reason}) and could not be moved to '{aside}' ({e.Message}); starting from defaults, the next save overwrites it.");
            return;
        }

        Log.Warning($"Preferences file '{FilePath}' is damaged ({reason}); moved it to '{aside}' and started from defaults.");
    }
}
