/*
 * Drives PoolManager and its pools through a whole life in a headless world: reading declared
 * prefabs at start-up, handing objects out at once or after a delay, taking them back, surviving
 * scene loads, and reporting usage when destroyed. A test usually registers prefabs with Declare,
 * then builds the manager with CreateManager, since pools are set up from what is registered by
 * then. It then steps time with host.Frame() and inspects the idle, waiting and active lists, the
 * probe's journal or the log. Resources, log sinks and the data path are static, so the
 * constructor and Dispose set and restore shared state around each test.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Tests.Framework;

public sealed class PoolManagerTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so sums of frames hit 0.5, 1 or 2 s without rounding
    /// and the tests can count frames.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameTime = 0.25f };
    private readonly CapturingLogSink log = new();
    /// <summary>
    /// The probe's Journal records what happens to an object in order, which lets tests check
    /// sequences and not just end states.
    /// </summary>
    private readonly ObjectTemplate marker = new("Marker", root => root.AddComponent<PoolProbe>());
    /// <summary>
    /// The process id keeps test processes that run at the same time out of each other's folder.
    /// </summary>
    private readonly string reportFolder = Path.Combine(Path.GetTempPath(), "ov-pool-tests-" + Environment.ProcessId);
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body replaces the path;
    /// Dispose needs this value to put it back.
    /// </summary>
    private readonly string originalDataPath = GamePaths.PersistentDataPath;

    public PoolManagerTests()
    {
        // Prefabs left registered by an earlier test would turn into extra pools here.
        PackagedResources.Clear();
        Log.SetSinks(log);
        GamePaths.PersistentDataPath = reportFolder;
    }

    public void Dispose()
    {
        World.Reset();
        PackagedResources.Clear();
        GamePaths.PersistentDataPath = originalDataPath;
        // Many tests write nothing, and deleting a folder that does not exist would throw.
        if (Directory.Exists(reportFolder))
        {
            Directory.Delete(reportFolder, recursive: true);
        }
    }

    [Theory]
    [InlineData(null, "Trying to get pooled object with null or empty string, propably typo somewhere!?!?")]
    [InlineData("", "Trying to get pooled object with null or empty string, propably typo somewhere!?!?")]
    [InlineData("nope", "Call to non existant type of Pool Manager with string: nope")]
    public void ARequestForAMissingPoolAnswersNullWithOneInfoLine(string? type, string expected)
    {
        var manager = CreateManager();

        Assert.Null(manager.GetPooledObject(type));
        Assert.Null(manager.GetPooledObjectScript(type, new PoolObjectSettings()));

        // Each of the two calls logs its own line, so one bad request gives one message whichever
        // overload is used.
        Assert.Equal(new[] { expected, expected }, log.Texts(LogLevel.Info));
    }

    [Fact]
    public void RequestsWithoutSettingsOrTemplateAreRefusedWithTheirLines()
    {
        Declare("Marker", marker);
        var manager = CreateManager();

        Assert.Null(manager.GetPooledObject("Marker", null));
        Assert.Null(manager.GetPooledObject((ObjectTemplate?)null, new PoolObjectSettings()));

        Assert.True(log.Contains(LogLevel.Error, "Got null from pool!"));
        Assert.True(log.Contains(LogLevel.Info, "Call to PoolManager with null prefab!"));
        // The refused request must not leave an instance behind in the idle list.
        Assert.Empty(manager.poolTypeManagerDictionary["Marker"]._idlePool);
    }

    [Fact]
    public void StartUpMakesOnePoolPerDeclaredIdentifierAndInstantiatesNothing()
    {
        var second = new ObjectTemplate("Second", _ => { });
        // Of the five registrations only this one becomes a pool: B repeats its identifier, C has
        // an empty one, D has no template and E lies outside the pool folder.
        Declare("Marker", marker, path: "PooledPrefabs/A", groups: ["fx"]);
        Declare("Marker", second, path: "PooledPrefabs/B", groups: ["other"]);
        Declare(string.Empty, marker, path: "PooledPrefabs/C");
        PackagedResources.Register("PooledPrefabs/D", new PoolPrefab { identifier = "NoTemplate" });
        Declare("Elsewhere", marker, path: "OtherFolder/E");

        var manager = CreateManager();

        var pool = Assert.Single(manager.activePoolManagers);
        Assert.Same(marker, pool.poolPrefabToUse!.prefab);
        Assert.Equal("Marker", pool.typeName);
        Assert.Equal(new[] { "Marker" }, manager.poolPrefabDataDict.Keys);
        // The group of the rejected second prefab is missing too, so a refused declaration leaves
        // no trace in the group table.
        Assert.Equal(new[] { "fx" }, manager.groupPoolManagerDictionary.Keys);
        // Start-up only sets up the bookkeeping; instances come from pre-spawning or from the
        // first request.
        Assert.Equal(0, pool.TotalCount);
        Assert.True(manager.CheckIfPoolExists("Marker"));
        Assert.False(manager.CheckIfPoolExists(""));
        Assert.False(manager.CheckIfPoolExists((ObjectTemplate?)null));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AGrowingPoolMakesOneObjectPerConcurrentRequestAndCountsThem()
    {
        Declare("Marker", marker);
        var manager = CreateManager(TrackAll);

        // ToList makes the three requests now. Left lazy, each later pass over the sequence would
        // take three more objects from the pool.
        var objects = Enumerable.Range(0, 3).Select(_ => manager.GetPooledObject("Marker")!).ToList();

        Assert.Equal(3, objects.Distinct().Count());
        Assert.All(objects, o => Assert.True(o.ActiveSelf));
        var pool = manager.poolTypeManagerDictionary["Marker"];
        Assert.Equal(3, pool._activePool.Count);
        // Nothing was pre-spawned, so all three instances count as extra ones; the tracker exists
        // because TrackAll switched tracking on.
        Assert.Equal(3, pool.typePoolTracker!.extraInstantiations);
        Assert.Equal(3, pool.typePoolTracker.highestActiveAmount);
        Assert.All(objects, o => Assert.Equal("Marker", o.GetComponent<PooledObject>()!.poolTypeString));
    }

    [Fact]
    public void AFullPoolThatMayNotGrowHandsOutItsOldestActiveObjectAgain()
    {
        Declare("Marker", marker, preSpawn: 2, grow: false);
        var manager = CreateManager();
        // Fills the pool to its limit of 2. The next two requests empty the idle list, so the
        // third finds nothing idle and may not instantiate.
        manager.PreSpawnPooledObjectsInAManager("Marker");
        var first = manager.GetPooledObject("Marker")!;
        var second = manager.GetPooledObject("Marker")!;
        var probe = first.GetComponent<PoolProbe>()!;
        // Drops the entries from creation and first use, so the journal shows just the reuse.
        probe.Journal.Clear();

        var third = manager.GetPooledObject("Marker", new PoolObjectSettings { positionToSet = new Vector3(4, 0, 2) })!;

        Assert.Same(first, third);
        Assert.NotSame(first, second);
        // An object taken over while still active is switched off and on again, so its components
        // see a fresh start and not a silent move.
        Assert.Equal(new[] { "disable", "enable active=True" }, probe.Journal);
        Assert.Equal(new Vector3(4, 0, 2), third.Transform.Position);
        var pool = manager.poolTypeManagerDictionary["Marker"];
        // The active list runs from oldest to newest. Taking the first object again moves it to
        // the end, so the next forced reuse would pick the second.
        Assert.Equal(new[] { second, first }, pool._activePool.Select(r => r._object));
        Assert.Equal(2, pool.TotalCount);
    }

    [Fact]
    public void TheMostRecentlyReturnedObjectIsHandedOutFirst()
    {
        Declare("Marker", marker);
        var manager = CreateManager();
        var a = manager.GetPooledObject("Marker")!;
        var b = manager.GetPooledObject("Marker")!;

        // Returning b and then a makes a the latest entry; the idle list works last in, first out.
        Assert.True(manager.ReturnObjectToPool("Marker", b));
        Assert.True(manager.ReturnObjectToPool("Marker", a));

        Assert.False(a.ActiveSelf);
        Assert.Same(a, manager.GetPooledObject("Marker"));
        Assert.Same(b, manager.GetPooledObject("Marker"));
    }

    [Fact]
    public void ADelayedRequestAnswersAnInactiveObjectThatAppearsOnceTheDelayHasPassed()
    {
        Declare("Marker", marker);
        var manager = CreateManager();
        var activated = 0;

        var go = manager.GetPooledObject("Marker", new PoolObjectSettings { appearanceTime = 0.5f, actionToCallWhenActivated = () => activated++ })!;

        // The caller gets the object at once and can hold a reference to it, but it stays inactive
        // until its time has come.
        Assert.False(go.ActiveSelf);
        var pool = manager.poolTypeManagerDictionary["Marker"];
        Assert.Single(pool._waitingForActivationPool);
        host.Frames(2);
        Assert.False(go.ActiveSelf); // exactly 0.5 s is not past due
        host.Frame();
        Assert.True(go.ActiveSelf);
        // The callback belongs to the activation, not to the request, and runs once.
        Assert.Equal(1, activated);
        // Activation moves the record from the waiting list to the active one; it must not stay in
        // both.
        Assert.Empty(pool._waitingForActivationPool);
        Assert.Single(pool._activePool);
    }

    [Fact]
    public void ReturningAnObjectThatStillWaitsLeavesItWaitingAndDoesNotDestroyIt()
    {
        Declare("Marker", marker);
        var manager = CreateManager();
        var go = manager.GetPooledObject("Marker", new PoolObjectSettings { appearanceTime = 5f })!;

        // True says that the pool was found, not that the object went back: a waiting object is
        // not among the active ones, so the pool logs a line and leaves it alone.
        Assert.True(manager.ReturnObjectToPool("Marker", go));
        go.GetComponent<PooledObject>()!.ReturnPooledObjectBackToPool();
        // A destroy request takes effect with a frame, so without this one the check that the
        // object is alive would prove nothing.
        host.Frame();

        Assert.Equal(2, log.Count(LogLevel.Info, "failed to get objectToReturn!"));
        Assert.True(EngineObject.IsAlive(go));
        Assert.Single(manager.poolTypeManagerDictionary["Marker"]._waitingForActivationPool);
    }

    [Fact]
    public void ReturningToAMissingPoolAnswersFalse()
    {
        // Nothing is declared and no template was asked for, so neither the name nor the template
        // has a pool.
        var manager = CreateManager();
        var loose = new GameObject("Loose");

        Assert.False(manager.ReturnObjectToPool("nope", loose));
        Assert.False(manager.ReturnObjectToPool(marker, loose));

        Assert.Equal(
            new[] { "Call to non existant type of Pool Manager!", "Call to non existant type of prefab Pool Manager!" },
            log.Texts(LogLevel.Info));
    }

    /// <summary>
    /// An override above zero wins over the requested time, even when none was requested; an
    /// override of 0 leaves the request as it is.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 2f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(0f, 1f, 1f)]
    public void AnObjectReturnsItselfAfterTheRequestTimeOrTheDesignerOverride(float requested, float overrideTime, float expected)
    {
        var timed = new ObjectTemplate("Timed", root => root.AddComponent<PooledObject>().backToPoolTimeOverride = overrideTime);
        Declare("Timed", timed);
        var manager = CreateManager();
        var go = manager.GetPooledObject("Timed", new PoolObjectSettings { timeBeforeReturningToPool = requested })!;

        // For 2 s this runs 2 / 0.25 - 1 = 7 frames, after which the object must still be out; the
        // eighth frame brings it back.
        host.Frames((int)(expected / host.FrameTime) - 1);
        Assert.True(go.ActiveSelf);
        host.Frame();

        Assert.False(go.ActiveSelf);
        Assert.Single(manager.poolTypeManagerDictionary["Timed"]._idlePool);
        Assert.Empty(manager.poolTypeManagerDictionary["Timed"]._activePool);

        // Once warm, coming out, waiting and going back again allocates nothing.
        var request = new PoolObjectSettings { timeBeforeReturningToPool = requested };
        // The settings object is built before this reading, so its own allocation is not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Same(go, manager.GetPooledObject("Timed", request));
        host.Frames((int)(expected / host.FrameTime));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(go.ActiveSelf);
    }

    [Theory]
    [InlineData(2f, 0.5f, 0.75f)] // asked a frame later for 0.5 s: back at 0.75 s
    [InlineData(1f, 5f, 1f)] // a later time leaves the pending return as it was
    public void AReturnAskedForAgainWhilePendingComesAtTheEarlierOfTheTwo(float requested, float askedLater, float expected)
    {
        Declare("Timed", new ObjectTemplate("Timed", root => root.AddComponent<PooledObject>()));
        var manager = CreateManager();
        var go = manager.GetPooledObject("Timed", new PoolObjectSettings { timeBeforeReturningToPool = requested })!;
        host.Frame();

        go.GetComponent<PooledObject>()!.SetReturnToPoolTime(askedLater);
        // One frame has already passed and one is kept for the final step. For 0.75 s this runs 3
        // - 2 = 1 frame, so 0.5 s have gone by and the object is still active.
        host.Frames((int)(expected / host.FrameTime) - 2);
        Assert.True(go.ActiveSelf);
        host.Frame();

        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void AnObjectGivenBackBeforeItsTimeComesOutAgainOnItsNewTimeAlone()
    {
        Declare("Timed", new ObjectTemplate("Timed", root => root.AddComponent<PooledObject>()));
        var manager = CreateManager();
        var request = new PoolObjectSettings { timeBeforeReturningToPool = 2f };
        var go = manager.GetPooledObject("Timed", request)!;
        // Eight frames make the full 2 s, so this first round ends by itself and warms the pool
        // and the timer before anything is measured.
        host.Frames(8);
        Assert.False(go.ActiveSelf);
        Assert.Same(go, manager.GetPooledObject("Timed", request));
        host.Frame();
        // Given back after one frame, with 1.75 s of its return still pending; that pending return
        // must not touch the next use.
        manager.ReturnObjectToPool("Timed", go);
        host.Frame(); // the scheduler lets go of the stopped run's handle

        // Changes the caller's own settings object. The next use takes 1 s, four frames, and
        // building a new object would have spoiled the allocation count.
        request.timeBeforeReturningToPool = 1f;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Same(go, manager.GetPooledObject("Timed", request));
        host.Frames(3);
        Assert.True(go.ActiveSelf);
        host.Frame();
        Assert.False(go.ActiveSelf);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The return it was given back before never comes.
        Assert.Same(go, manager.GetPooledObject("Timed", new PoolObjectSettings()));
        // Six frames have passed since the abandoned 2 s return was started, so it would fall due
        // in the second of these eight. The new request sets no return time, so the object must
        // stay out.
        host.Frames(8);
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void GoingBackResetsTheResettablePartsOfTheObject()
    {
        Declare("Marker", marker);
        var manager = CreateManager();
        var go = manager.GetPooledObject("Marker")!;
        var probe = go.GetComponent<PoolProbe>()!;
        probe.Journal.Clear();

        go.GetComponent<PooledObject>()!.ReturnPooledObjectBackToPool();

        // Reset comes before disable, so resettable components are called while the object is
        // still active.
        Assert.Equal(new[] { "reset", "disable" }, probe.Journal);
    }

    [Fact]
    public void WithoutAManagerAReturningObjectIsDestroyed()
    {
        Declare("Marker", marker);
        var manager = CreateManager();
        var go = manager.GetPooledObject("Marker")!;
        // Destroys at once, so Instance is already null on the next line without a frame.
        EngineObject.DestroyImmediate(manager.GameObject);
        Assert.Null(PoolManager.Instance);

        // With no manager to take it, the object would otherwise stay in the world for good, so it
        // requests its own destruction.
        go.GetComponent<PooledObject>()!.ReturnPooledObjectBackToPool();
        host.Frame();

        Assert.False(EngineObject.IsAlive(go));
    }

    [Fact]
    public void ReturnOrDestroyReturnsPooledObjectsAndDestroysTheRest()
    {
        var manager = CreateManager();
        // The template was not declared; asking by template creates its pool on demand.
        var pooled = manager.GetPooledObject(marker, new PoolObjectSettings())!;
        var loose = new GameObject("Loose");

        PoolManager.ReturnObjectToPoolOrDestroyIt(pooled);
        PoolManager.ReturnObjectToPoolOrDestroyIt(loose);
        // Null is accepted and ignored, so callers need no check of their own.
        PoolManager.ReturnObjectToPoolOrDestroyIt(null);
        host.Frame();

        Assert.True(EngineObject.IsAlive(pooled));
        Assert.False(pooled.ActiveSelf);
        Assert.False(EngineObject.IsAlive(loose));
        // An object from a template pool finds its way back by the template, and its type string
        // stays empty; objects from declared pools carry the identifier instead.
        Assert.Same(marker, pooled.GetComponent<PooledObject>()!.poolBasePrefab);
        Assert.Equal(string.Empty, pooled.GetComponent<PooledObject>()!.poolTypeString);
    }

    [Fact]
    public void ActivationNamesParentsPlacesPushesAndCallsBackBeforePassingTheSettings()
    {
        Declare("Marker", marker);
        var manager = CreateManager();
        // The holder is turned a quarter about Y, which maps local +Z onto world +X. The local
        // position (0, 0, 1) therefore lands at 10 + 1 = 11 on X, which a world placement would
        // not give.
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var seenByCallback = new List<string>();
        // Starts out non-null on purpose: the later check for null can pass only if the callback
        // ran and overwrote it.
        PoolObjectSettings? settingsAtCallback = new();
        GameObject? go = null;
        var settings = new PoolObjectSettings
        {
            objectName = "Spot",
            parentToSet = holder,
            setLocalPositionAndRotation = true,
            positionToSet = new Vector3(0, 0, 1),
            setRigidBodyForce = true,
            rigidbodyForceToSet = new Vector3(0, 5, 0),
            forceModeToSend = ForceMode.VelocityChange,
            actionToCallWhenActivated = () =>
            {
                // The action runs inside GetPooledObject, before its result is assigned, so go is
                // still null here and the fallback text is recorded.
                seenByCallback.AddRange(go?.GetComponent<PoolProbe>()?.Journal ?? ["object not handed out yet"]);
                settingsAtCallback = manager.activePoolManagers[0]._activePool[0].objectScript!.poolObjectSettings;
            },
        };

        go = manager.GetPooledObject("Marker", settings)!;

        Assert.Equal("Spot", go.Name);
        Assert.Same(holder.Transform, go.Transform.Parent);
        Assert.Equal(Quaternion.Identity, go.Transform.LocalRotation);
        AssertClose(new Vector3(11, 0, 0), go.Transform.Position);
        Assert.Equal(new[] { "object not handed out yet" }, seenByCallback);
        // At the time of the callback the object's script did not have its settings yet; they are
        // passed on afterwards, so an activation callback cannot read them there.
        Assert.Null(settingsAtCallback);
        // After the first entry, the object is disabled, then enabled already active, and only
        // then stopped and pushed, so the push does not add to earlier motion.
        Assert.Equal(new[] { "disable", "enable active=True", "stop", "force <0, 5, 0> VelocityChange" }, go.GetComponent<PoolProbe>()!.Journal.Skip(1));
        var own = go.GetComponent<PooledObject>()!.poolObjectSettings!;
        // The object keeps a copy of the values and not the caller's instance, so the caller may
        // change or reuse the request.
        Assert.NotSame(settings, own);
        Assert.Equal(("Spot", holder, new Vector3(0, 0, 1), ForceMode.VelocityChange), (own.objectName, own.parentToSet, own.positionToSet, own.forceModeToSend));
    }

    [Fact]
    public void ARequestKeptAndChangedByItsCallerServesOverlappingObjectsEachByItsOwnValues()
    {
        var timed = new ObjectTemplate("Timed", root => root.AddComponent<PooledObject>());
        Declare("Timed", timed);
        var manager = CreateManager();
        // Moves the clock on first, so a start time wrongly written into the caller's request
        // would differ from the 0 checked at the end.
        host.Frame();
        var request = new PoolObjectSettings { positionToSet = new Vector3(1, 0, 0), appearanceTime = 0.5f, timeBeforeReturningToPool = 1.5f };
        var first = manager.GetPooledObject("Timed", request)!;
        // Changes the same request while the first object still waits; if the pool kept a
        // reference, the first object would take over the second one's place and times.
        request.positionToSet = new Vector3(2, 0, 0);
        request.appearanceTime = 1f;
        request.timeBeforeReturningToPool = 0.5f;
        var second = manager.GetPooledObject("Timed", request)!;

        // A frame is 0.25 s: the first appears after 0.5 s for 1.5 s, the second after 1 s for 0.5 s.
        var seen = new List<string>();
        // The first object is due at 0.5 s but shows on frame 3, since being exactly on time is
        // not yet past due, and stays for six frames (3 to 8). The second shows on frame 5 and
        // stays for two.
        for (var i = 0; i < 10; i++)
        {
            host.Frame();
            seen.Add((first.ActiveSelf ? "1" : "-") + (second.ActiveSelf ? "2" : "-"));
        }

        Assert.Equal(new[] { "--", "--", "1-", "1-", "12", "12", "1-", "1-", "--", "--" }, seen);
        Assert.Equal(new Vector3(1, 0, 0), first.Transform.Position);
        Assert.Equal(new Vector3(2, 0, 0), second.Transform.Position);
        Assert.Equal(new Vector3(1, 0, 0), first.GetComponent<PooledObject>()!.poolObjectSettings!.positionToSet);
        Assert.Equal(0f, request.startTime); // the request time is written into the copy only
    }

    [Fact]
    public void CopyingARequestTakesEveryValue()
    {
        var source = new PoolObjectSettings();
        // Goes through the public fields by reflection, so a field added later but forgotten in
        // CopyFrom makes this test fail.
        var fields = typeof(PoolObjectSettings).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
        for (var i = 0; i < fields.Length; i++)
        {
            // A value that differs per field also shows two fields of the same type being swapped,
            // except for bool and ForceMode, which have one test value each.
            fields[i].SetValue(source, DistinctValue(fields[i].FieldType, i));
        }

        var copy = new PoolObjectSettings();
        copy.CopyFrom(source);

        Assert.All(fields, field => Assert.Equal(field.GetValue(source), field.GetValue(copy)));
    }

    [Fact]
    public void AZeroRotationStandsTheObjectUprightAndNoPushIsGivenWithoutTheFlag()
    {
        Declare("Marker", marker);
        var manager = CreateManager();

        // Leaves the rotation unset and gives a force without setRigidBodyForce, so the result
        // shows how the pool treats both omissions.
        var go = manager.GetPooledObject("Marker", new PoolObjectSettings { positionToSet = new Vector3(1, 2, 3), rigidbodyForceToSet = Vector3.One })!;

        Assert.Equal(Quaternion.Identity, go.Transform.Rotation);
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.Position);
        // The stop comes ahead of the force, so its absence shows that the whole push was skipped,
        // whatever vector the settings hold.
        Assert.DoesNotContain("stop", go.GetComponent<PoolProbe>()!.Journal);
    }

    [Fact]
    public void LevelPoolsHangUnderTheLevelParentAndRefillAfterASceneChange()
    {
        // The level itself is empty, so what hangs in it afterwards comes from the pools.
        SceneManager.RegisterBuilder("Level", _ => { });
        SceneManager.LoadScene("Level");
        Declare("Marker", marker);
        var manager = CreateManager();
        var first = manager.GetPooledObject("Marker")!;
        manager.ReturnObjectToPool("Marker", first);
        // The same template now feeds a second pool, keyed by the template and not by the
        // identifier; it is named after the template, so both parents read Marker_Parent.
        var templateObject = manager.GetPooledObject(marker, new PoolObjectSettings())!;
        manager.ReturnObjectToPool(marker, templateObject);

        Assert.Equal("Marker_Parent", first.Transform.Parent!.GameObject.Name);
        Assert.Equal("Marker_Parent", templateObject.Transform.Parent!.GameObject.Name);
        Assert.Equal(PoolManager.LevelParentName, first.Transform.Parent.Parent!.GameObject.Name);
        Assert.Equal("Level", first.Scene.Name);

        // A Single load takes the level parent and its pooled objects with it, while the manager
        // and its pool tables live on with records of destroyed objects.
        SceneManager.LoadScene("Level", LoadSceneMode.Single);
        Assert.False(EngineObject.IsAlive(first));
        Assert.True(EngineObject.IsAlive(manager));

        var fresh = manager.GetPooledObject("Marker")!;
        Assert.NotSame(first, fresh);
        // The parents were destroyed with the old scene, so the pool has to make them again before
        // it can place a new object.
        Assert.True(EngineObject.IsAlive(fresh.Transform.Parent!.Parent));
        // Only the fresh object counts; the record of the destroyed one must not come out as
        // active.
        Assert.Single(manager.poolTypeManagerDictionary["Marker"]._activePool);
    }

    /// <summary>
    /// With parents per pool, the object sits under Kept_Parent, which itself hangs under the
    /// manager; without them it sits directly under the manager. Either way it shares the manager's
    /// survival.
    /// </summary>
    [Theory]
    [InlineData(true, "Kept_Parent")]
    [InlineData(false, "PoolManager")]
    public void KeptAlivePoolsHangUnderTheManagerAndSurviveSceneLoads(bool ownParents, string expectedParent)
    {
        SceneManager.RegisterBuilder("Level", _ => { });
        SceneManager.LoadScene("Level");
        Declare("Kept", marker, keepAlive: true);
        var manager = CreateManager(m => m.PutPooledObjectsUnderTypePoolManagerParents = ownParents);
        var go = manager.GetPooledObject("Kept")!;
        manager.ReturnObjectToPool("Kept", go);

        SceneManager.LoadScene("Level", LoadSceneMode.Single);

        Assert.True(EngineObject.IsAlive(go));
        Assert.Equal(expectedParent, go.Transform.Parent!.GameObject.Name);
        Assert.True(go.Transform.IsChildOf(manager.Transform));
        // Pools that outlive scenes are also kept in a list of their own.
        Assert.Single(manager.dontDestroyOnSceneChangeList);
    }

    [Fact]
    public void WithoutPoolParentsLevelObjectsGoUnderTheLevelParentOrTheSceneRoot()
    {
        Declare("Marker", marker);
        var manager = CreateManager(m => m.PutPooledObjectsUnderTypePoolManagerParents = false);
        var go = manager.GetPooledObject("Marker")!;
        manager.ReturnObjectToPool("Marker", go);
        Assert.Equal(PoolManager.LevelParentName, go.Transform.Parent!.GameObject.Name);

        // The flags are read as objects are placed and not just at start-up, so switching this one
        // off now affects the pool created next.
        manager.PutAllPooledObjectsUnderSingleParent = false;
        var other = manager.GetPooledObject(new ObjectTemplate("Loose", _ => { }), new PoolObjectSettings())!;
        manager.ReturnAllObjectsToPools();
        // With both kinds of parent switched off, a returned object goes to the scene root.
        Assert.Null(other.Transform.Parent);
        Assert.False(other.ActiveSelf);
    }

    [Fact]
    public void PreSpawningTopsAPoolUpWithIdleObjectsAndRefusesUnknownPools()
    {
        Declare("Marker", marker, preSpawn: 3);
        var manager = CreateManager(TrackAll);
        var busy = manager.GetPooledObject("Marker")!;

        // Tops up to the declared total and counts the object in use: 3 - 1 active = 2 new idle
        // ones.
        manager.PreSpawnPooledObjectsInAManager("Marker");
        manager.PreSpawnPooledObjectsInAManager("nope");
        manager.PreSpawnPooledObjectsInAManager("");

        var pool = manager.poolTypeManagerDictionary["Marker"];
        Assert.Equal(2, pool._idlePool.Count);
        Assert.All(pool._idlePool, r => Assert.False(r._object!.ActiveSelf));
        Assert.True(busy.ActiveSelf);
        // The two refused calls do not count as pre-spawning, and they end in a warning instead of
        // an exception.
        Assert.Equal(1, pool.typePoolTracker!.preSpawningCount);
        Assert.Equal(
            new[]
            {
                "Call to nonexistent typepoolmanager when prespawning pooled objects! Identifier was: nope",
                "Call to nonexistent typepoolmanager when prespawning pooled objects! Identifier was: ",
            },
            log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void GroupPreSpawningRebuildsEachPoolOnceAndCanClearTheOtherLevelPools()
    {
        var other = new ObjectTemplate("Other", _ => { });
        // A belongs to both requested groups and must still be rebuilt once, not once per group.
        Declare("A", marker, preSpawn: 2, groups: ["g1", "g2"], path: "PooledPrefabs/A");
        Declare("B", marker, preSpawn: 1, groups: ["g2"], path: "PooledPrefabs/B");
        Declare("Level", other, preSpawn: 1, path: "PooledPrefabs/C");
        Declare("Kept", other, preSpawn: 1, keepAlive: true, path: "PooledPrefabs/D");
        var manager = CreateManager(TrackAll);
        // B is left out, so it gets its first objects from the group call.
        foreach (var id in new[] { "A", "Level", "Kept" })
        {
            manager.PreSpawnPooledObjectsInAManager(id);
        }

        // Kept to prove a rebuild: a mere top-up would also end with two idle objects, but would
        // leave this one alive.
        var oldA = manager.poolTypeManagerDictionary["A"]._idlePool[0]._object!;

        // Unknown and empty group names each give a warning and do not stop the valid ones from
        // being handled.
        manager.PreSpawnPooledObjectsInGroups(["g1", "g2", "missing", ""], clearOtherPools: true);
        host.Frame();

        var a = manager.poolTypeManagerDictionary["A"];
        Assert.Equal(2, a._idlePool.Count);
        Assert.False(EngineObject.IsAlive(oldA));
        Assert.Equal(1, a.typePoolTracker!.poolClearPerformed);
        // One from the call by identifier above and one from the group call; a second pass for the
        // other group would make it 3.
        Assert.Equal(2, a.typePoolTracker.preSpawningCount);
        Assert.Single(manager.poolTypeManagerDictionary["B"]._idlePool);
        // Level is in no requested group and does not outlive scenes, so clearOtherPools empties
        // it. Kept does outlive scenes and is spared.
        Assert.Empty(manager.poolTypeManagerDictionary["Level"]._idlePool);
        Assert.Single(manager.poolTypeManagerDictionary["Kept"]._idlePool);
        Assert.Equal(
            new[]
            {
                "Call to nonexistant group when prespawing pooled objects! identifier was: missing",
                "Call to nonexistant group when prespawing pooled objects! identifier was: ",
            },
            log.Texts(LogLevel.Warning));

        log.Clear();
        manager.PreSpawnPooledObjectsInAGroup("g2");
        manager.PreSpawnPooledObjectsInAGroup("missing");
        // The single-group call also clears before it fills, so A has now been cleared twice.
        Assert.Equal(2, a.typePoolTracker.poolClearPerformed);
        Assert.Equal(new[] { "Call to nonexistant group when prespawing pooled objects!" }, log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void ReturningEverythingBringsActiveAndWaitingObjectsBackAndDropsDestroyedOnes()
    {
        Declare("Level", marker, path: "PooledPrefabs/A");
        Declare("Kept", marker, keepAlive: true, path: "PooledPrefabs/B");
        Declare("KeptStays", marker, keepAlive: true, returnOnSceneChange: false, path: "PooledPrefabs/C");
        var manager = CreateManager();
        var kept = manager.GetPooledObject("Kept")!;
        var keptStays = manager.GetPooledObject("KeptStays")!;
        var level = manager.GetPooledObject("Level")!;
        var waiting = manager.GetPooledObject("Level", new PoolObjectSettings { appearanceTime = 3f })!;
        var doomed = manager.GetPooledObject("Level")!;
        // The pool is not told about this, so its active list still holds a record whose object is
        // gone.
        EngineObject.DestroyImmediate(doomed);

        // Reaches just the pools that both outlive scenes and allow a return on a scene change.
        // KeptStays fails the second condition and Level the first.
        manager.ReturnAllDontDestroyOnSceneChangeObjectsToPools();
        Assert.False(kept.ActiveSelf);
        Assert.True(keptStays.ActiveSelf);
        Assert.True(level.ActiveSelf);

        manager.ReturnAllObjectsToPools();
        var pool = manager.poolTypeManagerDictionary["Level"];
        // Active objects go back first, waiting ones after them, and the record of the destroyed
        // object is dropped instead of becoming idle.
        Assert.Equal(new[] { level, waiting }, pool._idlePool.Select(r => r._object));
        Assert.Empty(pool._activePool);
        Assert.Empty(pool._waitingForActivationPool);
        // The full return ignores the scene-change setting that spared this object before.
        Assert.False(keptStays.ActiveSelf);
    }

    [Fact]
    public void ClearingDestroysEveryObjectWhateverItsState()
    {
        Declare("Marker", marker, preSpawn: 3);
        var manager = CreateManager();
        var active = manager.GetPooledObject("Marker")!;
        var waiting = manager.GetPooledObject("Marker", new PoolObjectSettings { appearanceTime = 1f })!;
        // Waiting objects count towards the total as well: 3 - 1 active - 1 waiting leaves one
        // idle object, which is why Single() holds on the next line.
        manager.PreSpawnPooledObjectsInAManager("Marker");
        var idle = manager.poolTypeManagerDictionary["Marker"]._idlePool.Single()._object!;

        manager.ClearAllPools();
        host.Frame();

        Assert.All(new[] { active, waiting, idle }, go => Assert.False(EngineObject.IsAlive(go)));
        Assert.Equal(0, manager.poolTypeManagerDictionary["Marker"].TotalCount);
    }

    [Fact]
    public void ASecondManagerIsDestroyedSilentlyAndARootManagerIsKeptAcrossLoads()
    {
        Declare("Marker", marker);
        var manager = CreateManager();
        var duplicate = CreateManager();
        host.Frame();

        Assert.Same(manager, PoolManager.Instance);
        Assert.False(EngineObject.IsAlive(duplicate));
        // The refused manager reads no prefabs, so no second set of pools comes into being.
        Assert.Empty(duplicate.activePoolManagers);
        // The manager moves itself to the kept scene, without needing a KeepAcrossScenes
        // component.
        Assert.Equal(SceneRegistryKeptName, manager.GameObject.Scene.Name);
        // Unlike a duplicate MonoSingleton, which logs an error, a second pool manager goes
        // without a line.
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(PoolManager.UsageSavingStyle.SaveToFileInGameFolder)]
    [InlineData(PoolManager.UsageSavingStyle.EngineDebugLogs)]
    public void WithTrackingOffDestroyingTheManagerWritesAndLogsNothing(PoolManager.UsageSavingStyle saving)
    {
        Declare("Marker", marker, preSpawn: 1);
        // Sets both styles but not onlyShowUsageDataOnEditor, which TrackAll turns off; left as it
        // is, that flag keeps the report from being made.
        var manager = CreateManager(m =>
        {
            m.usageLoggingStyle = PoolManager.UsageLoggingStyle.LogAllUsageData;
            m.usageSavingStyle = saving;
        });
        manager.PreSpawnPooledObjectsInAManager("Marker");
        manager.GetPooledObject("Marker");

        EngineObject.DestroyImmediate(manager.GameObject);

        Assert.Empty(log.Entries);
        Assert.False(File.Exists(Path.Combine(reportFolder, PoolManager.UsageReportFileName)));
    }

    [Fact]
    public void TheFullUsageReportGoesToTheLogPoolByPool()
    {
        Declare("Marker", marker, preSpawn: 1);
        var manager = CreateManager(TrackAll);
        manager.PreSpawnPooledObjectsInAManager("Marker");
        // The first request takes the pre-spawned object and the second has to instantiate, which
        // gives the 1 extra and the highest amount of 2 in the report.
        manager.GetPooledObject("Marker");
        manager.GetPooledObject("Marker");
        // Opens a separate template pool. It has no pre-spawn amount, so its only object counts as
        // extra, and it is reported after the declared pool.
        manager.GetPooledObject(marker, new PoolObjectSettings());
        log.Clear();

        // The report is made when the manager is destroyed, so the log is cleared just before to
        // leave its lines alone.
        EngineObject.DestroyImmediate(manager.GameObject);

        Assert.Equal(
            new[]
            {
                "Printing full poolmanager usage stats below.",
                "Tracking for typename: Marker\nPrespawning object amount was set to: 1\nPrespawning on this pool was performed 1 time(s).\n"
                    + "Pool was cleared 0 time(s).\nHighest active amount in the pool at any time was: 2\n"
                    + "The Pool perfomed 1 extra instantiations during tracking period",
                "Tracking for prefab pool: Marker\nPrespawning object amount was set to: 0\nPrespawning on this pool was performed 0 time(s).\n"
                    + "Pool was cleared 0 time(s).\nHighest active amount in the pool at any time was: 1\n"
                    + "The Pool perfomed 1 extra instantiations during tracking period",
            },
            log.Texts(LogLevel.Info));
    }

    [Fact]
    public void TheWarningsReportNamesOveruseGrowthAndUnusedPools()
    {
        Declare("Unused", marker, preSpawn: 2, path: "PooledPrefabs/A");
        // In the same state as Unused, but logNotBeingUsed is off, so it must not appear among the
        // warnings.
        Declare("Quiet", marker, preSpawn: 2, path: "PooledPrefabs/B", logNotBeingUsed: false);
        Declare("Fixed", marker, preSpawn: 1, grow: false, path: "PooledPrefabs/C");
        Declare("Grows", marker, path: "PooledPrefabs/D");
        var manager = CreateManager(m =>
        {
            TrackAll(m);
            m.usageLoggingStyle = PoolManager.UsageLoggingStyle.LogOnlyWarnings;
        });
        manager.PreSpawnPooledObjectsInAManager("Unused");
        manager.PreSpawnPooledObjectsInAManager("Quiet");
        manager.GetPooledObject("Grows");
        manager.GetPooledObject("Grows");
        // The folder name matters only while prefabs are read at start-up; changing it later
        // leaves the pools as they are.
        manager.PoolPrefabFolderName = "unused after start";

        // A pool that may not grow but was declared smaller than it was later made.
        var fixedPool = manager.poolTypeManagerDictionary["Fixed"];
        // Raises the amount from 1 to 2 so that two objects can be active in a pool that may not
        // grow. The report still measures against the 1 declared at start: 2 - 1 = 1 over.
        fixedPool.poolPrefabToUse!.objectsToPreSpawn = 2;
        fixedPool.PreSpawn();
        manager.GetPooledObject("Fixed");
        manager.GetPooledObject("Fixed");
        log.Clear();

        EngineObject.DestroyImmediate(manager.GameObject);

        Assert.Equal(new[] { "Printing warnings from poolmanager usage stats below." }, log.Texts(LogLevel.Info));
        Assert.Equal(
            new[]
            {
                "Warning for: Unused: the pool was prespawned but never used.",
                "Warning for: Fixed: there were not enough objects in the pool to match needs. Went over by: 1",
                "Warning for: Grows: there were this many extra instantiations in the pool: 2",
            },
            log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void TheUsageReportCanBeSavedToThePersistentDataFolder()
    {
        Declare("Marker", marker);
        var manager = CreateManager(m =>
        {
            TrackAll(m);
            m.usageSavingStyle = PoolManager.UsageSavingStyle.SaveToFileInGameFolder;
        });
        manager.GetPooledObject("Marker");
        var path = Path.Combine(reportFolder, PoolManager.UsageReportFileName);
        Directory.CreateDirectory(reportFolder);
        // The old text has to vanish entirely; writing over it without truncating could leave its
        // tail behind a shorter report.
        File.WriteAllText(path, "an older and much longer report that must not survive");
        log.Clear();

        EngineObject.DestroyImmediate(manager.GameObject);

        // In the file the heading and each pool's block are followed by an empty line, and line
        // ends are plain \n on every platform.
        Assert.Equal(
            "Printing full poolmanager usage stats below.\n\n"
            + "Tracking for typename: Marker\nPrespawning object amount was set to: 0\nPrespawning on this pool was performed 0 time(s).\n"
            + "Pool was cleared 0 time(s).\nHighest active amount in the pool at any time was: 1\n"
            + "The Pool perfomed 1 extra instantiations during tracking period\n\n",
            File.ReadAllText(path));
        // With saving to a file the report itself stays out of the log, which gets one line with
        // the full path.
        Assert.Equal(new[] { "Saved pool manager stats to: " + Path.GetFullPath(path) }, log.Texts(LogLevel.Info));
    }

    [Fact]
    public void AReportThatCannotBeSavedLogsTheFailure()
    {
        Directory.CreateDirectory(reportFolder);
        var blocker = Path.Combine(reportFolder, "file-in-the-way");
        File.WriteAllText(blocker, "x");
        // A data path that names an existing file cannot hold other files, so saving fails for
        // sure without touching permissions.
        GamePaths.PersistentDataPath = blocker;
        Declare("Marker", marker);
        var manager = CreateManager(m =>
        {
            TrackAll(m);
            m.usageSavingStyle = PoolManager.UsageSavingStyle.SaveToFileInGameFolder;
        });
        manager.GetPooledObject("Marker");

        EngineObject.DestroyImmediate(manager.GameObject);

        // The failure ends in one error line and does not escape as an exception from the
        // destruction.
        Assert.Equal(new[] { "Poolmanager failed to save report!" }, log.Texts(LogLevel.Error));
    }

    [Fact]
    public void ASteadyFrameAndAWarmGetAndReturnAllocateNothing()
    {
        // The probe journals with strings, so this pool uses a quiet template.
        var quiet = new ObjectTemplate("Quiet", root => new GameObject("Child").Transform.SetParent(root.Transform, keepWorld: false));
        Declare("Marker", quiet);
        var manager = CreateManager();
        var settings = new PoolObjectSettings();
        // Four objects stay waiting for 100 s, so each measured frame has pending records to
        // check. The loop covers just 25 s, so none of them appears meanwhile.
        for (var i = 0; i < 4; i++)
        {
            manager.GetPooledObject("Marker", new PoolObjectSettings { appearanceTime = 100f });
        }

        // Makes the one object that the loop goes on reusing; the frames after it let first-use
        // allocations happen before the reading.
        var warm = manager.GetPooledObject("Marker", settings)!;
        host.Frames(3);
        manager.ReturnObjectToPool("Marker", warm);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            var go = manager.GetPooledObject("Marker", settings);
            manager.ReturnObjectToPool("Marker", go);
            host.Frame();
        }

        // The total over 100 rounds must be zero, so even an allocation that happens once in a
        // while is caught.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private const string SceneRegistryKeptName = SceneRegistry.KeptSceneName;

    /// <summary>
    /// Turns on full tracking to the log. It is passed to CreateManager as the configure step, so
    /// the values are in place before the manager starts.
    /// </summary>
    private static void TrackAll(PoolManager manager)
    {
        manager.onlyShowUsageDataOnEditor = false;
        manager.usageLoggingStyle = PoolManager.UsageLoggingStyle.LogAllUsageData;
        manager.usageSavingStyle = PoolManager.UsageSavingStyle.EngineDebugLogs;
    }

    /// <summary>A value unlike the default and unlike every other field's; a new kind of field must be added here.</summary>
    private static object DistinctValue(Type type, int i) => type switch
    {
        _ when type == typeof(float) => i + 1.5f,
        _ when type == typeof(bool) => true,
        _ when type == typeof(string) => "value" + i,
        _ when type == typeof(Vector3) => new Vector3(i + 1, i + 2, i + 3),
        _ when type == typeof(Quaternion) => new Quaternion(i + 1, i + 2, i + 3, i + 4),
        _ when type == typeof(ForceMode) => ForceMode.VelocityChange,
        _ when type == typeof(GameObject) => new GameObject("Parent" + i),
        _ when type == typeof(Action) => new Action(() => { }),
        _ => throw new InvalidOperationException("No test value for a field of type " + type),
    };

    /// <summary>
    /// Allows for rounding, since a rotated position goes through float sines and cosines and
    /// rarely comes out exact.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Registers a pool prefab for the next manager, so it must be called before CreateManager.
    /// Give a path when two prefabs share an identifier or when one should lie outside the pool
    /// folder; otherwise the path follows from the identifier.
    /// </summary>
    private static void Declare(
        string identifier,
        ObjectTemplate template,
        int preSpawn = 0,
        bool grow = true,
        bool keepAlive = false,
        bool returnOnSceneChange = true,
        bool logNotBeingUsed = true,
        List<string>? groups = null,
        string? path = null)
    {
        PackagedResources.Register(path ?? "PooledPrefabs/" + identifier, new PoolPrefab
        {
            identifier = identifier,
            prefab = template,
            objectsToPreSpawn = preSpawn,
            instantiateNewObjectsWhenNeeded = grow,
            keepObjectsAliveThroughSceneChanges = keepAlive,
            returnObjectsToPoolOnSceneChangeCall = returnOnSceneChange,
            logNotBeingUsed = logNotBeingUsed,
            groupIdentifiers = groups ?? new List<string>(),
        });
    }

    /// <summary>
    /// Runs configure while construction is still held open, so the manager's creation step already
    /// sees those settings. The block closes on return, before the caller gets the manager, so its
    /// pools are ready by then.
    /// </summary>
    private PoolManager CreateManager(Action<PoolManager>? configure = null)
    {
        using (host.World.BeginConstruction())
        {
            var manager = new GameObject("PoolManager").AddComponent<PoolManager>();
            configure?.Invoke(manager);
            return manager;
        }
    }
}
