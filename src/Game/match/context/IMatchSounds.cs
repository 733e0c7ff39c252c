namespace OstrelVolley.Game.Match;

/// <summary>The sound effects play asks for, by sound-bank identifier.</summary>
public interface IMatchSounds
{
    void PlaySoundEffect(string? effectToPlay, Vector3? position = null, bool forceSound = false);
}
