/*
 * Checks which folder DataFolder.Resolve picks and that the folder exists afterwards. The expected
 * order is the override, XDG_DATA_HOME, HOME, the local data folder and last a per-user folder
 * under temp. Most tests pass a DataFolderEnvironment built from delegates, so the result does not
 * depend on the machine's real variables. The Linux tests cover the permissions of the temp folder
 * and a link planted in its place.
 */
using Korvel.Engine.Prefs;

namespace Engine.Tests.Prefs;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempDir root = new();

    public void Dispose() => root.Dispose();

    // "@" stands for the test's root folder; null means unset. "@/blocker" is a plain file, so nothing can be made under it.
    [Theory]
    [InlineData("@/cli", "@/xdg", "@/home", "@/local", "@/cli")]
    [InlineData(null, "@/xdg", "@/home", "@/local", "@/xdg/pelmora")]
    [InlineData("", "@/xdg", "@/home", "@/local", "@/xdg/pelmora")]
    [InlineData(null, "", "@/home", "@/local", "@/home/.local/share/pelmora")]
    [InlineData(null, "relative/xdg", "@/home", "@/local", "@/home/.local/share/pelmora")]
    [InlineData(null, "@/blocker", "@/home", "@/local", "@/home/.local/share/pelmora")]
    [InlineData(null, null, null, "@/local", "@/local/pelmora")]
    [InlineData(null, null, "relative", "@/local", "@/local/pelmora")]
    [InlineData(null, null, null, "", "@/tmp/pelmora-$uid")]
    [InlineData(null, "@/blocker", "@/blocker", "@/blocker", "@/tmp/pelmora-$uid")]
    public void Resolves_and_creates_the_first_usable_folder(string? cli, string? xdg, string? home, string? local, string expected)
    {
        File.WriteAllText(root.File("blocker"), "");
        // A null stored here reads the same as a missing key, so both act as an unset variable.
        var vars = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = At(xdg), ["HOME"] = At(home) };
        var environment = new DataFolderEnvironment(
            name => vars.GetValueOrDefault(name),
            () => At(local)!,
            () => root.File("tmp"));

        // A candidate that is unset, empty, relative or impossible to create is passed over. With
        // "relative/xdg" and "@/home", for example, the result lies under "@/home/.local/share".
        string resolved = DataFolder.Resolve(At(cli), environment);

        Assert.Equal(At(expected), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void An_override_that_cannot_be_created_throws()
    {
        File.WriteAllText(root.File("blocker"), "");
        // Unlike the other candidates, a failing override is not skipped in favour of the next
        // one. The path here is an existing plain file, so no folder can be made of it.
        Assert.ThrowsAny<IOException>(() => DataFolder.Resolve(root.File("blocker"), DataFolderEnvironment.System));
    }

    [Fact]
    public void The_temp_folder_is_private_to_the_user()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string tmp = root.File("tmp");
        Directory.CreateDirectory(tmp);
        string planted = Path.Combine(tmp, "pelmora-" + UnixFiles.CurrentUser);
        Directory.CreateDirectory(planted);
        // C# has no octal literals, hence the conversion from base 8. Mode 777 opens the folder to
        // all users, and Resolve must narrow this existing folder to 700 instead of taking it as
        // it is.
        File.SetUnixFileMode(planted, (UnixFileMode)Convert.ToInt32("777", 8));
        // No variables and an empty local folder leave the temp folder as the last candidate.
        var environment = new DataFolderEnvironment(_ => null, () => "", () => tmp);

        string resolved = DataFolder.Resolve(null, environment);

        Assert.Equal(planted, resolved);
        Assert.Equal((UnixFileMode)Convert.ToInt32("700", 8), File.GetUnixFileMode(resolved));
    }

    [Fact]
    public void A_link_in_place_of_the_temp_folder_is_refused()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string tmp = root.File("tmp");
        Directory.CreateDirectory(tmp);
        Directory.CreateDirectory(root.File("elsewhere"));
        Directory.CreateSymbolicLink(Path.Combine(tmp, "pelmora-" + UnixFiles.CurrentUser), root.File("elsewhere"));
        var environment = new DataFolderEnvironment(_ => null, () => "", () => tmp);

        IOException e = Assert.ThrowsAny<IOException>(() => DataFolder.Resolve(null, environment));
        // The link leads to an ordinary folder, so the message is checked to show that the link
        // itself caused the refusal.
        Assert.Contains("symbolic link", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Expands the placeholders of the test rows: with root /r and user 1000, "@/tmp/pelmora-$uid"
    /// becomes /r/tmp/pelmora-1000. Null, empty and relative paths pass through unchanged, which
    /// lets the rows express unset and unusable values.
    /// </summary>
    private string? At(string? path) =>
        path != null && path.StartsWith('@')
            ? root.Path + path[1..].Replace("$uid", UnixFiles.CurrentUser?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "0").Replace('/', Path.DirectorySeparatorChar)
            : path;
}
