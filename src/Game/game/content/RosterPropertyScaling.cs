using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Blends each roster character's properties between two bounds by its place in the roster: the
/// default character at curve(0), the last listed one at curve(1). A character listed twice keeps
/// its later value; the catalogue's copies change, never the designer assets.
/// </summary>
public static class RosterPropertyScaling
{
    public static void Apply(ContentCatalogue catalogue, CharacterList roster, CharacterProperties min, CharacterProperties max, AnimationCurve curve)
    {
        var ids = roster.charIDList;
        var n = ids.Count;
        for (var i = -1; i < n; i++)
        {
            var t = n == 0 ? 0f : Mathf.Clamp01((i + 1) / (float)n);
            var id = i < 0 ? roster.defaultCharID : ids[i];
            var character = catalogue.GetCharacterDataWithIdentifier(id);
            if (character is not null)
            {
                character.properties = CharacterProperties.Lerp(min, max, curve.Evaluate(t));
            }
        }
    }
}
