namespace OstrelVolley.Game.Players;

/// <summary>Everything that makes one computer opponent harder or easier than another.</summary>
public class AISettings
{
    /// <summary>Key a level's match refers to.</summary>
    public string identifier = string.Empty;

    public AIAimingData serveAimingData = new();
    public AIHitData serveHitData = new();
    public AIAimingData playAimingData = new();
    public AIHitData playHitData = new();
    public AIMovementData middleCourtMovement = new();
}
