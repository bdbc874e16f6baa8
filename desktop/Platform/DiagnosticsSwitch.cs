using System.Runtime.InteropServices;
using System.Text;

namespace Korvel.Desktop.Platform;

/// <summary>
/// The .NET runtime opens a diagnostic socket and debugger pipes in /tmp before Main runs, and a killed
/// process leaves them behind. The game has no use for them, and the runtime reads its switch only from
/// the environment, so on Linux the program starts itself again in place (same process, same id) with
/// DOTNET_EnableDiagnostics=0, after removing the files this first start made. Setting the variable
/// yourself (to 1, say) keeps the diagnostics and skips the restart.
/// </summary>
internal static partial class DiagnosticsSwitch
{
    public const string Variable = "DOTNET_EnableDiagnostics";

    /// <summary>Returns only when diagnostics are already decided or the restart could not be made.</summary>
    public static void SwitchOffByRestarting()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null)
        {
            return;
        }

        string[] argv;
        try
        {
            argv = ReadCommandLine();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        if (argv.Length == 0)
        {
            return;
        }

        RemoveOwnFiles(Path.GetTempPath());
        // Marks the environment so a failed exec below cannot loop, and tells the runtime of the new image.
        Environment.SetEnvironmentVariable(Variable, "0");
        string[] environment = CurrentEnvironment();
        _ = Exec("/proc/self/exe", NullTerminated(argv), NullTerminated(environment));
    }

    /// <summary>Removes the diagnostic endpoints the runtime made for this process in <paramref name="folder"/>.</summary>
    public static void RemoveOwnFiles(string folder)
    {
        string pid = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            foreach (string pattern in new[] { "dotnet-diagnostic-" + pid + "-*-socket", "clr-debug-pipe-" + pid + "-*" })
            {
                foreach (string file in Directory.EnumerateFiles(folder, pattern))
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static string[] ReadCommandLine()
    {
        byte[] raw = File.ReadAllBytes("/proc/self/cmdline");
        string all = Encoding.UTF8.GetString(raw);
        return all.TrimEnd('\0').Split('\0');
    }

    private static string[] CurrentEnvironment()
    {
        var list = new List<string>();
        foreach (System.Collections.DictionaryEntry entry in Environment.GetEnvironmentVariables())
        {
            list.Add(entry.Key + "=" + entry.Value);
        }

        return list.ToArray();
    }

    private static string?[] NullTerminated(string[] items)
    {
        var result = new string?[items.Length + 1];
        Array.Copy(items, result, items.Length);
        return result;
    }

    [LibraryImport("libc", EntryPoint = "execve", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Exec(string path, string?[] argv, string?[] envp);
}
