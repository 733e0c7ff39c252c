using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>One side of the status bar. Only the score is written by code; the rest is the template's.</summary>
public class PlayerStatusElement : Component
{
    public Image? characterIcon;
    public TextLabel? playerName;
    public TextLabel? characterName;
    public TextLabel? scoreText;
    public Image? staminaBarImage;

    public void SetScore(int score)
    {
        if (IsAlive(scoreText))
        {
            scoreText!.SetText($"{score}");
        }
    }
}
