namespace OstrelVolley.Engine.Core;

/// <summary>
/// While open, new components wait with their creation calls until the whole object graph is
/// built, so a builder can wire references before any component wakes up.
/// </summary>
public readonly struct ConstructionScope : IDisposable
{
    private readonly World world;

    internal ConstructionScope(World world) => this.world = world;

    public void Dispose() => world?.EndConstruction();
}
