namespace OstrelVolley.Game.Players;

/// <summary>The intro: the computer waits.</summary>
public class AIPlayer_IntroState : AIPlayer.AIPlayerAbstractState
{
}
