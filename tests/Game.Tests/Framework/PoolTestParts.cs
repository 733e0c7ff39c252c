using OstrelVolley.Engine.Core;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Tests.Framework;

/// <summary>A pooled part that journals its enables, resets and pushes.</summary>
internal sealed class PoolProbe : Component, IPooledResettable, IForceReceiver
{
    public List<string> Journal { get; } = new();

    public void ResetSettings() => Journal.Add("reset");

    public void StopMotion() => Journal.Add("stop");

    public void AddForce(Vector3 force, ForceMode mode) => Journal.Add($"force {force} {mode}");

    /// <summary>
    /// The active flag is read during the callback, so the journal shows whether the hierarchy was
    /// already active at that moment.
    /// </summary>
    protected override void OnEnable() => Journal.Add("enable active=" + GameObject.ActiveInHierarchy);

    protected override void OnDisable() => Journal.Add("disable");
}

/// <summary>A particle effect the test drives by hand.</summary>
internal sealed class FakeParticleEffect : Component, IParticleEffect
{
    public event Action? Stopped;

    public bool IsEffectAlive { get; set; } = true;

    public int StopCalls { get; private set; }

    public int ClearCalls { get; private set; }

    /// <summary>
    /// Only counts the call; IsEffectAlive stays true until a test clears it, which separates
    /// stopping from particles dying out.
    /// </summary>
    public void Stop() => StopCalls++;

    public void Clear() => ClearCalls++;

    public void RaiseStopped() => Stopped?.Invoke();
}
