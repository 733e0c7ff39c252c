using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Players;

/// <summary>
/// The common base of every player on the court: its side, score and movement bounds, and the
/// phase calls through which the match drives it.
/// </summary>
public abstract class AbstractPlayer : Component
{
    public enum PlayerType
    {
        HUMAN = 0,
        AI = 1,
        REMOTE = 2,
    }

    /// <summary>Set by the match controller before <see cref="Initialize"/>.</summary>
    public TeamSide.SideCodes side;

    public PlayerType type = PlayerType.HUMAN;

    /// <summary>Points won in the current match; the match controller raises it.</summary>
    public int score;

    /// <summary>Where the player may move during the current phase.</summary>
    public Bounds movementBounds;

    /// <summary>The pending delayed jump, if any.</summary>
    public Coroutine? jumpRoutine;

    public PlayerType Type => type;

    public int Score => score;

    public Bounds MovementBounds
    {
        get => movementBounds;
        set => movementBounds = value;
    }

    /// <summary>The court half this player was set up on.</summary>
    public CourtSideDataContainer? CourtSide { get; private set; }

    /// <summary>The character this player plays.</summary>
    public CharacterData? CharacterData { get; private set; }

    /// <summary>The body on the court that moves, is placed and is followed by the camera.</summary>
    public virtual Transform CharacterTransform => Transform;

    public Vector3 CharacterPosition => CharacterTransform.Position;

    public virtual void Initialize(CourtSideDataContainer courtSide, CharacterData? characterData)
    {
        CourtSide = courtSide;
        CharacterData = characterData;
    }

    public abstract void SetIntro();

    /// <summary>Cancels a jump still pending from the last rally.</summary>
    public virtual void SetServe() => StopPendingJump();

    public virtual void SetServeReceiving() => StopPendingJump();

    public abstract void SetSending();

    public abstract void SetReceiving();

    /// <summary>The ball's flight has changed: plan the approach again.</summary>
    public abstract void Refresh();

    public virtual void SetWin()
    {
    }

    public virtual void SetLose()
    {
    }

    /// <summary>Serves at the centre of the opposing court when the player has not served in time.</summary>
    public virtual void ForcedDefaultServe()
    {
    }

    public void AddScore(int amount) => score += amount;

    public virtual void SetPosition(Vector3 position) => CharacterTransform.Position = position;

    public virtual void SetRotation(Quaternion rotation) => CharacterTransform.Rotation = rotation;

    /// <summary>Places the character at the centre of the box.</summary>
    public void SetPositionWithinBounds(Bounds bounds) => SetPosition(bounds.Center);

    private void StopPendingJump()
    {
        if (jumpRoutine is not null)
        {
            StopCoroutine(jumpRoutine);
        }
    }
}
