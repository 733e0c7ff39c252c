namespace OstrelVolley.Game.Players;

/// <summary>Sound effect ids a character plays on top of the common effects.</summary>
public class CharacterSounds
{
    public string? hit_SoundBankID;
    public string? jump_SoundBankID;
    public string? defeat_SoundBankID;

    public CharacterSounds Copy() => (CharacterSounds)MemberwiseClone();
}
