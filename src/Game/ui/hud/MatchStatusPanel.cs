/*
 * Shows names and icons from the characters looked up for the two sides of the match, once at
 * start, and hands later scores to the status element of the side concerned. Side 1 fills the
 * player fields and side 2 the opponent fields.
 */
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.UI;

/// <summary>The status bar at the top of the match: both characters and their scores.</summary>
public class MatchStatusPanel : UiComponent
{
    public PlayerStatusElement? side1Status;
    public PlayerStatusElement? side2Status;
    public TextLabel? playerName;
    public TextLabel? opponentName;
    public Image? playerIcon;
    public Image? opponentIcon;
    public CharacterData? player;
    public CharacterData? opponent;

    /// <summary>Writes one side's score; any side but 1 and 2 is ignored.</summary>
    public void SetScore(TeamSide.SideCodes side, int score)
    {
        var element = side switch
        {
            TeamSide.SideCodes.SIDE1 => side1Status,
            TeamSide.SideCodes.SIDE2 => side2Status,
            _ => null,
        };

        if (IsAlive(element))
        {
            element!.SetScore(score);
        }
    }

    /// <summary>
    /// Goes through the one-side overload for each side, so a missing element on one side does not
    /// keep the other score from being written.
    /// </summary>
    public void SetScore(int side1Score, int side2Score)
    {
        SetScore(TeamSide.SideCodes.SIDE1, side1Score);
        SetScore(TeamSide.SideCodes.SIDE2, side2Score);
    }

    protected override void Start()
    {
        // Both characters are looked up first because the names and icons below come from them; a
        // null character passes a null icon to SetIcon.
        player = CharacterDisplay.Side1Character(Services.Match);
        opponent = CharacterDisplay.Side2Character(Services.Match);
        CharacterDisplay.WriteName(playerName, player);
        CharacterDisplay.WriteName(opponentName, opponent);
        CharacterDisplay.SetIcon(playerIcon, player, player?.matchStatusIcon);
        CharacterDisplay.SetIcon(opponentIcon, opponent, opponent?.matchStatusIcon);
    }
}
