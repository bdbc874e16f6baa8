namespace Korvel.Engine.Resources;

/// <summary>Reads a file only up to a size, so a device or a huge file named by mistake cannot fill memory.</summary>
public static class BoundedFile
{
    /// <summary>
    /// The whole file as UTF-8 text, or null when it holds more than <paramref name="maxBytes"/> bytes.
    /// Reads one byte past the cap rather than trusting the length, which a device or a growing file does not have.
    /// Throws what <see cref="FileStream"/> throws for a file that cannot be opened.
    /// </summary>
    public static string? ReadText(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        byte[] data = new byte[maxBytes + 1];
        int total = 0;
        int read;
        while (total < data.Length && (read = stream.Read(data, total, data.Length - total)) > 0)
        {
            total += read;
        }

        return total > maxBytes ? null : System.Text.Encoding.UTF8.GetString(data, 0, total);
    }
}
