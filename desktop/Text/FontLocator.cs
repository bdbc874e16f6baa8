using System.ComponentModel;
using System.Diagnostics;

namespace Korvel.Desktop.Text;

/// <summary>
/// Finds the sans TrueType fonts, once, at start: the faces shipped beside the program (so every machine
/// shows the same text), else whatever fontconfig offers.
/// </summary>
internal static class FontLocator
{
    private const int TimeoutMilliseconds = 3000;

    /// <summary>The folder beside the program that holds the shipped faces.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "Fonts");

    /// <summary>The bold face's path, or null when none is shipped and fc-match is missing, slow or names no usable file.</summary>
    public static string? FindBoldSans() => Shipped("DejaVuSans-Bold.ttf") ?? Find("sans:bold");

    /// <summary>The regular face's path, or null as for <see cref="FindBoldSans"/>.</summary>
    public static string? FindSans() => Shipped("DejaVuSans.ttf") ?? Find("sans");

    private static string? Shipped(string file) => Usable(Path.Combine(ShippedFolder, file));

    private static string? Find(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using Process? process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            Task<string> output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(TimeoutMilliseconds))
            {
                process.Kill();
                return null;
            }

            return Usable(output.Result.Trim());
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    // stb_truetype reads TrueType outlines; a CFF-flavoured .otf may still fail and falls back later.
    private static string? Usable(string path) =>
        path.Length > 0 && File.Exists(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            ? path
            : null;
}
