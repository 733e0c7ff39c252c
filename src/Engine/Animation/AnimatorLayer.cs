/*
 * Holds one layer's states and transitions in the order they were added. The first state is the
 * one entered at the start, and transitions name their target, which FindState resolves.
 */
namespace OstrelVolley.Engine.Animation;

public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> transitions = new();

    public AnimatorLayer(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>The state the layer starts in: the first state added.</summary>
    public AnimatorState? DefaultState => states.Count > 0 ? states[0] : null;

    public AnimatorLayer AddState(AnimatorState state)
    {
        states.Add(state);
        return this;
    }

    /// <summary>
    /// Earlier transitions take priority, because the Animator stops at the first that qualifies.
    /// </summary>
    public AnimatorLayer AddTransition(AnimatorTransition transition)
    {
        transitions.Add(transition);
        return this;
    }

    /// <summary>
    /// Exact, case-sensitive match; the first of two equal names wins.
    /// </summary>
    public AnimatorState? FindState(string name)
    {
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].Name == name)
            {
                return states[i];
            }
        }

        return null;
    }
}
