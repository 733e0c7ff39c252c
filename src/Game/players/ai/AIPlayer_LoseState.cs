namespace OstrelVolley.Game.Players;

/// <summary>The rally is lost; the character's end pose does the rest.</summary>
public class AIPlayer_LoseState : AIPlayer.AIPlayerAbstractState
{
}
