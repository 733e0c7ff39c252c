using System.Text.Json.Serialization;

namespace OstrelVolley.Desktop;

/// <summary>The window placement file's reader and writer, generated at build time (no reflection at start-up).</summary>
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata, WriteIndented = true)]
[JsonSerializable(typeof(WindowPlacement))]
public sealed partial class WindowPlacementJsonContext : JsonSerializerContext
{
}
