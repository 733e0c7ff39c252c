/*
 * Makes trigger contacts readable as text: an enter is added to Entries before OnEnter runs, so
 * the callback already finds its own entry there.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Physics;

namespace OstrelVolley.Engine.Tests.Physics;

/// <summary>Writes "object&lt;other" for every trigger enter its object hears.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Entries { get; set; } = new();

    public Action<Collider>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Entries.Add($"{GameObject.Name}<{other.GameObject.Name}");
        OnEnter?.Invoke(other);
    }
}
