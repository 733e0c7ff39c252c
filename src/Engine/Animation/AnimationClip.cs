namespace OstrelVolley.Engine.Animation;

/// <summary>
/// A clip: a name, a length, events at clip times and an optional sampler that poses the
/// object for a clip time (scale, alpha, offsets), so templates can animate what they build.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = Math.Max(0f, length);
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Called with the clip time every frame the clip plays.</summary>
    public Action<float>? Sampler { get; set; }

    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip AddEvent(float time, string functionName)
    {
        events.Add(new AnimationEvent(Math.Clamp(time, 0f, Length), functionName));
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>An event at the very end of the clip.</summary>
    public AnimationClip AddEndEvent(string functionName) => AddEvent(Length, functionName);

    public AnimationClip WithSampler(Action<float> sampler)
    {
        Sampler = sampler;
        return this;
    }
}
