/*
 * Holds nestable sample data that the JSON writing test serializes and compares.
 */
namespace OstrelVolley.Engine.Tests.Storage;

public sealed class StoredJsonSample
{
    public string Name { get; set; } = "";

    public List<float> Values { get; set; } = new();

    public StoredJsonSample? Inner { get; set; }
}
