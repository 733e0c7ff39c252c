/*
 * Checks that destroying a parent takes its children along even when a child's OnDestroy changes
 * the list of siblings during the teardown.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;

namespace OstrelVolley.Engine.Tests.Core;

public class DestructionHandlerTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void ChildrenThatADestructionHandlerAddsOrReordersGoWithTheirParent()
    {
        var parent = new GameObject("parent");
        var kids = new List<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            var kid = new GameObject("kid" + i);
            kid.Transform.SetParent(parent.Transform);
            kids.Add(kid);
        }

        // The last child, going first, brings the first to the end and adds a new child.
        var late = new List<GameObject>();
        kids[2].AddComponent<OnDestroyHook>().Run = () =>
        {
            // The order turns into kid1, kid2, kid0, added while kid2 is still listed, so a plain
            // countdown from index 2 would pass over kid0 and added. Both must go too.
            kids[0].Transform.SetAsLastSibling();
            var added = new GameObject("added");
            added.Transform.SetParent(parent.Transform);
            late.Add(added);
        };
        host.Frame();

        EngineObject.DestroyImmediate(parent);

        Assert.All(kids.Concat(late), k => Assert.False(k.Alive));
    }

    private sealed class OnDestroyHook : Component
    {
        public Action? Run { get; set; }

        protected internal override void OnDestroy() => Run?.Invoke();
    }
}
