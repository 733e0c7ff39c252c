namespace OstrelVolley.Game.Players;

/// <summary>The ranges from which the computer opponent draws a shot, and how often it tries at all.</summary>
public class AIHitData
{
    /// <summary>Probability 0..1 of attempting a return once the ball is in reach.</summary>
    public float hitChance = 1f;

    public float minSpeedMultiplier = 1f;
    public float maxSpeedMultiplier = 1f;
    public float minHeightAddition;
    public float maxHeightAddition;
}
