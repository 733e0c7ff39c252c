namespace OstrelVolley.Game.Players;

/// <summary>The rally is won; the character's end pose does the rest.</summary>
public class AIPlayer_WinState : AIPlayer.AIPlayerAbstractState
{
}
