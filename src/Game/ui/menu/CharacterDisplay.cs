using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.UI;

/// <summary>
/// What the match panels show of the two characters: they are read from the match manager's
/// current match, and a name or icon a character does not have leaves the label or image as
/// the template made it. Icons are drawn from shapes in the character's colour.
/// </summary>
public static class CharacterDisplay
{
    /// <summary>The character of the human player (side 1) of the current match, or none.</summary>
    public static CharacterData? Side1Character(ICurrentMatch? matches) => CurrentMatchPlayerCharacter(matches, TeamSide.SideCodes.SIDE1);

    /// <summary>The character of the opponent (side 2) of the current match, or none.</summary>
    public static CharacterData? Side2Character(ICurrentMatch? matches) => CurrentMatchPlayerCharacter(matches, TeamSide.SideCodes.SIDE2);

    /// <summary>Writes the character's display name when it has one.</summary>
    public static void WriteName(TextLabel? label, CharacterData? character)
    {
        if (EngineObject.IsAlive(label) && character is not null && !string.IsNullOrEmpty(character.displayName))
        {
            label!.Text = character.displayName;
        }
    }

    /// <summary>Shows the character's icon of the given identifier when the character has one.</summary>
    public static void SetIcon(Image? image, CharacterData? character, string? iconId)
    {
        if (EngineObject.IsAlive(image) && character is not null && !string.IsNullOrEmpty(iconId))
        {
            image!.Sprite = Portrait(iconId!, character);
        }
    }

    /// <summary>
    /// The character's head and shoulders, drawn from its colour and its model's accessory, in a
    /// round frame of a paler shade of its colour; named by the icon identifier.
    /// </summary>
    public static Sprite Portrait(string name, CharacterData character) => new(name)
    {
        Shape = SpriteShape.Circle,
        FillColor = Color.Lerp(character.color, Color.White, 0.55f),
        OutlineColor = Color.White,
        OutlineWidth = 0.06f,
        Icon = SpriteIcon.Person,
        IconColor = Color.White,
        Portrait = PlayerTemplates.Portrait(character.modelPrefabID, character.color),
    };

    private static CharacterData? CurrentMatchPlayerCharacter(ICurrentMatch? matches, TeamSide.SideCodes side)
    {
        var match = matches?.CurrentMatch;
        if (!EngineObject.IsAlive(match))
        {
            return null;
        }

        var player = match!.GetPlayer(side);
        return EngineObject.IsAlive(player) ? player!.CharacterData : null;
    }
}
