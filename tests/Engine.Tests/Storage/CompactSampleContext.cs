using System.Text.Json.Serialization;

namespace OstrelVolley.Engine.Tests.Storage;

[JsonSerializable(typeof(StoredJsonSample))]
public sealed partial class CompactSampleContext : JsonSerializerContext
{
}
