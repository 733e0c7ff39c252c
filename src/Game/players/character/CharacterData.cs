using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Players;

/// <summary>
/// A playable character as designers author it. The game works on shallow copies, so changing a
/// copy's properties never touches the loaded definition.
/// </summary>
public class CharacterData
{
    /// <summary>Unique key; also the product id under which the character is bought.</summary>
    public string identifier = string.Empty;

    public string displayName = string.Empty;

    public CharacterProperties properties = new();

    public JumpProperties jumpProperties = new();

    /// <summary>Height of the body in world units; the base of every vertical reach value.</summary>
    public float height;

    /// <summary>Identifier of the model template in the data manager's template table.</summary>
    public string? modelPrefabID;

    public bool useCharacterColor;

    public Color color = Color.White;

    // Pictures are referred to by the identifiers of the generated icons.
    public string? matchStartIcon;
    public string? matchStatusIcon;
    public string? scoringPanelIcon;
    public string? opponentPreviewSprite;
    public string? selectButtonIcon;

    public CharacterSounds sounds = new();

    public float VerticalReach => height + properties.reach;

    /// <summary>Midway between the top of the body and the top of the reach: where the character likes to meet the ball.</summary>
    public float PreferredVerticalReach => height + properties.reach * 0.5f;

    public float VerticalReachWithJump => properties.maxjumpHeight + height + properties.reach;

    public float PreferredVerticalReachWithJump => properties.maxjumpHeight + height + properties.reach * 0.5f;

    /// <summary>
    /// A new record owning fresh properties, jump properties (curves shared) and sounds; the rest
    /// is copied as it is.
    /// </summary>
    public CharacterData ShallowCopy()
    {
        var copy = (CharacterData)MemberwiseClone();
        copy.properties = properties?.Copy() ?? new CharacterProperties();
        copy.jumpProperties = jumpProperties?.Copy() ?? new JumpProperties();
        copy.sounds = sounds?.Copy() ?? new CharacterSounds();
        return copy;
    }

    public ObjectTemplate? GetModelPrefab() => MatchContext.OfWorld.Tuning?.GetPrefabWithIdentifier(modelPrefabID);
}
