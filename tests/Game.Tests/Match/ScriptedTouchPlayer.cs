using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Match;

/// <summary>
/// Plays the human side of a match the way a person would, only through the screen: pointer
/// presses, moves and releases injected into the host before each frame and read by the real
/// touch reader. It serves with a forward swipe; when the opponent's ball comes it taps (or
/// double-taps to dash) towards where the ball will come down if the player has no workable
/// approach of its own, and swipes forward once the ball is close. Its aim varies by a seeded
/// random source of its own, so the game's random stream stays the game's.
/// </summary>
public sealed class ScriptedTouchPlayer
{
    /// <summary>Horizontal distance of the ball at which the swipe starts.</summary>
    public const float SwipeDistance = 3.5f;

    private readonly HeadlessHost host;
    private readonly Random random;
    private readonly Queue<Action<Engine.Input.InputState>> plan = new();
    private object? lastState;
    private bool swipedThisPhase;
    private bool tappedThisPhase;
    private float phaseStart;

    public ScriptedTouchPlayer(HeadlessHost host, int seed)
    {
        this.host = host;
        random = new Random(seed);
    }

    /// <summary>Seconds between a phase starting and the first gesture.</summary>
    public float ReactionTime { get; set; } = 0.35f;

    /// <summary>Largest sideways part of a swipe's direction (forward is 1).</summary>
    public float AimSpread { get; set; } = 0.35f;

    /// <summary>Range of swipe lengths in canvas units: with the shipped settings, from the middle of the opponent's half to near its baseline.</summary>
    public float MinSwipeLength { get; set; } = 200f;

    public float MaxSwipeLength { get; set; } = 420f;

    public int Swipes { get; private set; }

    public int Taps { get; private set; }

    /// <summary>Decides and applies this frame's pointer input, then runs the frame.</summary>
    public void Frame(AbstractMatchController? match)
    {
        if (match is not null && match.Side1Player is HumanPlayer human)
        {
            Think(match, human);
        }

        if (plan.Count > 0)
        {
            plan.Dequeue()(host.Input);
        }

        host.Frame();
    }

    private void Think(AbstractMatchController match, HumanPlayer human)
    {
        var state = human.CurrentState;
        if (!ReferenceEquals(state, lastState))
        {
            lastState = state;
            swipedThisPhase = false;
            tappedThisPhase = false;
            phaseStart = Time.GameTime;
        }

        var camera = match.Level?.matchCamera?.mainCamera;
        var ball = match.CurrentBall;
        if (plan.Count > 0 || camera is null || ball is null || Time.GameTime - phaseStart < ReactionTime)
        {
            return;
        }

        if (state is HumanPlayer_ServeState && !swipedThisPhase)
        {
            swipedThisPhase = true;
            PlanSwipe(camera, human.CharacterPosition);
            return;
        }

        if (state is not HumanPlayer_ReceivingState receiving || ball.trajectory is null)
        {
            return;
        }

        var approach = receiving.ApproachData;
        if (!tappedThisPhase && !swipedThisPhase)
        {
            tappedThisPhase = true;
            if (approach is null)
            {
                PlanTap(camera, ball.trajectory.TargetPoint, twice: false);
                return;
            }

            if (!approach.canReachTargetInTime)
            {
                PlanTap(camera, approach.targetFloorPosition, twice: true);
                return;
            }
        }

        var ballPosition = ball.Transform.Position;
        var character = human.CharacterPosition;
        var dx = ballPosition.X - character.X;
        var dz = ballPosition.Z - character.Z;
        if (!swipedThisPhase && ballPosition.Z < 0.5f && dx * dx + dz * dz < SwipeDistance * SwipeDistance)
        {
            swipedThisPhase = true;
            PlanSwipe(camera, character);
        }
    }

    private void PlanTap(Camera camera, Vector3 worldPoint, bool twice)
    {
        var pixel = Screen(camera, worldPoint);
        Taps += twice ? 2 : 1;
        for (var i = 0; i < (twice ? 2 : 1); i++)
        {
            plan.Enqueue(input => input.PressPointer(pixel));
            plan.Enqueue(input => input.ReleasePointer(pixel));
        }
    }

    /// <summary>A forward swipe starting under the character: its length sets the depth, its speed the pace.</summary>
    private void PlanSwipe(Camera camera, Vector3 from)
    {
        Swipes++;
        var sideways = (float)(random.NextDouble() * 2.0 - 1.0) * AimSpread;
        var direction = Vector3.Normalize(new Vector3(sideways, 0f, 1f));
        var start = Screen(camera, from);
        var towards = Screen(camera, from + direction * 3f) - start;
        if (towards.LengthSquared() < 1f)
        {
            return;
        }

        // Canvas units are 1.5 pixels on the host's 1280-pixel-high screen.
        var lengthCanvas = MinSwipeLength + (float)random.NextDouble() * (MaxSwipeLength - MinSwipeLength);
        var end = start + Vector2.Normalize(towards) * (lengthCanvas / 1.5f);
        var moveFrames = 6 + random.Next(5);
        plan.Enqueue(input => input.PressPointer(start));
        for (var i = 1; i <= moveFrames; i++)
        {
            var point = Vector2.Lerp(start, end, i / (float)moveFrames);
            plan.Enqueue(input => input.MovePointer(point));
        }

        plan.Enqueue(input => input.ReleasePointer(end));
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
