namespace OstrelVolley.Game.Framework;

/// <summary>How a push given to a pooled object on activation is to be read.</summary>
public enum ForceMode
{
    /// <summary>A continuous force, scaled by mass and the step.</summary>
    Force,

    /// <summary>An instant push, scaled by mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity, ignoring mass.</summary>
    VelocityChange,

    /// <summary>A continuous acceleration, ignoring mass.</summary>
    Acceleration,
}
