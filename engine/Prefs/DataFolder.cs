namespace Korvel.Engine.Prefs;

/// <summary>Finds and creates the folder where the game keeps its data (preferences and the like).</summary>
public static class DataFolder
{
    /// <summary>The folder name under the user's data home.</summary>
    public const string AppFolderName = "pelmora";

    /// <summary>Resolves with the real process environment; see <see cref="Resolve(string?, DataFolderEnvironment)"/>.</summary>
    public static string Resolve(string? overrideDir) => Resolve(overrideDir, DataFolderEnvironment.System);

    /// <summary>
    /// Returns the absolute data folder, created: <paramref name="overrideDir"/> (from <c>--data-dir</c>) when given,
    /// else <c>$XDG_DATA_HOME/pelmora</c>, <c>$HOME/.local/share/pelmora</c>, the OS's local application data
    /// folder + <c>/pelmora</c>, and last <c>pelmora-UID</c> in the temp folder, private to the user (mode 0700; one
    /// that is a link or belongs to someone else is refused with an <see cref="IOException"/>). Relative XDG or HOME
    /// values are ignored. A candidate that cannot be created is skipped; an override that cannot be created throws.
    /// </summary>
    public static string Resolve(string? overrideDir, DataFolderEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrEmpty(overrideDir))
        {
            string dir = Path.GetFullPath(overrideDir);
            Directory.CreateDirectory(dir);
            return dir;
        }

        string? xdg = Absolute(environment.GetVariable("XDG_DATA_HOME"));
        if (xdg != null && TryCreate(Path.Combine(xdg, AppFolderName), out string? found))
        {
            return found;
        }

        string? home = Absolute(environment.GetVariable("HOME"));
        if (home != null && TryCreate(Path.Combine(home, ".local", "share", AppFolderName), out found))
        {
            return found;
        }

        string? local = Absolute(environment.LocalApplicationData());
        if (local != null && TryCreate(Path.Combine(local, AppFolderName), out found))
        {
            return found;
        }

        return PrivateTempFolder(Path.GetFullPath(environment.TempPath()));
    }

    // The temp folder is shared by every user: the name must not collide and the folder must be ours alone.
    private static string PrivateTempFolder(string tempRoot)
    {
        if (OperatingSystem.IsWindows())
        {
            string perUser = Path.Combine(tempRoot, AppFolderName);
            Directory.CreateDirectory(perUser);
            return perUser;
        }

        uint user = UnixFiles.CurrentUser ?? 0;
        string dir = Path.Combine(tempRoot, AppFolderName + "-" + user.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var info = new DirectoryInfo(dir);
        if (info.LinkTarget is not null)
        {
            throw new IOException($"'{dir}' is a symbolic link; refusing it as the data folder.");
        }

        if (UnixFiles.Owner(dir) is uint owner && owner != user)
        {
            throw new IOException($"'{dir}' belongs to user {owner}, not to this user ({user}); refusing it as the data folder.");
        }

        const UnixFileMode OthersBits = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        if ((info.UnixFileMode & OthersBits) != 0)
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return dir;
    }

    private static string? Absolute(string? path) =>
        string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path) ? null : path;

    private static bool TryCreate(string dir, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? created)
    {
        try
        {
            Directory.CreateDirectory(dir);
            created = Path.GetFullPath(dir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            created = null;
            return false;
        }
    }
}

/// <summary>What <see cref="DataFolder"/> reads from the process environment; tests pass their own.</summary>
/// <param name="GetVariable">Returns an environment variable, or null when unset.</param>
/// <param name="LocalApplicationData">Returns the OS's local application data folder, or "" when unknown.</param>
/// <param name="TempPath">Returns the temp folder.</param>
public sealed record DataFolderEnvironment(
    Func<string, string?> GetVariable,
    Func<string> LocalApplicationData,
    Func<string> TempPath)
{
    /// <summary>The real environment of this process.</summary>
    public static DataFolderEnvironment System { get; } = new(
        Environment.GetEnvironmentVariable,
        () => Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        Path.GetTempPath);
}
