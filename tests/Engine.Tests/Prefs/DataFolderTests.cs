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
    [InlineData(null, null, null, "", "@/tmp/pelmora")]
    [InlineData(null, "@/blocker", "@/blocker", "@/blocker", "@/tmp/pelmora")]
    public void Resolves_and_creates_the_first_usable_folder(string? cli, string? xdg, string? home, string? local, string expected)
    {
        File.WriteAllText(root.File("blocker"), "");
        var vars = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = At(xdg), ["HOME"] = At(home) };
        var environment = new DataFolderEnvironment(
            name => vars.GetValueOrDefault(name),
            () => At(local)!,
            () => root.File("tmp"));

        string resolved = DataFolder.Resolve(At(cli), environment);

        Assert.Equal(At(expected), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void An_override_that_cannot_be_created_throws()
    {
        File.WriteAllText(root.File("blocker"), "");
        Assert.ThrowsAny<IOException>(() => DataFolder.Resolve(root.File("blocker"), DataFolderEnvironment.System));
    }

    private string? At(string? path) =>
        path != null && path.StartsWith('@') ? root.Path + path[1..].Replace('/', Path.DirectorySeparatorChar) : path;
}
