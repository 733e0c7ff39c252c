namespace OstrelVolley.Engine.Animation;

/// <summary>
/// A move between states. From null means from any state. With an exit time the transition
/// waits until the source clip has played that fraction of its length (1 = its end).
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string? from, string to, params AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        Conditions = conditions;
    }

    public string? From { get; }

    public string To { get; }

    public AnimatorCondition[] Conditions { get; }

    public float? ExitTime { get; init; }

    /// <summary>Whether an any-state transition may re-enter the state it leads to.</summary>
    public bool CanTransitionToSelf { get; init; }
}
