using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Input;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Players;

/// <summary>
/// Keyboard and gamepad play for the human player, turned into what the touch reader gives:
/// WASD, the arrows, the d-pad or the left stick run (the player's states take the moves as
/// they take taps), Shift or a shoulder button dashes, and a shot is a swipe the controls make
/// up: held Space (or the pad's bottom button) charges it while the direction keys aim it
/// (left and right across, up long, down short), or a flick of the right stick aims it and its
/// quickness sets the pace. The swipe runs through the same shot rules, landing preview and
/// queueing as a finger's. Up the screen is towards the other court (the camera never turns).
/// </summary>
public sealed class KeyboardPadControls
{
    /// <summary>How far ahead of the character a held direction sends it; renewed while held.</summary>
    public const float MoveLookAhead = 1.5f;

    public const float MoveRefreshSeconds = 0.1f;

    public const float DashDistance = 4f;

    /// <summary>Seconds of holding the shot key that reach the hardest shot.</summary>
    public const float FullChargeSeconds = 0.6f;

    /// <summary>How far a held sideways key turns the shot from straight ahead (x per unit forward).</summary>
    public const float SidewaysAim = 0.6f;

    public const float StickDeadZone = 0.3f;

    /// <summary>A right-stick push past this starts a flick; back under the release it is the shot.</summary>
    public const float FlickStart = 0.55f;

    public const float FlickRelease = 0.25f;

    /// <summary>A flick this quick (start to its furthest point) is the hardest shot; this slow, the softest.</summary>
    public const float QuickestFlickSeconds = 0.04f;

    public const float SlowestFlickSeconds = 0.35f;

    // The shot being aimed, refilled while the keys or the stick are held.
    private DragInput aim;
    private Vector3 lastMoveDirection;
    private float lastMoveTime = float.NegativeInfinity;
    private bool moving;
    private bool charging;
    private float chargeStart;
    private bool flicking;
    private float flickStart;
    private float flickPeakTime;
    private Vector2 flickPeak;

    /// <summary>A shot being aimed and not yet let go, as the touch reader's held drag; none otherwise.</summary>
    public DragInput? HeldDrag => charging || flicking ? aim : null;

    /// <summary>Reads this frame's keys and pad for <paramref name="player"/>; nothing while the game stands still.</summary>
    public void Update(HumanPlayer player, TouchInputSettings? settings, bool enabled)
    {
        if (!enabled || settings is null || Time.TimeScale <= 0f)
        {
            Cancel();
            return;
        }

        var now = Time.GameTime;
        var keys = KeyDirection();
        var shotKeyHeld = GameInput.GetKey(Key.Space) || GameInput.GetPadButton(PadButton.South);

        // While a shot is charged the direction keys aim it; the stick still runs.
        var run = StickDirection();
        if (!shotKeyHeld && !charging)
        {
            run += keys;
        }

        Run(player, run, now);

        if (GameInput.GetKeyDown(Key.Shift) || GameInput.GetPadButtonDown(PadButton.LeftShoulder) || GameInput.GetPadButtonDown(PadButton.RightShoulder))
        {
            var direction = run.LengthSquared() > 0f ? Vector3.Normalize(run) : Vector3.Zero;
            player.InputDash(player.CharacterPosition + (direction * DashDistance));
        }

        Charge(player, settings, keys, shotKeyHeld, now);
        Flick(player, settings, now);
    }

    /// <summary>Lets go of everything without playing it (the reader was switched off, the game paused).</summary>
    public void Cancel()
    {
        charging = false;
        flicking = false;
        moving = false;
    }

    private static Vector3 KeyDirection()
    {
        var x = Axis(GameInput.GetKey(Key.D) || GameInput.GetKey(Key.Right) || GameInput.GetPadButton(PadButton.DpadRight), GameInput.GetKey(Key.A) || GameInput.GetKey(Key.Left) || GameInput.GetPadButton(PadButton.DpadLeft));
        var z = Axis(GameInput.GetKey(Key.W) || GameInput.GetKey(Key.Up) || GameInput.GetPadButton(PadButton.DpadUp), GameInput.GetKey(Key.S) || GameInput.GetKey(Key.Down) || GameInput.GetPadButton(PadButton.DpadDown));
        return new Vector3(x, 0f, z);
    }

