using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace EndToEnd.Tests;

/// <summary>A test that needs xvfb-run; skipped with a message where it is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (PelmoraRun.FindOnPath("xvfb-run") is null)
        {
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth): the program's window cannot be opened without a display";
        }
    }
}

/// <summary>
/// One run of the real pelmora program under Xvfb in a folder of its own: the level and the script
/// copied there, a fresh data folder, and the screenshots it saved.
/// </summary>
public sealed class PelmoraRun
{
    // Far more than a run needs (about 15 s); only a hung program meets it.
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(100);

    private PelmoraRun(string folder, int exitCode, string stdout, string stderr)
    {
        Folder = folder;
        ExitCode = exitCode;
        Stdout = stdout;
        Stderr = stderr;
    }

    public string Folder { get; }

    public int ExitCode { get; }

    public string Stdout { get; }

    public string Stderr { get; }

    public string ShotsFolder => Path.Combine(Folder, "shots");

    /// <summary>The lines of the sound log the run wrote (--sound-log): what played and what was dropped.</summary>
    public string[] SoundLog => File.ReadAllLines(Path.Combine(Folder, "sound.log"));

    /// <summary>A screenshot the script saved, decoded.</summary>
    public PngImage Shot(string name)
    {
        string path = Path.Combine(ShotsFolder, name + ".png");
        Assert.True(File.Exists(path), $"the program saved no {name}.png in {ShotsFolder}; stderr:\n{Stderr}");
        return PngImage.Load(path);
    }

    /// <summary>
    /// Runs the program with the script and level from Data/ and waits for it to exit.
    /// <paramref name="display"/> is the first X display number to try, so runs started together do not
    /// race for the same one.
    /// </summary>
    public static PelmoraRun Start(string folder, int display, string script = "match.script", float matchSeconds = 8f, string level = "Level1.json", bool mute = true)
    {
        string data = Path.Combine(AppContext.BaseDirectory, "Data");
        string levels = Directory.CreateDirectory(Path.Combine(folder, "levels")).FullName;
        File.Copy(Path.Combine(data, level), Path.Combine(levels, "Level1.json"));
        string scriptPath = Path.Combine(folder, script);
        File.Copy(Path.Combine(data, script), scriptPath);

        var info = new ProcessStartInfo("xvfb-run")
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        string[] args =
        [
            "-a", "-n", display.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-s", "-screen 0 1280x720x24", "-e", Path.Combine(folder, "xvfb.log"),
            DotnetHost(), PelmoraDll(),
            "--script", scriptPath,
            "--screenshot-dir", Path.Combine(folder, "shots"),
            "--data-dir", Path.Combine(folder, "data"),
            "--seed", "1",
            "--sound-log", Path.Combine(folder, "sound.log"),
            "--match-seconds", matchSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--levels-dir", levels,
        ];
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        if (mute)
        {
            info.ArgumentList.Add("--mute");
        }

        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => Append(stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Append(stderr, e.Data);
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(ExitTimeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"pelmora did not exit within {ExitTimeout.TotalSeconds} s; stderr:\n{Text(stderr)}");
        }

        // Drains the redirected streams.
        process.WaitForExit();
        return new PelmoraRun(folder, process.ExitCode, Text(stdout), Text(stderr));
    }

    /// <summary>The program's assembly, built beside this one (desktop/bin/CONFIG/TFM/pelmora.dll).</summary>
    public static string PelmoraDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string framework = here.Name;
        string configuration = typeof(PelmoraRun).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (DirectoryInfo? d = here; d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Pelmora.sln")))
            {
                string dll = Path.Combine(d.FullName, "desktop", "bin", configuration, framework, "pelmora.dll");
                Assert.True(File.Exists(dll), $"pelmora is not built: no {dll}");
                return dll;
            }
        }

        Assert.Fail($"no Pelmora.sln above {here.FullName}");
        return "";
    }

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        string[] folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (string folder in folders)
        {
            string path = Path.Combine(folder, name);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    // The host that runs these tests runs the program too.
    public static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    private static void Append(StringBuilder sb, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (sb)
        {
            sb.AppendLine(line);
        }
    }

    private static string Text(StringBuilder sb)
    {
        lock (sb)
        {
            return sb.ToString();
        }
    }
}
