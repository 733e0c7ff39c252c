/*
 * Carries a layer's state as values, so later steps don't change it.
 */
namespace OstrelVolley.Engine.Animation;

public readonly record struct AnimatorStateInfo(string Name, float Length, float Speed, float NormalizedTime)
{
    public bool IsName(string name) => Name == name;
}
