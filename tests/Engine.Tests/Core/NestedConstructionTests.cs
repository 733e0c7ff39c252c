/*
 * Checks that objects instantiated from within an Awake are woken although that Awake itself runs
 * at the end of a construction scope. The scope holds back the callbacks while Spawner gets its
 * template. Leaving it runs Spawner.Awake, which makes three copies, and the sibling on the same
 * object must be woken as well.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Resources;

namespace OstrelVolley.Engine.Tests.Core;

public class NestedConstructionTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void AnAwakeThatInstantiatesTemplatesWakesBothTheBuilderAndTheCopies()
    {
        var child = new ObjectTemplate("Child", go => go.AddComponent<Woken>());
        Spawner spawner;
        Woken sibling;
        using (host.World.BeginConstruction())
        {
            var go = new GameObject("Service");
            spawner = go.AddComponent<Spawner>();
            // Has to be set inside the scope: Awake uses the template without a null check.
            spawner.Template = child;
            sibling = go.AddComponent<Woken>();
        }

        Assert.Equal(3, spawner.Spawned.Count);
        Assert.All(spawner.Spawned, w => Assert.True(w.Woke && w.WasEnabled));
        Assert.True(sibling.Woke && sibling.WasEnabled);
        // The world can catch exceptions from callbacks without passing them on, so its list is
        // checked too.
        Assert.Empty(host.World.UncaughtExceptions);
    }

    private sealed class Spawner : Component
    {
        public ObjectTemplate? Template { get; set; }

        public List<Woken> Spawned { get; } = new();

        protected internal override void Awake()
        {
            for (var i = 0; i < 3; i++)
            {
                Spawned.Add(Template!.Instantiate(Transform).GetComponent<Woken>()!);
            }
        }
    }

    private sealed class Woken : Component
    {
        public bool Woke { get; private set; }

        public bool WasEnabled { get; private set; }

        protected internal override void Awake() => Woke = true;

        protected internal override void OnEnable() => WasEnabled = true;
    }
}
