using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Match;

/// <summary>
/// Owns one match: creates the two players and the ball, keeps the score and the serving side,
/// answers where the ball is relative to the court, and turns the match messages into calls.
/// </summary>
public abstract class AbstractMatchController : MatchComponent
{
    /// <summary>The pools a match uses (hit effects, landing and hit spots, tap markers).</summary>
    public const string MatchPoolGroup = "match";

    /// <summary>The points with which a player wins; a setting of the controller template.</summary>
    public int scoreToWin = 3;

    /// <summary>The side that serves, or that hit the ball last in a rally.</summary>
    public TeamSide.SideCodes sendingSide;

    /// <summary>Always the opposite of <see cref="sendingSide"/> once set.</summary>
    public TeamSide.SideCodes receivingSide;

    public TeamSide.SideCodes lastSideToScore;

    public LevelBehaviour? levelBehaviour;
    public AbstractPlayer? side1Player;
    public AbstractPlayer? side2Player;
    public Ball? currentBall;

    private Callback<Ball, AbstractPlayer>? onPlayerServedBall;
    private Callback<Ball, AbstractPlayer>? onPlayerHitBall;
    private Callback<Ball>? onBallHitFloor;
    private Callback<Ball, BallCollidable, RaycastHit>? onBallHitCollidable;

    public LevelBehaviour? Level => levelBehaviour;

    public AbstractPlayer? Side1Player => side1Player;

    public AbstractPlayer? Side2Player => side2Player;

    public Ball? CurrentBall => currentBall;

    protected CourtDataContainer? Court => levelBehaviour?.courtDataContainer;

    protected MatchCamera? Camera => levelBehaviour?.matchCamera;

    protected override void Awake()
    {
        // Lambdas call the overridable operations, so the concrete controller's versions run.
        onPlayerServedBall = (ball, player) => PlayerServedBall(ball, player);
        onPlayerHitBall = (ball, player) => PlayerHitBall(ball, player);
        onBallHitFloor = ball => BallHitFloor(ball);
        onBallHitCollidable = (ball, collidable, hit) => BallHitCollidable(ball, collidable, hit);
        MessageSystem.AddListener(MSMessages.playerServedBall, onPlayerServedBall);
        MessageSystem.AddListener(MSMessages.playerHitBall, onPlayerHitBall);
        MessageSystem.AddListener(MSMessages.ballFloorCollision, onBallHitFloor);
        MessageSystem.AddListener(MSMessages.ballCollidableCollision, onBallHitCollidable);
    }

    protected override void OnDestroy()
    {
        if (onPlayerServedBall is not null)
        {
            MessageSystem.RemoveListener(MSMessages.playerServedBall, onPlayerServedBall);
        }

        if (onPlayerHitBall is not null)
        {
            MessageSystem.RemoveListener(MSMessages.playerHitBall, onPlayerHitBall);
        }

        if (onBallHitFloor is not null)
        {
            MessageSystem.RemoveListener(MSMessages.ballFloorCollision, onBallHitFloor);
        }

        if (onBallHitCollidable is not null)
        {
            MessageSystem.RemoveListener(MSMessages.ballCollidableCollision, onBallHitCollidable);
        }
    }

    /// <summary>Creates both players on their halves and the (inactive) ball, and aims the camera.</summary>
    public virtual void InitializeMatch(PlayerData? side1PlayerData, PlayerData? side2PlayerData, ObjectTemplate? ballPrefab)
    {
        levelBehaviour = SceneManager.FindComponent<LevelBehaviour>();
        if (levelBehaviour is null)
        {
            Log.Error("Error initializing match: LevelBehaviour missing");
            return;
        }

        var court = levelBehaviour.courtDataContainer;
        if (court is null || court.side1Court is null || court.side2Court is null)
        {
            Log.Error("Error initializing match: court missing");
            return;
        }

        Context.Pools?.TopUpGroup(MatchPoolGroup);
        side1Player = CreatePlayer(side1PlayerData, court.side1Court);
        side2Player = CreatePlayer(side2PlayerData, court.side2Court);
        if (side1Player is null || side2Player is null)
        {
            // The match still sets up what it can; the missing side simply never plays.
            Log.Error("Error initializing match: player missing for " + (side1Player is null ? "SIDE1" : "SIDE2"));
        }

        currentBall = CreateBall(ballPrefab);
        currentBall?.GameObject.SetActive(false);

        var camera = levelBehaviour.matchCamera;
        if (camera is not null)
        {
            camera.Context = Context;
            camera.Initialize(court.side2Court.WorldSpaceCourtSideArea.Center);
            if (side1Player is not null)
            {
                camera.AddTransformToFollow(side1Player.CharacterTransform);
            }
        }
    }

    public abstract void StartMatch();

    public abstract void PlayerServedBall(Ball ball, AbstractPlayer player);

    /// <summary>
    /// The camera follows where the opponent's shot will land, and lets go of it once the human
    /// has played the ball.
    /// </summary>
    public virtual void PlayerHitBall(Ball ball, AbstractPlayer player)
    {
        var camera = Camera;
        if (camera is null)
        {
            return;
        }

        if (player.side != TeamSide.SideCodes.SIDE2)
        {
            camera.ClearPointFollows();
        }
        else if (ball.Trajectory is { } flight)
        {
            camera.AddPointToFollow(flight.TargetPoint);
        }
    }

    public abstract void PlayerScored(TeamSide.SideCodes side);

    public abstract void PlayerWon(TeamSide.SideCodes side);

