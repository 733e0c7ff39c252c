/*
 * Builds a small running match around one character, so that tests can give orders and read the
 * results from real components. The constructor resets the static services, creates the host,
 * registers templates and pools, adds the managers and the ball, and finally initialises the
 * character. That order matters, because later steps look up what earlier ones registered. Tests
 * put the ball in play with PlaceBall and read sounds back from the captured log. Dispose returns
 * the static services to a neutral state.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Players;

/// <summary>
/// The services a character talks to (data, match with a ball, sound with its log line per
/// effect, pools with the hit effect) and one character on the base body with model c1.
/// Shots fly at a base speed of 10 with a base arc of 2 whatever their length.
/// </summary>
public sealed class CharacterFixture : IDisposable
{
    /// <summary>
    /// Must match the start of the sound manager's log line exactly. If that text changes,
    /// SoundsPlayed finds nothing, and tests that expect silence would still pass.
    /// </summary>
    public const string SoundLogPrefix = "Trying to play normal sound: ";

    public CharacterFixture(int seed = 1, float frameTime = 0.02f, CharacterData? characterData = null)
    {
        // Messages and resources are static, so anything an earlier test left behind is dropped
        // before new objects register themselves.
        MessageSystem.Reset();
        PackagedResources.Clear();
        Host = new HeadlessHost(seed) { FrameTime = frameTime };
        Log.SetSinks(LogSink);

        PlayerTemplates.Register();
        HitEffect = new ObjectTemplate("HitEffect", go =>
        {
            go.AddComponent<PooledObject>();
            // The build callback runs for each instance made from the template, so the list grows
            // in creation order. An effect that the pool reuses does not add a second entry.
            HitEffects.Add(go);
        });
        PackagedResources.Register("PooledPrefabs/HitEffect", new PoolPrefab { identifier = "HitEffect", prefab = HitEffect });
        var landingSpot = new ObjectTemplate("BallLandingSpot", go => go.AddComponent<PooledObject>());
        PackagedResources.Register("PooledPrefabs/BallLandingSpot", new PoolPrefab { identifier = "BallLandingSpot", prefab = landingSpot });

        var services = new GameObject("Services");
        Data = services.AddComponent<DataManager>();
        // A flat curve takes shot length out of the sums. A hit with multiplier 1.2 and power 1.5
        // then flies at 10 × 1.2 × 1.5 = 18 over any distance in the curve's range.
        Data.ballSettings.ballDistanceCurveData.ballDistanceToSpeedCurve = AnimationCurve.Constant(0f, 100f, 10f);
        Data.ballSettings.ballDistanceCurveData.ballDistanceToHeightCurve = AnimationCurve.Constant(0f, 100f, 2f);
        // Models are stored under their template names, and the modelPrefabID in the character
        // data has to match one of them.
        foreach (var model in PlayerTemplates.CharacterModels)
        {
            Data.AddPrefab(model.Name, model);
        }

        Manager = services.AddComponent<MatchManager>();
        Pools = new GameObject("Pools").AddComponent<PoolManager>();
        Sound = new GameObject("Sound").AddComponent<SoundEffectManager>();
        // SoundsPlayed depends on this flag, because the effects are observed only through the
        // debug lines it turns on.
        Sound.enableDebugLogging = true;

        var controllerObject = new GameObject("Match");
        Match = controllerObject.AddComponent<VolleyBallMatchController>();
        Manager.CurrentMatch = Match;
        GameObject ballObject;
        // The ball gets its landing spot pool inside the construction scope, so the reference is
        // in place before the scope closes.
        using (World.Current.BeginConstruction())
        {
            ballObject = new GameObject("Ball");
            Ball = ballObject.AddComponent<Ball>();
            Ball.landingSpotPoolPrefab = new PoolPrefab { identifier = "BallLandingSpot" };
        }

        Match.currentBall = Ball;
        // The ball starts inactive, and PlaceBall or a hit activates it.
        ballObject.SetActive(false);

        CharacterData = characterData ?? Sample();
        Character = PlayerTemplates.BaseCharacter.Instantiate().GetComponent<Character>()!;
        Character.Initialize(CharacterData);
        Host.Frame();
        // Setup writes log lines of its own. Clearing them last lets a test treat each entry as
        // the result of its own actions.
        LogSink.Clear();
    }

    public HeadlessHost Host { get; }

    public CapturingLogSink LogSink { get; } = new();

    public DataManager Data { get; }

    public MatchManager Manager { get; }

    public PoolManager Pools { get; }

    public SoundEffectManager Sound { get; }

    public VolleyBallMatchController Match { get; }

    public Ball Ball { get; }

    public ObjectTemplate HitEffect { get; }

    /// <summary>Every hit effect the pool has made.</summary>
    public List<GameObject> HitEffects { get; } = new();

    public CharacterData CharacterData { get; }

    public Character Character { get; }

    public CharacterMotorController Controller => Character.motorController!;

    public LerpJumping Jumping => Character.lerpJumping!;

    public CharacterAnimator Animator => Character.CharacterModel!.characterAnimator!;

    /// <summary>The effects played since the log was last cleared, in order.</summary>
    public List<string> SoundsPlayed => LogSink.Entries
        .Where(e => e.Text.StartsWith(SoundLogPrefix, StringComparison.Ordinal))
        .Select(e => e.Text[SoundLogPrefix.Length..])
        .ToList();

    /// <summary>
    /// Returns a new object on each call, so a test can change its accuracy or colour without
    /// affecting another character's data.
    /// </summary>
    public static CharacterData Sample() => new()
    {
        identifier = "c1",
        displayName = "Rika",
        height = 1.8f,
        modelPrefabID = "CharacterModel_c1",
        useCharacterColor = true,
        color = new Color(0.1f, 0.2f, 0.9f),
        properties = new CharacterProperties { moveSpeed = 8f, dashSpeed = 16f, reach = 1f, accuracy = 0.75f, power = 1.5f, maxjumpHeight = 1.2f },
        sounds = new CharacterSounds { hit_SoundBankID = "c1_hit", jump_SoundBankID = "c1_jump", defeat_SoundBankID = "c1_defeat" },
    };

    /// <summary>Puts the ball in play at a world position.</summary>
    public void PlaceBall(Vector3 position)
    {
        Ball.GameObject.SetActive(true);
        // Dropping the old flight path lets a test take a non-null trajectory as proof of a new
        // hit.
        Ball.trajectory = null;
        Ball.Transform.Position = position;
    }

    public void Dispose()
    {
        World.Reset();
        MessageSystem.Reset();
        PackagedResources.Clear();
        // The sinks are static too. Restoring the console sink stops later tests from writing into
        // this fixture's log.
        Log.SetSinks(new ConsoleLogSink());
    }
}
