using System.Text.Json.Serialization;

namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>
/// One synthesis preset as stored in a JSON file: a sound effect ("kind": "effect") or a
/// looping music track ("kind": "music").
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(SynthPatch), "effect")]
[JsonDerivedType(typeof(MusicLoop), "music")]
public abstract class SynthAsset
{
    /// <summary>Why the parameters cannot be rendered, or null when they can.</summary>
    public abstract string? Validate();
}
