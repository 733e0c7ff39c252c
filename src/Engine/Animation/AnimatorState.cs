namespace OstrelVolley.Engine.Animation;

/// <summary>A named state of a layer, playing one clip at a speed.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Speed { get; }

    /// <summary>Called once each time the state is entered (state behaviours hook in here).</summary>
    public Action<Animator>? OnEnter { get; init; }

    public float Length => Clip.Length;
}
