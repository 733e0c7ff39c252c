using BenchmarkDotNet.Attributes;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Bench;

/// <summary>
/// The whole game headless, booted from the shipped data with a returning player's store.
/// <see cref="MatchFrame"/> is one frame (one physics step and the frame around it) of a rally in
/// steady play: the opponent's ball in flight towards the human, who has planned its approach,
/// the opponent moving about, the camera following. The flight is wound back before it lands so
/// every frame is alike; it must not allocate. The whole match is in <see cref="WholeMatchBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MatchSimulationBenchmarks
{
    private const int Level = 3;

    private static ScratchDataFolder? scratch;

    private HeadlessHost host = null!;
    private Ball ball = null!;

    [GlobalSetup(Target = nameof(MatchFrame))]
    public void SetupSteadyPlay()
    {
        host = BootToLevel(seed: 5);
        var match = (VolleyBallMatchController)MatchManager.Instance!.CurrentMatch!;
        ball = match.CurrentBall!;

        // The opponent serves straight away; the rally runs until its flight is under way.
        match.ChangeSendingSide(TeamSide.SideCodes.SIDE2);
        match.ChangeState(match.ServeState);
        if (!host.RunUntil(() => match.CurrentState == match.PlayState && ball.trajectoryPointIndex > 10, 10f))
        {
            throw new InvalidOperationException("The opponent did not serve");
        }

        // Warm every list, pool and ring in the loop before measuring.
        for (var i = 0; i < 2000; i++)
        {
            MatchFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => TearDown();

    [Benchmark]
    public int MatchFrame()
    {
        var points = ball.trajectory!.trajectoryPoints;
        if (ball.trajectoryPointIndex >= points.Count - 5)
        {
            ball.trajectoryPointIndex = 5;
        }

        host.Frame();
        return ball.trajectoryPointIndex;
    }

    internal static HeadlessHost BootToLevel(int seed)
    {
        TearDown();
        var game = new HeadlessHost(seed) { FrameTime = Time.FixedDeltaTime };

        // The run's leaderboard and analytics files go to a scratch folder, never the player's.
        scratch = new ScratchDataFolder();
        GamePaths.PersistentDataPath = scratch.Path;
        var dataRoot = FindDataRoot();
        GameBoot.Start(dataRoot, ReturningPlayer(), () =>
        {
            // The player templates are named by the data; reading it again resolves them.
            PlayerObjectTemplates.Register();
            GameDataLoader.LoadAll(dataRoot);
            PoolPrefabLoader.Load(dataRoot);
        });
        game.Frames(2);
        GameManager.Instance!.LoadLevel(Level);
        if (!game.RunUntil(() => GameManager.Instance.CurrentState is GameManagerLevelState, 5f))
        {
            throw new InvalidOperationException("The level did not load");
        }

        return game;
    }

    private static PreferencesStore ReturningPlayer()
    {
        var store = PreferencesStore.InMemory();
        var save = new SaveData { userName = "Bench", acceptedDataCollection = true, unlockedLevelLimit = 8 };
        XMLManager.SaveToPlayerPrefs(new PreferencesKeyValueStore(store), save, DataManager.saveDataKey);
        store.SetInt(GameManagerDataCollectionState.notificationsEnabledKey, 1);
        return store;
    }

    internal static void TearDown()
    {
        World.Reset();
        MessageSystem.CleanUp();
        PackagedResources.Clear();
        DataManager.Store = null;
        scratch?.Dispose();
        scratch = null;
    }

    private static string FindDataRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "data");
            if (File.Exists(Path.Combine(dir.FullName, "OstrelVolley.slnx")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return GamePaths.DefaultDataRoot();
    }

    /// <summary>Serves and returns with straight forward swipes through the pointer, as late as a player would.</summary>
    internal sealed class SwipeDriver
    {
        private readonly HeadlessHost game;
        private readonly Queue<Vector2> moves = new();
        private object? lastState;
        private bool swiped;

        public SwipeDriver(HeadlessHost game) => this.game = game;

        public void Frame()
        {
            var match = MatchManager.Instance?.CurrentMatch;
            if (moves.Count == 0 && match?.Side1Player is HumanPlayer human && match.Level?.matchCamera?.mainCamera is { } camera && match.CurrentBall is { } current)
            {
                if (!ReferenceEquals(human.CurrentState, lastState))
                {
                    lastState = human.CurrentState;
                    swiped = false;
                }

                var from = human.CharacterPosition;
                var near = Vector3.DistanceSquared(current.Transform.Position, from) < 12f;
                if (!swiped && (human.CurrentState is HumanPlayer_ServeState || (human.CurrentState is HumanPlayer_ReceivingState && near)))
                {
                    swiped = true;
                    var start = camera.WorldToScreenPoint(from);
                    var end = camera.WorldToScreenPoint(from + new Vector3(0f, 0f, 2.5f));
                    for (var i = 0; i <= 8; i++)
                    {
                        moves.Enqueue(Vector2.Lerp(new Vector2(start.X, start.Y), new Vector2(end.X, end.Y), i / 8f));
                    }
                }
            }

            if (moves.Count > 0)
            {
                var point = moves.Dequeue();
                Apply(game.Input, point, first: !game.Input.PointerHeld, last: moves.Count == 0);
            }

            game.Frame();
        }

        private static void Apply(InputState input, Vector2 point, bool first, bool last)
        {
            if (first)
            {
                input.PressPointer(point);
            }
            else if (last)
            {
                input.ReleasePointer(point);
            }
            else
            {
                input.MovePointer(point);
            }
        }
    }
}
