namespace OstrelVolley.Engine.UI;

/// <summary>What a character wears on the head, as a portrait shows it.</summary>
public enum PortraitAccessory
{
    None,
    Cap,
    Headband,
    Crest,
    Visor,
    Ears,
    Crown,
}
