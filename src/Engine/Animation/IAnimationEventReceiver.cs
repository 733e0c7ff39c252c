namespace OstrelVolley.Engine.Animation;

/// <summary>Components that react to named events of the clips played on their object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string functionName);
}
