/*
 * Collects the parameters and layers that an Animator reads. The builder calls append in order,
 * and that order matters: a layer's position is the index used to address it in the Animator.
 */
namespace OstrelVolley.Engine.Animation;

/// <summary>The definition an animator plays: parameters with defaults, and layers of states.</summary>
public sealed class AnimatorController
{
    /// <summary>
    /// Names aren't checked for duplicates here; when the Animator loads them, the last default for
    /// a name wins.
    /// </summary>
    private readonly List<(string Name, AnimatorParameterType Type, float Default)> parameters = new();
    private readonly List<AnimatorLayer> layers = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public IReadOnlyList<(string Name, AnimatorParameterType Type, float Default)> Parameters => parameters;

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        parameters.Add((name, type, defaultValue));
        return this;
    }

    /// <summary>
    /// Returns the new layer, not the controller, so the chained calls that follow add states and
    /// transitions to it.
    /// </summary>
    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name);
        layers.Add(layer);
        return layer;
    }

    /// <summary>Every clip of every state, in layer and state order.</summary>
    public IEnumerable<AnimationClip> AllClips()
    {
        // Runs lazily, and a clip shared by two states is returned twice.
        foreach (var layer in layers)
        {
            foreach (var state in layer.States)
            {
                yield return state.Clip;
            }
        }
    }
}
