using System.Text.Json.Serialization;
using OstrelVolley.Engine.Resources;

namespace OstrelVolley.Game.Game;

/// <summary>
/// An entry of the object-template table: an identifier the data uses and the template it
/// stands for. The file names the template ("prefabObject": "Ball"); the template itself is
/// registered by code under "Templates/&lt;name&gt;" and found when the data loads, or on the
/// first lookup when the templates were registered later.
/// </summary>
public class PrefabDataScriptable
{
    public const string TemplateFolder = "Templates/";

    public string identifier = string.Empty;

    /// <summary>Name of the template, as written in the data.</summary>
    [JsonPropertyName("prefabObject")]
    public string? prefabObjectName;

    [JsonIgnore]
    public ObjectTemplate? prefabObject;

    public PrefabDataScriptable()
    {
    }

    public PrefabDataScriptable(string identifier, ObjectTemplate prefabObject)
    {
        this.identifier = identifier;
        this.prefabObject = prefabObject;
        prefabObjectName = prefabObject.Name;
    }

    /// <summary>The template, looked up by name when not found yet; none when no template has that name.</summary>
    public ObjectTemplate? ResolvePrefabObject()
    {
        if (prefabObject is null && !string.IsNullOrEmpty(prefabObjectName))
        {
            prefabObject = PackagedResources.Load<ObjectTemplate>(TemplateFolder + prefabObjectName);
        }

        return prefabObject;
    }
}
