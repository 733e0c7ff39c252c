using System.Text.Json.Serialization;

namespace OstrelVolley.Game.Game;

/// <summary>The reminder schedule file's reader and writer, generated at build time (no reflection at start-up).</summary>
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata, WriteIndented = true)]
[JsonSerializable(typeof(NotificationSchedule))]
public sealed partial class NotificationJsonContext : JsonSerializerContext
{
}
