namespace OstrelVolley.Game.Players;

/// <summary>How the computer opponent picks and misses its aim.</summary>
public class AIAimingData
{
    /// <summary>0..1 (clamped when used); 1 aims without error.</summary>
    public float accuracy = 1f;

    /// <summary>Largest aiming error in x and in z at accuracy 0, in world units.</summary>
    public float errorMargin = 3f;

    public float aimTypeAtOpponentWeight = 1f;
    public float aimTypeAwayFromOpponentWeight = 1f;
    public float aimTypeRandomPointWeight = 1f;
}
