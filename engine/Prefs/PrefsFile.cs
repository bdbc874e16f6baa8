/*
 * Converts a dictionary of typed preference entries to indented UTF-8 JSON and back. Write emits a
 * version number and then one object per key; TryRead parses the bytes, ReadRoot checks the outer
 * shape, and ReadEntry adds each property to the caller's dictionary. The private readers report
 * through a string, where empty means success and anything else is the error text, and TryRead
 * turns that into its bool. No state is kept between calls, but the writing and reading halves
 * must agree on the property names, the type words and the spelling of special floats.
 */
using System.Buffers;
using System.Text.Json;

namespace Korvel.Engine.Prefs;

/// <summary>
/// The on-disk layout: <c>{"version":1,"entries":{"key":{"type":"int","value":3}}}</c>.
/// Floats that JSON cannot hold (NaN, infinities) are written as the strings "NaN", "Infinity", "-Infinity".
/// </summary>
internal static class PrefsFile
{
    /// <summary>
    /// ReadRoot accepts exactly this number, so raising it makes existing files fail to load unless
    /// ReadRoot also learns the earlier layout.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// WriteFloat emits these spellings and TryReadFloat matches them exactly, case included;
    /// changing one makes files that already hold it unreadable.
    /// </summary>
    private const string NaN = "NaN";
    private const string PositiveInfinity = "Infinity";
    private const string NegativeInfinity = "-Infinity";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    /// <summary>
    /// The layout nests three objects deep (root, entries, entry), well within the limit of 8;
    /// deeper input fails in the parser and comes back from TryRead as an error.
    /// </summary>
    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 8,
    };

    /// <summary>
    /// The JSON is appended after whatever the output already holds, so a caller reusing a buffer
    /// must clear it first.
    /// </summary>
    public static void Write(Dictionary<string, PrefValue> entries, ArrayBufferWriter<byte> output)
    {
        // Sorted so that the same entries always give the same bytes.
        string[] keys = new string[entries.Count];
        entries.Keys.CopyTo(keys, 0);
        // Ordinal order does not depend on the machine's culture: "B" sorts before "a" everywhere.
        Array.Sort(keys, StringComparer.Ordinal);

        using var writer = new Utf8JsonWriter(output, WriterOptions);
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteStartObject("entries");
        for (int i = 0; i < keys.Length; i++)
        {
            PrefValue value = entries[keys[i]];
            writer.WriteStartObject(keys[i]);
            switch (value.Kind)
            {
                case PrefKind.Int:
                    writer.WriteString("type", "int");
                    writer.WriteNumber("value", value.Int);
                    break;
                case PrefKind.Float:
                    writer.WriteString("type", "float");
                    WriteFloat(writer, value.Float);
                    break;
                // Only strings reach this branch. A null would be written as JSON null, which
                // ReadEntry refuses, so entries must hold non-null text.
                default:
                    writer.WriteString("type", "string");
                    writer.WriteString("value", value.String);
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>Fills <paramref name="into"/> from <paramref name="data"/>; on failure returns false with an error
    /// naming the field and what was expected, and leaves <paramref name="into"/> empty.</summary>
    public static bool TryRead(ReadOnlyMemory<byte> data, Dictionary<string, PrefValue> into, out string error)
    {
        // The JSON parser rejects a leading byte order mark, so it is sliced off, without copying
        // the data.
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (data.Span.StartsWith(bom))
        {
            data = data[bom.Length..];
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(data, ReaderOptions);
            // Names and string values are copied out as managed strings, so the entries stay valid
            // once the document is disposed.
            error = ReadRoot(document.RootElement, into);
        }
        catch (JsonException e)
        {
            error = "not valid JSON: " + e.Message;
        }
        catch (InvalidOperationException e) when (e.InnerException is System.Text.DecoderFallbackException)
        {
            // Thrown while reading a name or a string, not by the parser: bytes that are not UTF-8.
            error = "not valid UTF-8 text: " + e.InnerException.Message;
        }

        // Entries read before the failing one are already in the dictionary, so it is emptied to
        // avoid a half-loaded result. On success nothing is cleared: keys present beforehand and
        // absent from the data remain.
        if (error.Length > 0)
        {
            into.Clear();
            return false;
        }

        return true;
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
        {
            // Utf8JsonWriter writes the shortest text that parses back to the same float.
            writer.WriteNumber("value", value);
        }
        else
        {
            // NaN is tested first because NaN > 0 is false and would otherwise be written as
            // "-Infinity".
            writer.WriteString("value", float.IsNaN(value) ? NaN : value > 0 ? PositiveInfinity : NegativeInfinity);
        }
    }

    /// <summary>
    /// The version is checked before the entries, so a file with another layout is reported by its
    /// version and not by some field inside it. Unknown root properties are ignored.
    /// </summary>
    private static string ReadRoot(JsonElement root, Dictionary<string, PrefValue> into)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return $"root: expected an object, found {root.ValueKind}";
        }

        if (!root.TryGetProperty("version", out JsonElement version))
        {
            return "version: missing";
        }

        // The kind check must come first: TryGetInt32 throws InvalidOperationException on a
        // non-number, which TryRead's filter would let through. A literal 1.0 is refused too, as
        // it is not written as an integer.
        if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v) || v != Version)
        {
            return $"version: expected {Version}, found {version.GetRawText()}";
        }

        if (!root.TryGetProperty("entries", out JsonElement entries))
        {
            return "entries: missing";
        }

        if (entries.ValueKind != JsonValueKind.Object)
        {
            return $"entries: expected an object, found {entries.ValueKind}";
        }

        // Stops at the first bad entry, so the error names only that one.
        foreach (JsonProperty entry in entries.EnumerateObject())
        {
            string error = ReadEntry(entry, into);
            if (error.Length > 0)
            {
                return error;
            }
        }

        return "";
    }

    /// <summary>
    /// Adds one entry, or returns an error and adds nothing. A key that appears twice is
    /// overwritten by its later value.
    /// </summary>
    private static string ReadEntry(JsonProperty entry, Dictionary<string, PrefValue> into)
    {
        // Serializing the key quotes and escapes it, so one containing quotes or line breaks still
        // gives a readable single-line error.
        string where = "entries." + JsonSerializer.Serialize(entry.Name);
        JsonElement body = entry.Value;
        if (body.ValueKind != JsonValueKind.Object)
        {
            return $"{where}: expected an object with \"type\" and \"value\", found {body.ValueKind}";
        }

        if (!body.TryGetProperty("type", out JsonElement type) || type.ValueKind != JsonValueKind.String)
        {
            return $"{where}.type: expected \"int\", \"float\" or \"string\"";
        }

        if (!body.TryGetProperty("value", out JsonElement value))
        {
            return $"{where}.value: missing";
        }

        switch (type.GetString())
        {
            case "int":
                // Values are refused, not converted: 3.0 fails for its fraction and 2147483648 for
                // being one past the largest int.
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i))
                {
                    return $"{where}.value: expected a 32-bit integer, found {value.GetRawText()}";
                }

                into[entry.Name] = PrefValue.FromInt(i);
                return "";
            case "float":
                if (!TryReadFloat(value, out float f))
                {
                    return $"{where}.value: expected a 32-bit float, found {value.GetRawText()}";
                }

                into[entry.Name] = PrefValue.FromFloat(f);
                return "";
            case "string":
                // JSON null has its own kind and is refused here, which is why GetString below
                // cannot return null.
                if (value.ValueKind != JsonValueKind.String)
                {
                    return $"{where}.value: expected a string, found {value.ValueKind}";
                }

                into[entry.Name] = PrefValue.FromString(value.GetString()!);
                return "";
            default:
                return $"{where}.type: expected \"int\", \"float\" or \"string\", found {type.GetRawText()}";
        }
    }

    /// <summary>
    /// Takes a JSON number, including a whole one such as 3, or one of the three special strings.
    /// Other text, such as a quoted "1.5", drops through to the failure at the end.
    /// </summary>
    private static bool TryReadFloat(JsonElement value, out float result)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            // A literal too large for a float is a damaged file, not infinity.
            return value.TryGetSingle(out result) && float.IsFinite(result);
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            switch (value.GetString())
            {
                case NaN:
                    result = float.NaN;
                    return true;
                case PositiveInfinity:
                    result = float.PositiveInfinity;
                    return true;
                case NegativeInfinity:
                    result = float.NegativeInfinity;
                    return true;
            }
        }

        result = 0;
        return false;
    }
}
