using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Devtools;

/// <summary>
/// Plays the human side of a match through the screen, as a person would: pointer presses,
/// moves and releases fed into the input before each frame and read by the game's own touch
/// reader, so it drives the desktop's benchmark and the headless whole-match tests alike. It
/// serves with a forward swipe; when the ball comes it taps (or double-taps to dash) towards
/// where it lands unless the player is already on the way, and swipes forward once the ball is
/// close. Its aims come from a seeded random source of its own, so the game's random numbers
/// stay the game's. Gestures wait in a fixed ring, so playing allocates nothing.
/// </summary>
public sealed class ScriptedTouchPlayer
{
    /// <summary>Ball distance (floor plane) at which the swipe starts.</summary>
    public const float SwipeDistance = 3.5f;

    public const float ReactionSeconds = 0.35f;

    public const float AimSpread = 0.35f;

    /// <summary>Swipe lengths in canvas units: from mid-court to near the opponent's baseline with the shipped touch settings.</summary>
    public const float MinSwipeLength = 200f;

    public const float MaxSwipeLength = 420f;

    private readonly GestureQueue plan = new(64);
    private readonly Random random;
    private object? lastState;
    private bool swiped;
    private bool tapped;
    private float phaseStart;
    private Vector3? pendingTap;

    public ScriptedTouchPlayer(int seed) => random = new Random(seed);

    public int Swipes { get; private set; }

    public int Taps { get; private set; }

    /// <summary>Taps the court spot as soon as nothing else is planned, as a player taps where the tutorial's hand points.</summary>
    public void TapSoon(Vector3 worldPoint) => pendingTap = worldPoint;

    /// <summary>Decides this frame's pointer input and writes it into the input state; call it before the frame runs.</summary>
    public void BeforeFrame(InputState input, AbstractMatchController? match)
    {
        if (match is not null && match.Side1Player is HumanPlayer human)
        {
            Think(match, human, Time.GameTime);
        }

        if (plan.TryTake(out var gesture))
        {
            switch (gesture.Kind)
            {
                case GestureKind.Press:
                    input.MovePointer(gesture.Point);
                    input.PressPointer(gesture.Point);
                    break;
                case GestureKind.Move:
                    input.MovePointer(gesture.Point);
                    break;
                default:
                    input.MovePointer(gesture.Point);
                    input.ReleasePointer(gesture.Point);
                    break;
            }
        }
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private void Think(AbstractMatchController match, HumanPlayer human, float gameTime)
    {
        var state = human.CurrentState;
        if (!ReferenceEquals(state, lastState))
        {
            lastState = state;
            swiped = false;
            tapped = false;
            phaseStart = gameTime;
        }

        var camera = match.Level?.matchCamera?.mainCamera;
        if (pendingTap is { } spot && plan.Count == 0 && camera is not null)
        {
            pendingTap = null;
            PlanTap(camera, spot, twice: false);
            return;
        }

        var ball = match.CurrentBall;
        if (plan.Count > 0 || camera is null || ball is null || gameTime - phaseStart < ReactionSeconds)
        {
            return;
        }

        if (state is HumanPlayer_ServeState && !swiped)
        {
            swiped = true;
            PlanSwipe(camera, human.CharacterPosition);
            return;
        }

        if (state is not HumanPlayer_ReceivingState receiving || ball.trajectory is null)
        {
            return;
        }

        var approach = receiving.ApproachData;
        if (!tapped && !swiped)
        {
            tapped = true;
            if (approach is not { } plan)
            {
                PlanTap(camera, ball.trajectory.TargetPoint, twice: false);
                return;
            }

            if (!plan.canReachTargetInTime)
            {
                PlanTap(camera, plan.targetFloorPosition, twice: true);
                return;
            }
        }

        var ballPosition = ball.Transform.Position;
        var character = human.CharacterPosition;
        var dx = ballPosition.X - character.X;
        var dz = ballPosition.Z - character.Z;
        if (!swiped && ballPosition.Z < 0.5f && (dx * dx) + (dz * dz) < SwipeDistance * SwipeDistance)
        {
            swiped = true;
            PlanSwipe(camera, character);
        }
    }

    private void PlanTap(Camera camera, Vector3 worldPoint, bool twice)
    {
        var pixel = Screen(camera, worldPoint);
        for (var i = 0; i < (twice ? 2 : 1); i++)
        {
            plan.Add(new Gesture(GestureKind.Press, pixel));
            plan.Add(new Gesture(GestureKind.Release, pixel));
            Taps++;
        }
    }

    /// <summary>A forward swipe starting under the character: its length sets the depth, its speed the pace.</summary>
    private void PlanSwipe(Camera camera, Vector3 from)
    {
        var sideways = (float)((random.NextDouble() * 2.0) - 1.0) * AimSpread;
        var direction = Vector3.Normalize(new Vector3(sideways, 0f, 1f));
        var start = Screen(camera, from);
        var towards = Screen(camera, from + (direction * 3f)) - start;
        if (towards.LengthSquared() < 1f)
        {
            return;
        }

        var pixelsPerUnit = GUIManager.Instance?.RootCanvas?.ScaleFactor ?? 1f;
        var length = MinSwipeLength + ((float)random.NextDouble() * (MaxSwipeLength - MinSwipeLength));
        var end = start + (Vector2.Normalize(towards) * length * pixelsPerUnit);
        var moves = 6 + random.Next(5);
        plan.Add(new Gesture(GestureKind.Press, start));
        for (var i = 1; i <= moves; i++)
        {
            plan.Add(new Gesture(GestureKind.Move, Vector2.Lerp(start, end, i / (float)moves)));
        }

        plan.Add(new Gesture(GestureKind.Release, end));
        Swipes++;
    }

    private enum GestureKind
    {
        Press,
        Move,
        Release,
    }

    private readonly record struct Gesture(GestureKind Kind, Vector2 Point);

    /// <summary>A first-in, first-out ring of gestures; full means the plan is dropped, not grown.</summary>
    private sealed class GestureQueue
    {
        private readonly Gesture[] items;
        private int head;

        public GestureQueue(int capacity) => items = new Gesture[capacity];

        public int Count { get; private set; }

        public void Add(Gesture gesture)
        {
            if (Count == items.Length)
            {
                return;
            }

            items[(head + Count) % items.Length] = gesture;
            Count++;
        }

        public bool TryTake(out Gesture gesture)
        {
            if (Count == 0)
            {
                gesture = default;
                return false;
            }

            gesture = items[head];
            head = (head + 1) % items.Length;
            Count--;
            return true;
        }
    }
}
