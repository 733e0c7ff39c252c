namespace OstrelVolley.Engine.Animation;

public enum AnimatorConditionMode
{
    /// <summary>Bool true, or trigger set (the trigger is consumed by the transition).</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
