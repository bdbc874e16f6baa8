namespace Korvel.Engine.Prefs;

/// <summary>
/// An advisory lock on the data folder, held while the game runs, so a second copy of the game on the
/// same folder can tell instead of silently overwriting the first one's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file in the data folder; it stays behind, only the lock on it matters.</summary>
    public const string FileName = "pelmora.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the lock, or returns null when another process holds it. Throws when the file cannot be made.</summary>
    public static DataFolderLock? TryTake(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string path = Path.Combine(folder, FileName);
        try
        {
            // On Unix .NET backs FileShare.None with flock(LOCK_EX | LOCK_NB); the kernel drops it when the process dies.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0));
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    /// <summary>Releases the lock.</summary>
    public void Dispose() => stream.Dispose();
}
