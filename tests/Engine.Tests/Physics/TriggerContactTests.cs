using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Physics;

namespace OstrelVolley.Engine.Tests.Physics;

public sealed class TriggerContactTests : IDisposable
{
    private static readonly Vector3 Away = new(0, 0, -10);
    private readonly HeadlessHost host = new() { FrameTime = TimeState.DefaultFixedDeltaTime };
    private readonly List<string> log = new();

    public TriggerContactTests() => Layers.ResetToDefaults();

    public void Dispose() => Layers.ResetToDefaults();

    [Fact]
    public void A_contact_is_told_to_both_objects_once_and_again_after_leaving_and_coming_back()
    {
        var (target, player) = TargetAndPlayer();

        host.Frames(3);
        Assert.Empty(log);

        player.Transform.Position = new Vector3(0.8f, 0, 0);
        host.Frames(5);
        Assert.Equal(new[] { "target<player", "player<target" }, log);

        player.Transform.Position = Away;
        host.Frames(2);
        player.Transform.Position = new Vector3(0, 0, 0.9f);
        host.Frames(2);
        Assert.Equal(new[] { "target<player", "player<target", "target<player", "player<target" }, log);
        Assert.Equal(1, PhysicsWorld.Current.TouchingPairCount);
        _ = target;
    }

