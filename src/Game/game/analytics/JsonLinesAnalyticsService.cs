using System.Globalization;
using System.Text.Json;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Timing;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The desktop's analytics: every event is appended as one JSON line (name, parameters, UTC
/// timestamp) to a file in the persistent data folder. A failing write is answered with
/// <see cref="AnalyticsResult.WriteFailed"/> and one warning; play goes on.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService
{
    public const string FileName = "AnalyticsEvents.jsonl";

    /// <summary>Past this size the file is kept as the previous one (".old") and a new one begins.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly string? filePath;
    private bool failureReported;

    /// <summary>Writes to <see cref="FileName"/> in the persistent data folder as it is when an event is sent.</summary>
    public JsonLinesAnalyticsService()
    {
    }

    public JsonLinesAnalyticsService(string filePath) => this.filePath = filePath;

    public string FilePath => filePath ?? Path.Combine(GamePaths.PersistentDataPath, FileName);

    public AnalyticsResult Send(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            return AnalyticsResult.InvalidEvent;
        }

        var path = FilePath;
        try
        {
            var line = EventLine(eventName, parameters, Clock.Current.UtcNow);
            Append(path, line);
            failureReported = false;
            return AnalyticsResult.Ok;
        }
        catch (Exception e)
        {
            // Analytics must never stop the game. One line per run of failures: a full disk must not flood the log with every event.
            if (!failureReported)
            {
                failureReported = true;
                Log.Warning("Analytics events could not be written to " + path + ": " + e.Message);
            }

            return AnalyticsResult.WriteFailed;
        }
    }

    /// <summary>One event as a line of JSON, ending in a newline.</summary>
    public static byte[] EventLine(string eventName, IReadOnlyDictionary<string, object>? parameters, DateTime utcNow)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("name", eventName);
            json.WriteStartObject("parameters");
            if (parameters is not null)
            {
                foreach (var pair in parameters)
                {
                    json.WritePropertyName(pair.Key);
                    WriteValue(json, pair.Value);
                }
            }

            json.WriteEndObject();
            json.WriteString("timestamp", DateTime.SpecifyKind(utcNow, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Adds the line in one write. A line torn by a crash during an earlier write is closed off
    /// first, so it cannot swallow the new one.
    /// </summary>
    private static void Append(string path, byte[] line)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var existing = new FileInfo(path);
        if (existing.Exists && existing.Length + line.Length > MaxFileBytes)
        {
            File.Move(path, PreviousFilePath(path), overwrite: true);
        }

        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        if (stream.Length > 0)
        {
            stream.Seek(-1, SeekOrigin.End);
            if (stream.ReadByte() != '\n')
            {
                stream.WriteByte((byte)'\n');
            }
        }

        stream.Seek(0, SeekOrigin.End);
        stream.Write(line, 0, line.Length);
        stream.Flush();
    }

    /// <summary>Where the full file goes when a new one begins: "AnalyticsEvents.old.jsonl".</summary>
    public static string PreviousFilePath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? string.Empty, Path.GetFileNameWithoutExtension(path) + ".old" + Path.GetExtension(path));

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case int i:
                json.WriteNumberValue(i);
                break;
            case long l:
                json.WriteNumberValue(l);
                break;
            case float f when float.IsFinite(f):
                json.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                json.WriteNumberValue(d);
                break;
            case float or double:
                // JSON has no infinities or NaN.
                json.WriteNullValue();
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            default:
                json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