    public abstract void BallHitFloor(Ball ball);

    public abstract void BallHitCollidable(Ball ball, BallCollidable ballCollidable, RaycastHit rayHit);

    public abstract void EndMatch();

    public AbstractPlayer? GetPlayer(TeamSide.SideCodes side) => side switch
    {
        TeamSide.SideCodes.SIDE2 => side2Player,
        TeamSide.SideCodes.SIDE1 => side1Player,
        _ => null,
    };

    /// <summary>The first player to reach scoreToWin wins; there is no margin rule.</summary>
    public bool IsMatchOver() => ReachedScoreToWin(side1Player) || ReachedScoreToWin(side2Player);

    /// <summary>Side 1 is asked first, so it wins when both are at or above the points to win.</summary>
    public AbstractPlayer? GetWinningPlayer()
    {
        if (ReachedScoreToWin(side1Player))
        {
            return side1Player;
        }

        return ReachedScoreToWin(side2Player) ? side2Player : null;
    }

    public void ChangeSendingSide(TeamSide.SideCodes side)
    {
        sendingSide = side;
        receivingSide = TeamSide.GetOppositeSide(side);
    }

    /// <summary>Puts the server and the receiver into their serve phases and lets go of the camera's points.</summary>
    public void ServeBall(TeamSide.SideCodes side)
    {
        ChangeSendingSide(side);
        if (TeamSide.IsRealSide(sendingSide))
        {
            GetPlayer(sendingSide)?.SetServe();
        }

        if (TeamSide.IsRealSide(receivingSide))
        {
            GetPlayer(receivingSide)?.SetServeReceiving();
        }

        Camera?.ClearPointFollows();
    }

    public void UpdatePlayerStates()
    {
        GetPlayer(sendingSide)?.SetSending();
        GetPlayer(receivingSide)?.SetReceiving();
    }

    /// <summary>
    /// Gives points to a side. Below scoreToWin the rally's phase decides what follows; at or
    /// above it the match manager completes the match.
    /// </summary>
    public void ChangeScore(TeamSide.SideCodes side, int amount)
    {
        lastSideToScore = side;
        var player = GetPlayer(side);
        if (player is null)
        {
            return;
        }

        player.AddScore(amount);
        MessageSystem.Broadcast(MSMessages.playerScored, player, player.score);
        if (player.score < scoreToWin)
        {
            PlayerScored(side);
            return;
        }

        var flow = Context.Flow;
        if (flow is null)
        {
            Log.Error("Cannot complete match: MatchManager missing");
            return;
        }

        flow.CompleteMatch(side);
    }

    /// <summary>A human heading for the ball makes it hang at that point; the computer's approach never does.</summary>
    public void PlayerHeadingToHitBall(AbstractPlayer player, int ballTrajectoryHitIndex)
    {
        if (player.type == AbstractPlayer.PlayerType.HUMAN && currentBall is not null)
        {
            currentBall.RequestSlowdownBall(ballTrajectoryHitIndex);
        }
    }

    public bool IsBallOnCourtSide(TeamSide.SideCodes side)
    {
        var court = Court;
        return court is not null && currentBall is not null && court.CheckIfPointOnCourtSide(currentBall.Transform.Position, side);
    }

    /// <summary>Strictly inside the court area of the side (side 2's for anything but SIDE1).</summary>
    public bool IsBallWithinCourtSide(TeamSide.SideCodes side)
    {
        var half = Court?.GetCourtSideDataContainer(side);
        return half is not null && currentBall is not null && half.CheckIfPointWithinCourtSideBounds(currentBall.Transform.Position);
    }

    /// <summary>Whether the ball's flight is aimed strictly inside the court area of the side.</summary>
    public bool IsBallGoingWithinCourtSide(TeamSide.SideCodes side)
    {
        var flight = currentBall?.Trajectory;
        if (flight is null)
        {
            return false;
        }

        var half = Court?.GetCourtSideDataContainer(side);
        return half is not null && half.CheckIfPointWithinCourtSideBounds(flight.TargetPoint);
    }

    public bool IsBallWithinCourt()
    {
        var court = Court;
        return court is not null && currentBall is not null && court.CheckIfWithinCourt(currentBall.Transform.Position);
    }

    /// <summary>A copy of the player template under this controller, on its half and set up with its character.</summary>
    protected AbstractPlayer? CreatePlayer(PlayerData? playerData, CourtSideDataContainer courtSide)
    {
        if (playerData?.playerPrefab is null)
        {
            return null;
        }

        var instance = playerData.playerPrefab.Instantiate(Transform);
        var player = instance.GetComponent<AbstractPlayer>();
        if (player is null)
        {
            Log.Error("Player template has no player: " + playerData.playerPrefab.Name);
            DestroyImmediate(instance);
            return null;
        }

        player.side = courtSide.side;
        player.Context = Context;
        player.Initialize(courtSide, playerData.characterData);
        return player;
    }

    /// <summary>A copy of the ball template at the scene root.</summary>
    protected Ball? CreateBall(ObjectTemplate? ballPrefab)
    {
        if (ballPrefab is null)
        {
            return null;
        }

        var instance = ballPrefab.Instantiate();
        var ball = instance.GetComponent<Ball>();
        if (ball is null)
        {
            Log.Error("Ball template has no ball: " + ballPrefab.Name);
            DestroyImmediate(instance);
        }
        else
        {
            ball.Context = Context;
        }

        return ball;
    }

    private bool ReachedScoreToWin(AbstractPlayer? player) => player is not null && player.score >= scoreToWin;
}
