/*
 * Kills a separate writer process while it is saving preferences and checks that the file left
 * behind is one whole version. Start launches the writer found by FindWriter on the temp folder,
 * and the test counts its "flushed N" lines to decide when to kill it. After each kill a fresh
 * store reads the file, and its three values must agree with each other and be no older than the
 * last reported flush. All five runs use the same folder, so later writers start on what a killed
 * one left.
 */
using System.Diagnostics;
using System.Globalization;
using Korvel.Engine;
using Korvel.Engine.Prefs;

namespace Engine.Tests.Prefs;

public sealed class KilledWriterTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void A_killed_writer_always_leaves_a_complete_version()
    {
        string writer = FindWriter();
        int lastSeen = 0;
        // The runs wait for 3, 7, 11, 15 and 19 reported flushes.
        for (int run = 0; run < 5; run++)
        {
            using (Process process = Start(writer))
            {
                try
                {
                    // Kill after a different number of flushes each run, so the kill lands at varied points of a write.
                    for (int flushes = 0; flushes < 3 + (run * 4); flushes++)
                    {
                        // Blocks until the writer reports a flush. Null means its output has
                        // closed, so its error text is put into the failure message.
                        string? line = process.StandardOutput.ReadLine();
                        if (line == null)
                        {
                            Assert.Fail("writer ended early: " + process.StandardError.ReadToEnd());
                        }

                        lastSeen = int.Parse(line["flushed ".Length..], CultureInfo.InvariantCulture);
                    }
                }
                finally
                {
                    // Runs after a failed assertion too, so no writer outlives the test. Waiting
                    // for the exit makes sure that nothing still writes to the folder when the
                    // store opens it.
                    process.Kill();
                    process.WaitForExit();
                }
            }

            using var rt = new Runtime(new RuntimeOptions { Seed = 1, LogToConsole = false });
            var store = new FilePreferenceStore(dir.Path);
            Assert.Empty(rt.LogMemory!.Lines);
            int counter = store.GetInt("counter");
            // The writer may finish another save between its last line read here and the kill, so
            // a newer version is fine. An older one would mean that a reported flush was lost.
            Assert.True(counter >= lastSeen, $"file holds version {counter}, older than flushed {lastSeen}");
            Assert.Equal(counter * 0.5f, store.GetFloat("half"));
            // Both other values follow from the counter, so a mix of two versions shows. Counter
            // 3, for instance, needs 1.5 and 192 times 'd'.
            Assert.Equal(new string((char)('a' + (counter % 26)), 64 * counter), store.GetString("payload"));
        }

        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    private Process Start(string writer)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The host takes the writer's assembly as its first argument; the folder after it goes to
        // the writer itself.
        info.ArgumentList.Add(writer);
        info.ArgumentList.Add(dir.Path);
        return Process.Start(info)!;
    }

    /// <summary>
    /// Prefers the host named by the environment if that file exists, then the current process if
    /// it is dotnet itself, and otherwise leaves the search to the system path.
    /// </summary>
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        string? self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>Engine.Tests references the writer project without its assembly, so it is built into its own
    /// bin folder with the same configuration and framework as this test assembly.</summary>
    private static string FindWriter()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The output path ends in configuration and framework, so the last folder name is the
        // framework and its parent the configuration.
        string framework = output.Name;
        string configuration = output.Parent!.Name;
        for (DirectoryInfo? d = output; d != null; d = d.Parent)
        {
            string project = Path.Combine(d.FullName, "Tools", "PrefsWriter");
            if (File.Exists(Path.Combine(project, "PrefsWriter.csproj")))
            {
                string dll = Path.Combine(project, "bin", configuration, framework, "PrefsWriter.dll");
                Assert.True(File.Exists(dll), $"build tests/Tools/PrefsWriter first: '{dll}' is missing");
                return dll;
            }
        }

        Assert.Fail("tests/Tools/PrefsWriter not found above " + output.FullName);
        // Not reached, since Assert.Fail throws; the language still asks for a return value.
        return "";
    }
}