    private static Vector3 StickDirection()
    {
        var stick = new Vector2(GameInput.GetPadAxis(PadAxis.LeftX), GameInput.GetPadAxis(PadAxis.LeftY));
        return stick.Length() > StickDeadZone ? new Vector3(stick.X, 0f, stick.Y) : Vector3.Zero;
    }

    private static float Axis(bool positive, bool negative) => (positive ? 1f : 0f) - (negative ? 1f : 0f);

    private void Run(HumanPlayer player, Vector3 direction, float now)
    {
        if (direction.LengthSquared() <= 0f)
        {
            if (moving)
            {
                // Let go: stop where the character is.
                moving = false;
                player.InputMove(player.CharacterPosition);
            }

            return;
        }

        direction = Vector3.Normalize(direction);
        if (!moving || Vector3.DistanceSquared(direction, lastMoveDirection) > 1e-4f || now - lastMoveTime >= MoveRefreshSeconds)
        {
            moving = true;
            lastMoveDirection = direction;
            lastMoveTime = now;
            player.InputMove(player.CharacterPosition + (direction * MoveLookAhead));
        }
    }

    private void Charge(HumanPlayer player, TouchInputSettings settings, Vector3 keys, bool held, float now)
    {
        if (held && !charging && !flicking)
        {
            charging = true;
            chargeStart = now;
        }

        if (!charging)
        {
            return;
        }

        var power = Math.Clamp((now - chargeStart) / FullChargeSeconds, 0f, 1f);
        var depth = 0.5f + (0.5f * keys.Z);
        Fill(player, settings, new Vector3(keys.X * SidewaysAim, 0f, 1f), depth, power);
        if (held)
        {
            player.OnDragUpdate(aim);
            return;
        }

        charging = false;
        player.OnDragEnd(aim);
    }

    private void Flick(HumanPlayer player, TouchInputSettings settings, float now)
    {
        var stick = new Vector2(GameInput.GetPadAxis(PadAxis.RightX), GameInput.GetPadAxis(PadAxis.RightY));
        var size = stick.Length();
        if (!flicking)
        {
            if (charging || size < FlickStart)
            {
                return;
            }

            flicking = true;
            flickStart = now;
            flickPeakTime = now;
            flickPeak = stick;
        }

        if (size > flickPeak.Length())
        {
            flickPeak = stick;
            flickPeakTime = now;
        }

        var peak = flickPeak.Length() > 0f ? flickPeak / flickPeak.Length() : Vector2.UnitY;
        var quickness = 1f - Math.Clamp((flickPeakTime - flickStart - QuickestFlickSeconds) / (SlowestFlickSeconds - QuickestFlickSeconds), 0f, 1f);
        Fill(player, settings, new Vector3(peak.X, 0f, MathF.Max(peak.Y, 0f)), 0.5f + (0.5f * peak.Y), quickness);
        if (size >= FlickRelease)
        {
            player.OnDragUpdate(aim);
            return;
        }

        flicking = false;
        player.OnDragEnd(aim);
    }

    /// <summary>
    /// The swipe these controls stand for: from the character along the aim on the court, as
    /// long as <paramref name="depth"/> (0 just past the net, 1 the far end) asks, as fast as
    /// <paramref name="power"/> (0 the softest shot, 1 the hardest) asks.
    /// </summary>
    private void Fill(HumanPlayer player, TouchInputSettings settings, Vector3 direction, float depth, float power)
    {
        var forward = TeamSide.GetSideForward(player.side);
        if (direction.LengthSquared() <= 0f)
        {
            direction = Vector3.UnitZ;
        }

        // Aims are given as the human's side sees them; the other side looks the other way.
        direction = Vector3.Normalize(forward.Z < 0f ? new Vector3(-direction.X, 0f, -direction.Z) : direction);
        var length = settings.minSwipeLength + (Math.Clamp(depth, 0f, 1f) * (settings.maxSwipeLength - settings.minSwipeLength));
        var speed = settings.minSwipeSpeed + (power * (settings.maxSwipeSpeed - settings.minSwipeSpeed));
        var start = player.CharacterPosition;
        aim.worldStartPosition = start;
        aim.worldEndPosition = start + (direction * 3f);
        aim.canvasStartPosition = Vector2.Zero;
        aim.canvasEndPosition = new Vector2(0f, length);
        aim.length = length;
        aim.duration = speed > 0f ? length / speed : 0f;
    }
}
