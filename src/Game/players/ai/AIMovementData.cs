namespace OstrelVolley.Game.Players;

/// <summary>How the computer opponent shuffles around its court between rallies.</summary>
public class AIMovementData
{
    /// <summary>Kept with the settings; the movement itself runs at the character's speed.</summary>
    public float movementSpeedMultiplier = 1f;

    /// <summary>Fractions of the movement bounds' half-size.</summary>
    public float minAreaMovement = 0.1f;
    public float maxAreaMovement = 1f;

    /// <summary>Seconds between idle moves.</summary>
    public float minMovementDelay = 1f;
    public float maxMovementDelay = 1f;

    /// <summary>Idle moves while waiting for a serve, both bounds inclusive.</summary>
    public int minMovementCount = 2;
    public int maxMovementCount = 4;
}
