/*
 * Builds the global state that ball flight tests need and tears it down again. The constructor
 * first clears static registries, then creates the host, then the data manager, templates and
 * pools, and finally subscribes to the ball messages. Tests obtain balls and obstacles from the
 * factory methods, run frames through the host and read the recorded messages in order. Much of
 * this state is static, so an instance must be disposed before another test relies on the
 * defaults.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Tests.Match;

/// <summary>
/// A world for flying real balls: one frame is exactly one physics step, a data manager with
/// floor factors (0.5, 0.8, 0.5), the match templates and their pools, and the ball messages
/// written down in order as "name" or "name:identifier".
/// </summary>
public sealed class BallWorld : IDisposable
{
    public static readonly BounceProperty FloorFactors = new(0.5f, 0.8f, 0.5f);

    public BallWorld(int seed = 7)
    {
        // Static state left by an earlier test is cleared before anything here registers with it.
        MessageSystem.Reset();
        PackagedResources.Clear();
        Layers.ResetToDefaults();
        // Making the frame time equal to the physics step lets a test count frames as steps.
        Host = new HeadlessHost(seed) { FrameTime = Time.FixedDeltaTime };
        Log.SetSinks(LogSink);
        GameLayers.Register();

        var services = new GameObject("Services");
        Data = services.AddComponent<DataManager>();
        // The floor factors are set here, before any test creates a ball.
        Data.ballSettings = new BallSettings { basicBounceProperties = FloorFactors };

        MatchTemplates.Register();
        // The pool data is read from the checkout's data folder, so the tests depend on that
        // folder being present.
        PoolPrefabLoader.Load(Path.Combine(RepositoryRoot(), "data"));
        Pools = services.AddComponent<PoolManager>();

        MessageSystem.AddListener<Ball>(MSMessages.ballFloorCollision, b => Messages.Add(MSMessages.ballFloorCollision));
        MessageSystem.AddListener<Ball, BallCollidable, RaycastHit>(MSMessages.ballCollidableCollision, (b, c, hit) =>
        {
            Messages.Add(MSMessages.ballCollidableCollision + ":" + c.identifier);
            // Overwritten by each collidable collision, so it belongs to the latest such message,
            // not to a floor hit.
            LastHit = hit;
        });
        MessageSystem.AddListener(MSMessages.ballSlowDownStarted, () => Messages.Add(MSMessages.ballSlowDownStarted));
        MessageSystem.AddListener(MSMessages.ballSlowDownEnded, () => Messages.Add(MSMessages.ballSlowDownEnded));
        MessageSystem.AddListener(MSMessages.ballSlowDownCanceled, () => Messages.Add(MSMessages.ballSlowDownCanceled));
    }

    public HeadlessHost Host { get; }

    public CapturingLogSink LogSink { get; } = new();

    public DataManager Data { get; }

    public PoolManager Pools { get; }

    public List<string> Messages { get; } = new();

    /// <summary>
    /// Keeps its default value until a collidable has been hit.
    /// </summary>
    public RaycastHit LastHit { get; private set; }

    /// <summary>The ball template's copy at the origin.</summary>
    public Ball TemplateBall() => MatchTemplates.Ball.Instantiate().GetComponent<Ball>()!;

    /// <summary>A ball with nothing around it but the solid layers of the template's.</summary>
    public static Ball BareBall(Vector3 position)
    {
        var go = new GameObject("Ball") { Layer = GameLayers.Ball };
        go.Transform.Position = position;
        var ball = go.AddComponent<Ball>();
        // This ball doesn't come from the template, so its solid mask has to be set by hand.
        ball.solidLayers = GameLayers.BallSolidMask;
        return ball;
    }

    /// <summary>A solid or trigger box carrying a collidable.</summary>
    public static BallCollidable Box(string identifier, Vector3 center, Vector3 size, int layer, bool trigger = false, BounceProperty? factors = null)
    {
        var go = new GameObject(identifier) { Layer = layer };
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        var collidable = go.AddComponent<BallCollidable>();
        collidable.identifier = identifier;
        collidable.myCollider = box;
        // Factors of 1 are neutral in a product, so a box without its own factors leaves
        // multiplied bounce values as they are.
        collidable.bounceProperties = factors ?? new BounceProperty(1f, 1f, 1f);
        return collidable;
    }

    public static string RepositoryRoot()
    {
        // Walks up from the test binaries until a folder contains the solution file, so the result
        // doesn't depend on the build output's depth or the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "OstrelVolley.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("The test is not running inside the checkout.");
    }

    public void Dispose()
    {
        World.Reset();
        MessageSystem.Reset();
        PackagedResources.Clear();
        Layers.ResetToDefaults();
        // The shot logging switch is static and would stay on for later tests if one of them had
        // set it.
        BallUtility.LogShotData = false;
        Log.SetSinks(new ConsoleLogSink());
    }
}
