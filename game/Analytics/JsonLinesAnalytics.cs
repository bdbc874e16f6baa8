using System.Globalization;
using System.Text;
using System.Text.Json;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Prefs;

namespace Korvel.Pelmora.Analytics;

/// <summary>Our local analytics package: each report is appended as one JSON line to a file in the data folder.</summary>
public sealed class JsonLinesAnalytics : IAnalyticsPackage
{
    /// <summary>The file name in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly string path;
    private bool failed;

    /// <summary>Appends to "analytics.jsonl" in the given folder.</summary>
    public JsonLinesAnalytics(string dataFolder) => path = Path.Combine(dataFolder, FileName);

    /// <summary>The file the reports go to.</summary>
    public string FilePath => path;

    /// <inheritdoc />
    public void LevelStart(string levelId, bool measureFrameRate, string skin, string gameType) => Append(w =>
    {
        w.WriteString("event", "level_start");
        w.WriteString("level", levelId);
        w.WriteBoolean("fps", measureFrameRate);
        w.WriteString("skin", skin);
        w.WriteString("gameType", gameType);
    });

    /// <inheritdoc />
    public void LevelFinish(string levelId, int result, int playTimeSeconds, string reason, string enemy, string gameType) => Append(w =>
    {
        w.WriteString("event", "level_finish");
        w.WriteString("level", levelId);
        w.WriteNumber("result", result);
        w.WriteNumber("time", playTimeSeconds);
        w.WriteString("reason", reason);
        w.WriteString("enemy", enemy);
        w.WriteString("gameType", gameType);
    });

    private static bool EndsInsideALine(FileStream file)
    {
        long length = file.Length;
        if (length == 0)
        {
            return false;
        }

        Span<byte> last = stackalloc byte[1];
        return RandomAccess.Read(file.SafeFileHandle, last, length - 1) == 1 && last[0] != (byte)'\n';
    }

    private void Append(Action<Utf8JsonWriter> write)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("at", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
                write(w);
                w.WriteEndObject();
            }

            buffer.WriteByte((byte)'\n');
            using (FileStream file = UnixFiles.OpenAppend(path, readable: true))
            {
                // A run killed mid-append leaves a torn last line; starting on a fresh one keeps this record whole.
                if (EndsInsideALine(file))
                {
                    file.WriteByte((byte)'\n');
                }

                file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                file.Flush();
            }

            // Only once the bytes are out: a full disk may fail as late as the close.
            failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failed)
            {
                Log.Warning("Analytics report not written to '" + path + "': " + e.Message);
                failed = true;
            }
        }
    }
}
