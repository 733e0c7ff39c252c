using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Timing;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The desktop's analytics: every event is appended as one JSON line (name, parameters, UTC
/// timestamp) to a file in the persistent data folder. A failing write is answered with
/// <see cref="AnalyticsResult.WriteFailed"/> and one warning; play goes on. The desktop has the
/// lines appended by a worker (<see cref="AppendsInBackground"/>): the game's thread then only
/// writes the line into a kept buffer.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService, IThreadPoolWorkItem
{
    private const string TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    // Lines waiting for the worker, and the ones it is appending; swapped under the gate.
    private readonly Lock gate = new();

    // Set while the worker is neither queued nor appending; kept, so no object's monitor is waited on.
    private readonly ManualResetEventSlim idle = new(initialState: true);
    // Room for the longest line at once: the JSON writer asks for much more than a line takes.
    private readonly ArrayBufferWriter<byte> line = new(4096);
    private Utf8JsonWriter? json;
    private byte[] waiting = new byte[4096];
    private int waitingLength;
    private string? waitingPath;
    private byte[] appending = new byte[4096];
    private bool workerQueued;
    private string? pathRoot;
    private string? pathInRoot;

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

    /// <summary>
    /// Lines go to a worker that appends them in order; <see cref="Send"/> answers Ok once the
    /// line is queued, and a failing write is logged by the worker. <see cref="Flush"/> waits for them.
    /// </summary>
    public bool AppendsInBackground { get; init; }

    public AnalyticsResult Send(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            return AnalyticsResult.InvalidEvent;
        }

        if (AppendsInBackground)
        {
            Queue(eventName, parameters);
            return AnalyticsResult.Ok;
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

    /// <summary>Waits until every queued line has been appended (at quit).</summary>
    public void Flush()
    {
        idle.Wait();
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            string? path;
            int length;
            lock (gate)
            {
                if (waitingLength == 0)
                {
                    workerQueued = false;
                    idle.Set();
                    return;
                }

                (waiting, appending) = (appending, waiting);
                length = waitingLength;
                path = waitingPath;
                waitingLength = 0;
            }

            try
            {
                Append(path!, appending.AsSpan(0, length));
                failureReported = false;
            }
            catch (Exception e)
            {
                if (!failureReported)
                {
                    failureReported = true;
                    Log.Warning("Analytics events could not be written to " + path + ": " + e.Message);
                }
            }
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
            json.WriteString("timestamp", DateTime.SpecifyKind(utcNow, DateTimeKind.Utc).ToString(TimestampFormat, CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Adds the line in one write. A line torn by a crash during an earlier write is closed off
    /// first, so it cannot swallow the new one.
    /// </summary>
    private static void Append(string path, ReadOnlySpan<byte> line)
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
        stream.Write(line);
        stream.Flush();
    }

    /// <summary>Where the full file goes when a new one begins: "AnalyticsEvents.old.jsonl".</summary>
    public static string PreviousFilePath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? string.Empty, Path.GetFileNameWithoutExtension(path) + ".old" + Path.GetExtension(path));

    /// <summary>The line written into the kept buffer and handed to the worker.</summary>
    private void Queue(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        line.ResetWrittenCount();
        if (json is null)
        {
            json = new Utf8JsonWriter(line);
        }
        else
        {
            json.Reset(line);
        }

        json.WriteStartObject();
        json.WriteString("name", eventName);
        json.WriteStartObject("parameters");
        if (parameters is Dictionary<string, object> dictionary)
        {
            foreach (var pair in dictionary)
            {
                json.WritePropertyName(pair.Key);
                WriteValue(json, pair.Value);
            }
        }
        else if (parameters is not null)
        {
            foreach (var pair in parameters)
            {
                json.WritePropertyName(pair.Key);
                WriteValue(json, pair.Value);
            }
        }

        json.WriteEndObject();
        Span<char> timestamp = stackalloc char[32];
        DateTime.SpecifyKind(Clock.Current.UtcNow, DateTimeKind.Utc).TryFormat(timestamp, out var written, TimestampFormat, CultureInfo.InvariantCulture);
        json.WriteString("timestamp", timestamp[..written]);
        json.WriteEndObject();
        json.Flush();

        var path = QueuePath();
        gate.Enter();
        try
        {
            // Lines for another file (the data folder moved) wait until the earlier ones are written.
            while (workerQueued && !ReferenceEquals(waitingPath, path) && waitingLength > 0)
            {
                gate.Exit();
                idle.Wait();
                gate.Enter();
            }

            var needed = waitingLength + line.WrittenCount + 1;
            if (needed > waiting.Length)
            {
                Array.Resize(ref waiting, Math.Max(needed, waiting.Length * 2));
            }

            line.WrittenSpan.CopyTo(waiting.AsSpan(waitingLength));
            waitingLength += line.WrittenCount;
            waiting[waitingLength++] = (byte)'\n';
            waitingPath = path;
            if (!workerQueued)
            {
                workerQueued = true;
                idle.Reset();
                KeptWorker.Shared.Queue(this);
            }
        }
        finally
        {
            gate.Exit();
        }
    }

    /// <summary>The file, made anew only when the data folder changes.</summary>
    private string QueuePath()
    {
        if (filePath is not null)
        {
            return filePath;
        }

        var root = GamePaths.PersistentDataPath;
        if (!ReferenceEquals(root, pathRoot) || pathInRoot is null)
        {
            pathInRoot = Path.Combine(root, FileName);
            pathRoot = root;
        }

        return pathInRoot;
    }

    /// <summary>
    /// As the writer's own number, formatted into the stack: the writer's float path allocates, and
    /// so does formatting straight to bytes the first time (the culture's UTF-8 symbols are made
    /// then), so the digits are formatted as characters and narrowed (they are all ASCII).
    /// </summary>
    internal static void WriteFloat(Utf8JsonWriter json, float value)
    {
        Span<char> chars = stackalloc char[32];
        Span<byte> digits = stackalloc byte[32];
        if (value.TryFormat(chars, out var written, default, CultureInfo.InvariantCulture)
            && Ascii.FromUtf16(chars[..written], digits, out var narrowed) == OperationStatus.Done)
        {
            json.WriteRawValue(digits[..narrowed], skipInputValidation: true);
            return;
        }

        json.WriteNumberValue(value);
    }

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
                WriteFloat(json, f);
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
