/*
 * Moves colliders about, runs frames on a HeadlessHost and compares the contacts that the physics
 * world reports with an expected list. Logged puts a ContactLog on a collider's object, and all of
 * these write to the one shared list, as listener name, "<", other name. The order of the list is
 * part of what is checked. Making a HeadlessHost also puts a new PhysicsWorld.Current in place, so
 * the host has to exist before the colliders are made.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Tests.Hosting;

namespace OstrelVolley.Engine.Tests.Physics;

/// <summary>
/// xUnit does not run tests of the same collection in parallel with each other.
/// </summary>
[Collection(AllocationCountingCollection.Name)]
public sealed class TriggerContactTests : IDisposable
{
    private static readonly Vector3 Away = new(0, 0, -10);
    /// <summary>
    /// A frame as long as the fixed step lets the tests count one contact step per frame.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameTime = TimeState.DefaultFixedDeltaTime };
    private readonly List<string> log = new();

    /// <summary>
    /// Layers is static and one test registers and ignores layers, so the table is reset before and
    /// after each test.
    /// </summary>
    public TriggerContactTests() => Layers.ResetToDefaults();

    public void Dispose() => Layers.ResetToDefaults();

    [Fact]
    public void AContactIsToldToBothObjectsOnceAndAgainAfterLeavingAndComingBack()
    {
        var (target, player) = TargetAndPlayer();

        host.Frames(3);
        Assert.Empty(log);

        // The target reaches 1 from the origin in x and z, so 0.8 here and 0.9 below are both
        // inside. Five frames of staying there must add just one pair of entries.
        player.Transform.Position = new Vector3(0.8f, 0, 0);
        host.Frames(5);
        Assert.Equal(new[] { "target<player", "player<target" }, log);

        player.Transform.Position = Away;
        host.Frames(2);
        player.Transform.Position = new Vector3(0, 0, 0.9f);
        host.Frames(2);
        Assert.Equal(new[] { "target<player", "player<target", "target<player", "player<target" }, log);
        // The touching pair counts once although both sides are told.
        Assert.Equal(1, PhysicsWorld.Current.TouchingPairCount);
        _ = target;
    }

    [Fact]
    public void TheContactShowsUpInTheFixedStepAfterTheMove()
    {
        var (_, player) = TargetAndPlayer();
        // Frames shorter than the fixed step can pass without one: the move is not yet seen in the
        // next frame, only in the one after it.
        host.FrameTime = 0.01f;
        host.Frames(2);

        player.Transform.Position = Vector3.Zero;
        host.Frame();
        Assert.Empty(log);
        host.Frame();
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void EveryComponentOfBothObjectsHearsItEvenADisabledOneWithTheOtherCollider()
    {
        var (target, player) = TargetAndPlayer();
        var sleeping = target.GameObject.AddComponent(new ContactLog { Entries = log, Enabled = false });
        var seen = new List<Collider>();
        // Only the disabled log and the player's log record the collider they are given, so the
        // list shows that each side receives the other's collider, not its own.
        sleeping.OnEnter = seen.Add;
        player.GetComponent<ContactLog>()!.OnEnter = seen.Add;

        player.Transform.Position = Vector3.Zero;
        host.Frame();

        Assert.Equal(new[] { "target<player", "target<player", "player<target" }, log);
        Assert.Equal(new Collider[] { player, target }, seen);
    }

    [Fact]
    public void IgnoredLayerPairsMakeNoContactUntilSwitchedBackOn()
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

        // The layers are named in the opposite order from the call that ignored them, so the
        // setting must not depend on order. The player has not moved: an overlap that already
        // exists counts as new once the pair is allowed.
        Layers.IgnoreLayerCollision(playerLayer, targetLayer, false);
        host.Frame();
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void SolidPairsAndCollidersOfOneObjectMakeNoContactAndTwoTriggersOne()
    {
        var a = Logged(Make.Box(Vector3.Zero, Vector3.One, name: "a"));
        Logged(Make.Box(new Vector3(0.9f, 0, 0), Vector3.One, name: "b"));
        // The solid boxes overlap by 0.1. The small trigger sits inside its own object's box and
        // reaches only 0.2, short of box b, which begins at 0.4.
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
    public void ShapesWhoseBoxesOverlapButWhichDoNotTouchMakeNoContact()
    {
        // A sphere off the corner of a box turned 45 degrees, a capsule lying past a sphere's
        // edge: the world-aligned boxes overlap, the shapes do not.
        Logged(Make.Box(Vector3.Zero, new Vector3(2, 2, 2), Make.AboutY(45), trigger: true, name: "turned"));
        // Along the diagonal the turned box ends at 1 and the ball's centre is at 1.70, a gap of
        // 0.70 against a radius of 0.4. At 0.9 the centre is at 1.27 and the gap of 0.27 is a
        // touch.
        var ball = Logged(Make.Sphere(new Vector3(1.2f, 0, 1.2f), 0.4f, name: "ball"));
        Logged(Make.Sphere(new Vector3(0, 0, 20), 1, trigger: true, name: "round"));
        // The rod's axis passes 1.34 from the sphere's centre, more than the radii's sum of 1.1;
        // at 0.6 it passes at 0.85.
        var rod = Logged(Make.Capsule(new Vector3(0.95f, 0, 20.95f), 0.1f, 3, direction: 0, rotation: Make.AboutY(45), name: "rod"));
        host.Frames(2);
        Assert.Empty(log);

        ball.Transform.Position = new Vector3(0.9f, 0, 0.9f);
        rod.Transform.Position = new Vector3(0.6f, 0, 20.6f);
        host.Frame();
        Assert.Equal(new[] { "turned<ball", "ball<turned", "round<rod", "rod<round" }, log);
    }

    [Fact]
    public void SwitchingATriggerOffOnContactEndsItAndSwitchingItOnAgainStartsANewOne()
    {
        var (target, player) = TargetAndPlayer();
        // The target switches itself off while being told, yet the player still hears of this
        // contact. The pair is then dropped, and no further entries follow in the next frames.
        target.GetComponent<ContactLog>()!.OnEnter = _ => target.Enabled = false;

        player.Transform.Position = Vector3.Zero;
        host.Frames(3);
        Assert.Equal(new[] { "target<player", "player<target" }, log);
        Assert.Equal(0, PhysicsWorld.Current.TouchingPairCount);

        target.GetComponent<ContactLog>()!.OnEnter = null;
        target.Enabled = true;
        host.Frame();
        // Turning solid ends the contact without an entry. Enabling and becoming a trigger again
        // add two entries each: 2 + 2 + 2 = 6.
        target.IsTrigger = false;
        host.Frame();
        target.IsTrigger = true;
        host.Frame();
        Assert.Equal(6, log.Count);
    }

    [Fact]
    public void AFailingHandlerIsReportedAndTheOthersStillHearTheContact()
    {
        var (target, player) = TargetAndPlayer();
        // The target's own entry is still expected, which shows that ContactLog writes to the list
        // before it calls OnEnter.
        target.GetComponent<ContactLog>()!.OnEnter = _ => throw new InvalidOperationException("boom");

        player.Transform.Position = Vector3.Zero;
        host.Frame();

        Assert.Equal(new[] { "target<player", "player<target" }, log);
        Assert.Equal("boom", Assert.Single(host.World.UncaughtExceptions).Message);
    }

    [Fact]
    public void AContactWhoseColliderAnEarlierHandlerSwitchedOffIsNotTold()
    {
        var trigger = Logged(Make.Sphere(Vector3.Zero, 1, trigger: true, name: "trigger"));
        var first = Logged(Make.Sphere(new Vector3(0.5f, 0, 0), 0.2f, name: "first"));
        var second = Logged(Make.Sphere(new Vector3(-0.5f, 0, 0), 0.2f, name: "second"));
        // Both small spheres start touching the trigger in the same step. The first contact's
        // handler deactivates the second object before its turn, so neither side of the second
        // contact is told.
        first.GetComponent<ContactLog>()!.OnEnter = _ => second.GameObject.SetActive(false);

        host.Frame();

        Assert.Equal(new[] { "trigger<first", "first<trigger" }, log);
    }

    [Fact]
    public void AFreshWorldStartsWithoutTheOldWorldsCollidersAndStepsItsOwn()
    {
        var (_, oldPlayer) = TargetAndPlayer();
        oldPlayer.Transform.Position = Vector3.Zero;
        // From here on new colliders belong to the new world. The old player lies at the origin
        // too, so it would show up in the log or in the count of 2 if it had been carried over.
        var fresh = new HeadlessHost { FrameTime = TimeState.DefaultFixedDeltaTime };
        var (_, player) = TargetAndPlayer();

        player.Transform.Position = Vector3.Zero;
        fresh.Frame();

        Assert.Equal(new[] { "target<player", "player<target" }, log);
        Assert.Equal(2, PhysicsWorld.Current.Colliders.Count);
    }

    [Fact]
    public void OngoingContactsAllocateNothingPerStep()
    {
        // Each box touches its own capsule and sphere, which gives 5 x 2 = 10 pairs. The groups
        // stay apart: the widest neighbours, turned 30 and 40 degrees, reach 1.37 + 1.41 = 2.78,
        // less than the spacing of 3.
        for (var i = 0; i < 5; i++)
        {
            Make.Box(new Vector3(i * 3, 0, 0), new Vector3(2, 2, 2), Make.AboutY(i * 10), trigger: true);
            Make.Capsule(new Vector3(i * 3, 0, 0.5f), 0.5f, 2);
            Make.Sphere(new Vector3(i * 3, 0, -0.5f), 0.5f);
        }

        var physics = PhysicsWorld.Current;
        // These steps let the contacts begin before counting starts. Calling StepContacts directly
        // keeps the rest of a frame's work out of the measurement.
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

    /// <summary>
    /// The player starts at Away, out of the target's reach, so nothing touches until a test moves
    /// it.
    /// </summary>
    private (BoxCollider Target, CapsuleCollider Player) TargetAndPlayer()
    {
        var target = Logged(Make.Box(Vector3.Zero, new Vector3(2, 0.2f, 2), trigger: true, name: "target"));
        var player = Logged(Make.Capsule(Away, 0.4f, 1.8f, name: "player"));
        return (target, player);
    }

    /// <summary>
    /// Objects made without this call leave no trace in the list, so a test that expects silence
    /// must pass its colliders through here.
    /// </summary>
    private T Logged<T>(T collider)
        where T : Collider
    {
        collider.GameObject.AddComponent(new ContactLog { Entries = log });
        return collider;
    }
}
