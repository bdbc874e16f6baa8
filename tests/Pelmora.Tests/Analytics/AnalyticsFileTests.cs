/*
 * Checks the analytics writer that appends one JSON object per line to a file in a given folder.
 * Each test prepares what lies at the file's path (text, a symbolic link or a directory), sends
 * reports, then reads the file or the warnings in the runtime's log memory. The folder and the
 * runtime are new for each test case and are released in Dispose.
 */
using System.Text.Json;
using Korvel.Engine;
using Korvel.Engine.Diagnostics;
using Korvel.Pelmora;
using Korvel.Pelmora.Analytics;

namespace Pelmora.Tests.Analytics;

public sealed class AnalyticsFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Runtime runtime = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose()
    {
        runtime.Dispose();
        folder.Dispose();
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"event\":\"level_start\"}\n")]
    [InlineData("{\"event\":\"level_sta")]
    public void Each_report_starts_on_a_fresh_line(string before)
    {
        // The third case is a cut-off line without a newline; a report joined to it would not
        // parse as JSON below.
        string path = folder.Write(JsonLinesAnalytics.FileName, before);
        var analytics = new JsonLinesAnalytics(folder.Path);

        analytics.LevelStart("2", true, "", "");
        analytics.LevelFinish("2", 1, 30, "", "", "");

        // Both reports end in a newline, so the split leaves an empty last element and the two
        // reports sit just before it, whatever came earlier.
        string[] lines = File.ReadAllText(path).Split('\n');
        Assert.Equal("", lines[^1]);
        Assert.Equal("level_start", Event(lines[^3]));
        Assert.Equal("level_finish", Event(lines[^2]));
    }

    [Fact]
    public void A_planted_link_is_not_followed()
    {
        if (!OperatingSystem.IsLinux())
        {
            // On other systems the test passes without checking anything.
            return;
        }

        string victim = folder.Write("victim.txt", "keep\n");
        File.CreateSymbolicLink(Path.Combine(folder.Path, JsonLinesAnalytics.FileName), victim);
        var analytics = new JsonLinesAnalytics(folder.Path);

        analytics.LevelStart("1", true, "", "");

        Assert.Equal("keep\n", File.ReadAllText(victim));
        Assert.Contains("symbolic link", Assert.Single(Warnings()), StringComparison.Ordinal);
    }

    [Fact]
    public void A_failing_file_is_reported_once()
    {
        // A directory under the file's name makes writing fail every time: six reports are tried
        // below, and one warning is expected.
        Directory.CreateDirectory(Path.Combine(folder.Path, JsonLinesAnalytics.FileName));
        var analytics = new JsonLinesAnalytics(folder.Path);

        for (int match = 0; match < 3; match++)
        {
            analytics.LevelStart("1", true, "", "");
            analytics.LevelFinish("1", 0, 10, "", "", "");
        }

        Assert.Single(Warnings());
    }

    private static string? Event(string line) => JsonDocument.Parse(line).RootElement.GetProperty("event").GetString();

    private List<string> Warnings() =>
        runtime.LogMemory!.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message).ToList();
}
