using System.Text.Json.Serialization;

namespace OstrelVolley.Engine.Tests.Storage;

[JsonSerializable(typeof(StoredJsonSample))]
[JsonSourceGenerationOptions(WriteIndented = true)]
public sealed partial class IndentedSampleContext : JsonSerializerContext
{
}
