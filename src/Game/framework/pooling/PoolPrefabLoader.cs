using System.Text.Json;
using System.Text.Json.Serialization;

namespace OstrelVolley.Game.Framework;

/// <summary>
/// Reads the pool declarations from the data folder ("PooledPrefabs/*.json", the template by
/// name) into the packaged resources the pool manager loads on creation.
/// </summary>
public static class PoolPrefabLoader
{
    public const string FolderName = "PooledPrefabs";

    public static JsonSerializerOptions JsonOptions { get; } = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A misspelt field skips the file with a warning instead of silently keeping a default.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new TemplateNameJsonConverter() },
    };

    /// <summary>Registers every declaration found under <paramref name="dataRoot"/>; returns how many.</summary>
    public static int Load(string dataRoot) =>
        Engine.Resources.PackagedResources.LoadJsonFolder<PoolPrefab>(dataRoot, FolderName, JsonOptions);
}
