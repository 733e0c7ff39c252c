namespace OstrelVolley.Game.Framework;

/// <summary>A component that puts itself back to its fresh state when its object goes back to its pool.</summary>
public interface IPooledResettable
{
    void ResetSettings();
}
