namespace OstrelVolley.Game.Game;

/// <summary>The sounds the menus, dialogs and HUD play.</summary>
public interface IUiSounds
{
    void PlaySoundEffect(string? effectToPlay);

    void PlayTapForwardUISound();

    void PlayTapBackwardUISound();

    void PlayPopupOpenSound();
}
