using System.Text.Json;
using System.Text.Json.Serialization;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;

namespace OstrelVolley.Game.Framework;

/// <summary>
/// Reads an object template from data by its name, resolved among the registered templates
/// ("Templates/&lt;name&gt;"), and writes it back as that name. Templates must be registered
/// before the data that names them is read.
/// </summary>
public sealed class TemplateNameJsonConverter : JsonConverter<ObjectTemplate>
{
    public const string TemplateFolder = "Templates/";

    public override ObjectTemplate? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException("A template is named by a string");
        }

        var name = reader.GetString();
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var template = PackagedResources.Load<ObjectTemplate>(TemplateFolder + name);
        if (template is null)
        {
            Log.Warning("Data names template " + name + ", which is not registered");
        }

        return template;
    }

    public override void Write(Utf8JsonWriter writer, ObjectTemplate value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
}
