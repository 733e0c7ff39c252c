using OstrelVolley.Engine.Curves;

namespace OstrelVolley.Game.Players;

/// <summary>Jump and landing curves of a character, each evaluated on 0..1 of its phase.</summary>
public class JumpProperties
{
    /// <summary>Ascent: 0..1 of the time to 0..1 of the jump height.</summary>
    public AnimationCurve? jumpCurve;

    public float jumpDuration;

    /// <summary>Descent, evaluated on 0..1 of its time.</summary>
    public AnimationCurve? landingCurve;

    public float landingDuration;

    /// <summary>A new record sharing the curves and copying the durations.</summary>
    public JumpProperties Copy() => (JumpProperties)MemberwiseClone();
}
