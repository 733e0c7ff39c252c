using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace OstrelVolley.Engine.Preferences;

/// <summary>
/// The on-disk form of the preferences: a small JSON document with typed entries,
/// <c>{"version":1,"entries":[{"key":"k","type":"int","value":1}, ...]}</c>.
/// Floats that are not finite are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class PreferencesFile
{
    public const int Version = 1;

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Stored values are often XML documents; keep them readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Writes the document into <paramref name="buffer"/> (emptied first). The key list and the
    /// writer are the caller's to keep, so a store saved again and again makes no new ones.
    /// </summary>
    public static void Write(Dictionary<string, PreferenceValue> values, List<string> sortedKeys, ArrayBufferWriter<byte> buffer, ref Utf8JsonWriter? writer)
    {
        buffer.ResetWrittenCount();
        if (writer is null)
        {
            writer = new Utf8JsonWriter(buffer, WriterOptions);
        }
        else
        {
            writer.Reset(buffer);
        }

        sortedKeys.Clear();
        foreach (var key in values.Keys)
        {
            sortedKeys.Add(key);
        }

        sortedKeys.Sort(StringComparer.Ordinal);
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteStartArray("entries");
        foreach (var key in sortedKeys)
        {
            var value = values[key];
            writer.WriteStartObject();
            writer.WriteString("key", key);
            switch (value.Kind)
            {
                case PreferenceKind.String:
                    writer.WriteString("type", "string");
                    writer.WriteString("value", value.Chars);
                    break;
                case PreferenceKind.Int:
                    writer.WriteString("type", "int");
                    writer.WriteNumber("value", value.Int);
                    break;
                default:
                    writer.WriteString("type", "float");
                    if (float.IsFinite(value.Float))
                    {
                        writer.WriteNumber("value", value.Float);
                    }
                    else
                    {
                        writer.WriteString("value", value.Float.ToString(CultureInfo.InvariantCulture));
                    }

                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>
    /// Parses a whole document; throws <see cref="FormatException"/> for anything that is not one.
    /// An entry that cannot be read is left out and its reason added to <paramref name="dropped"/>;
    /// the other entries are kept. A leading UTF-8 byte-order mark (an editor's) is skipped.
    /// </summary>
    public static Dictionary<string, PreferenceValue> Read(byte[] bytes, List<string> dropped)
    {
        ReadOnlyMemory<byte> content = bytes;
        if (bytes.AsSpan().StartsWith(ByteOrderMark))
        {
            content = content[ByteOrderMark.Length..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(content);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not a JSON document: {e.Message}", e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the document is not a JSON object");
            }

            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var versionNumber) || versionNumber != Version)
            {
                throw new FormatException($"missing or unsupported version (expected {Version})");
            }

            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("missing \"entries\" list");
            }

            var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            var index = 0;
            foreach (var entry in entries.EnumerateArray())
            {
                try
                {
                    var (key, value) = ReadEntry(entry, index);
                    values[key] = value;
                }
                catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
                {
                    // Invalid UTF-8 or a lone surrogate inside a string shows up only when it is read.
                    dropped.Add(e is FormatException ? e.Message : $"entry {index} could not be read ({e.Message})");
                }

                index++;
            }

            return values;
        }
    }

    private static (string Key, PreferenceValue Value) ReadEntry(JsonElement entry, int index)
    {
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("key", out var keyElement) || keyElement.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out var valueElement))
        {
            throw new FormatException($"entry {index} needs a string \"key\", a string \"type\" and a \"value\"");
        }

        var key = keyElement.GetString()!;
        switch (typeElement.GetString())
        {
            case "string" when valueElement.ValueKind == JsonValueKind.String:
                return (key, PreferenceValue.FromString(valueElement.GetString()!));
            case "int" when valueElement.ValueKind == JsonValueKind.Number && valueElement.TryGetInt32(out var number):
                return (key, PreferenceValue.FromInt(number));
            case "float" when valueElement.ValueKind == JsonValueKind.Number && valueElement.TryGetSingle(out var single):
                return (key, PreferenceValue.FromFloat(single));
            case "float" when valueElement.ValueKind == JsonValueKind.String && TryParseNonFinite(valueElement.GetString(), out var special):
                return (key, PreferenceValue.FromFloat(special));
            default:
                throw new FormatException($"entry {index} (\"{key}\") has a type and value that do not match");
        }
    }

    private static bool TryParseNonFinite(string? text, out float value)
    {
        switch (text)
        {
            case "NaN":
                value = float.NaN;
                return true;
            case "Infinity":
                value = float.PositiveInfinity;
                return true;
            case "-Infinity":
                value = float.NegativeInfinity;
                return true;
            default:
                value = 0f;
                return false;
        }
    }
}