    [Fact]
    public void The_contact_shows_up_in_the_fixed_step_after_the_move()
    {
        var (_, player) = TargetAndPlayer();
        host.FrameTime = 0.01f;
        host.Frames(2);

        player.Transform.Position = Vector3.Zero;
        host.Frame();
        Assert.Empty(log);
        host.Frame();
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Every_component_of_both_objects_hears_it_even_a_disabled_one_with_the_other_collider()
    {
        var (target, player) = TargetAndPlayer();
        var sleeping = target.GameObject.AddComponent(new ContactLog { Entries = log, Enabled = false });
        var seen = new List<Collider>();
        sleeping.OnEnter = seen.Add;
        player.GetComponent<ContactLog>()!.OnEnter = seen.Add;

        player.Transform.Position = Vector3.Zero;
        host.Frame();

        Assert.Equal(new[] { "target<player", "target<player", "player<target" }, log);
        Assert.Equal(new Collider[] { player, target }, seen);
    }

    [Fact]
    public void Ignored_layer_pairs_make_no_contact_until_switched_back_on()
    {
        var playerLayer = Layers.Register("Player");
        var targetLayer = Layers.Register("TutorialTarget");
        var (target, player) = TargetAndPlayer();
        target.GameObject.Layer = targetLayer;
        player.GameObject.Layer = playerLayer;
        Layers.IgnoreLayerCollision(targetLayer, playerLayer);

        player.Transform.Position = Vector3.Zero;
        host.Frames(3);
        Assert.Empty(log);

        Layers.IgnoreLayerCollision(playerLayer, targetLayer, false);
        host.Frame();
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Solid_pairs_and_colliders_of_one_object_make_no_contact_and_two_triggers_one()
    {
        var a = Logged(Make.Box(Vector3.Zero, Vector3.One, name: "a"));
        Logged(Make.Box(new Vector3(0.9f, 0, 0), Vector3.One, name: "b"));
        var inner = a.GameObject.AddComponent<SphereCollider>();
        inner.Radius = 0.2f;
        inner.IsTrigger = true;
        host.Frames(2);
        Assert.Empty(log);

        Logged(Make.Sphere(new Vector3(0, 0, 20), 1, trigger: true, name: "t1"));
        Logged(Make.Sphere(new Vector3(0, 0, 21), 1, trigger: true, name: "t2"));
        host.Frames(2);
        Assert.Equal(new[] { "t1<t2", "t2<t1" }, log);
    }

    [Fact]
    public void Shapes_whose_boxes_overlap_but_which_do_not_touch_make_no_contact()
    {
        // A sphere off the corner of a box turned 45 degrees, a capsule lying past a sphere's
        // edge: the world-aligned boxes overlap, the shapes do not.
        Logged(Make.Box(Vector3.Zero, new Vector3(2, 2, 2), Make.AboutY(45), trigger: true, name: "turned"));
        var ball = Logged(Make.Sphere(new Vector3(1.2f, 0, 1.2f), 0.4f, name: "ball"));
        Logged(Make.Sphere(new Vector3(0, 0, 20), 1, trigger: true, name: "round"));
        var rod = Logged(Make.Capsule(new Vector3(0.95f, 0, 20.95f), 0.1f, 3, direction: 0, rotation: Make.AboutY(45), name: "rod"));
        host.Frames(2);
        Assert.Empty(log);

        ball.Transform.Position = new Vector3(0.9f, 0, 0.9f);
        rod.Transform.Position = new Vector3(0.6f, 0, 20.6f);
        host.Frame();
        Assert.Equal(new[] { "turned<ball", "ball<turned", "round<rod", "rod<round" }, log);
    }

    [Fact]
    public void Switching_a_trigger_off_on_contact_ends_it_and_switching_it_on_again_starts_a_new_one()
    {
        var (target, player) = TargetAndPlayer();
        target.GetComponent<ContactLog>()!.OnEnter = _ => target.Enabled = false;

        player.Transform.Position = Vector3.Zero;
        host.Frames(3);
        Assert.Equal(new[] { "target<player", "player<target" }, log);
        Assert.Equal(0, PhysicsWorld.Current.TouchingPairCount);

        target.GetComponent<ContactLog>()!.OnEnter = null;
        target.Enabled = true;
        host.Frame();
        target.IsTrigger = false;
        host.Frame();
        target.IsTrigger = true;
        host.Frame();
        Assert.Equal(6, log.Count);
    }

    [Fact]
    public void A_failing_handler_is_reported_and_the_others_still_hear_the_contact()
    {
        var (target, player) = TargetAndPlayer();
        target.GetComponent<ContactLog>()!.OnEnter = _ => throw new InvalidOperationException("boom");

        player.Transform.Position = Vector3.Zero;
        host.Frame();

        Assert.Equal(new[] { "target<player", "player<target" }, log);
        Assert.Equal("boom", Assert.Single(host.World.UncaughtExceptions).Message);
    }

    [Fact]
    public void A_contact_whose_collider_an_earlier_handler_switched_off_is_not_told()
    {
        var trigger = Logged(Make.Sphere(Vector3.Zero, 1, trigger: true, name: "trigger"));
        var first = Logged(Make.Sphere(new Vector3(0.5f, 0, 0), 0.2f, name: "first"));
        var second = Logged(Make.Sphere(new Vector3(-0.5f, 0, 0), 0.2f, name: "second"));
        first.GetComponent<ContactLog>()!.OnEnter = _ => second.GameObject.SetActive(false);

        host.Frame();

        Assert.Equal(new[] { "trigger<first", "first<trigger" }, log);
    }

    [Fact]
    public void A_fresh_world_starts_without_the_old_worlds_colliders_and_steps_its_own()
    {
        var (_, oldPlayer) = TargetAndPlayer();
        oldPlayer.Transform.Position = Vector3.Zero;
        var fresh = new HeadlessHost { FrameTime = TimeState.DefaultFixedDeltaTime };
        var (_, player) = TargetAndPlayer();

        player.Transform.Position = Vector3.Zero;
        fresh.Frame();

        Assert.Equal(new[] { "target<player", "player<target" }, log);
        Assert.Equal(2, PhysicsWorld.Current.Colliders.Count);
    }

    [Fact]
    public void Ongoing_contacts_allocate_nothing_per_step()
    {
        for (var i = 0; i < 5; i++)
        {
            Make.Box(new Vector3(i * 3, 0, 0), new Vector3(2, 2, 2), Make.AboutY(i * 10), trigger: true);
            Make.Capsule(new Vector3(i * 3, 0, 0.5f), 0.5f, 2);
            Make.Sphere(new Vector3(i * 3, 0, -0.5f), 0.5f);
        }

        var physics = PhysicsWorld.Current;
        physics.StepContacts();
        physics.StepContacts();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            physics.StepContacts();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10, physics.TouchingPairCount);
    }

    private (BoxCollider Target, CapsuleCollider Player) TargetAndPlayer()
    {
        var target = Logged(Make.Box(Vector3.Zero, new Vector3(2, 0.2f, 2), trigger: true, name: "target"));
        var player = Logged(Make.Capsule(Away, 0.4f, 1.8f, name: "player"));
        return (target, player);
    }

    private T Logged<T>(T collider)
        where T : Collider
    {
        collider.GameObject.AddComponent(new ContactLog { Entries = log });
        return collider;
    }
}
