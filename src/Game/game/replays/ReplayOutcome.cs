namespace OstrelVolley.Game.Game;

/// <summary>How a recorded match ended: decided (winner 1 or 2) or left before (winner 0), and the points.</summary>
public readonly record struct ReplayOutcome(int Winner, int Side1Score, int Side2Score)
{
    public bool Decided => Winner is 1 or 2;

    public bool Won => Winner == 1;
}
