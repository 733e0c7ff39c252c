namespace OstrelVolley.Game.Framework;

/// <summary>
/// A component that can be pushed when its pooled object is activated. Nothing in the game
/// simulates rigid bodies (the ball follows precomputed paths), so this is how a pooled
/// object opts in to the push of its request.
/// </summary>
public interface IForceReceiver
{
    /// <summary>Zeroes linear and angular velocity.</summary>
    void StopMotion();

    void AddForce(Vector3 force, ForceMode mode);
}
