using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Randomness;
using OstrelVolley.Engine.Rendering;

namespace OstrelVolley.Desktop;

/// <summary>
/// Keeps the development court moving: the ball flies in arcs from one player to a random spot
/// on the other half, the receiver runs there, and the sand puffs at every touch.
/// </summary>
public sealed class DevelopmentRally : Component
{
    private const float FlightSeconds = 1.7f;
    private const float ArcHeight = 4.2f;
    private const float HitHeight = 2.1f;
    private const float RunSpeed = 4.5f;

    private Vector3 from;
    private Vector3 to;
    private float flightTime;
    private bool towardsSide2 = true;

    public Transform? Ball { get; set; }

    public Transform? BallShadow { get; set; }

    public TrailRenderer? Trail { get; set; }

    public ParticleEffect? Puff { get; set; }

    public Transform? LandingRing { get; set; }

    public Transform? Player1 { get; set; }

    public Transform? Player2 { get; set; }

    protected override void Start()
    {
        if (Player1 is null)
        {
            return;
        }

        from = Player1.Position + new Vector3(0f, HitHeight, 0.4f);
        to = PickTarget(towardsSide2);
    }

    protected override void Update()
    {
        if (Ball is null || Player1 is null || Player2 is null)
        {
            return;
        }

        flightTime += Time.DeltaTime;
        if (flightTime >= FlightSeconds)
        {
            // The receiver plays it back: a new flight from where the ball is now.
            flightTime -= FlightSeconds;
            towardsSide2 = !towardsSide2;
            from = to;
            to = PickTarget(towardsSide2);
            if (Puff is not null)
            {
                Puff.Transform.Position = new Vector3(from.X, 0.05f, from.Z);
                Puff.Stop(clear: false);
                Puff.Play();
            }
        }

        var t = flightTime / FlightSeconds;
        var position = Vector3.Lerp(from, to, t);
        position.Y += ArcHeight * 4f * t * (1f - t);
        Ball.Position = position;

        if (BallShadow is not null)
        {
            BallShadow.Position = new Vector3(position.X, 0.02f, position.Z);
            var scale = Math.Clamp(1.4f - position.Y * 0.12f, 0.5f, 1.4f);
            BallShadow.LocalScale = new Vector3(scale, 1f, scale);
        }

        if (LandingRing is not null)
        {
            LandingRing.Position = new Vector3(to.X, 0f, to.Z);
        }

        // The receiver runs under the ball's end point; the hitter drifts back to the middle.
        var receiver = towardsSide2 ? Player2 : Player1;
        var hitter = towardsSide2 ? Player1 : Player2;
        Run(receiver, new Vector3(to.X, 0f, to.Z - (towardsSide2 ? 0.4f : -0.4f)));
        Run(hitter, new Vector3(0f, 0f, towardsSide2 ? -5.5f : 5.5f));
    }

    private static Vector3 PickTarget(bool side2)
    {
        var x = GameRandom.Range(-3f, 3f);
        var z = GameRandom.Range(3f, 6.5f) * (side2 ? 1f : -1f);
        return new Vector3(x, HitHeight, z);
    }

    private static void Run(Transform player, Vector3 target)
    {
        var offset = target - player.Position;
        offset.Y = 0f;
        var step = RunSpeed * Time.DeltaTime;
        var distance = offset.Length();
        player.Position = distance <= step || distance < 1e-5f ? new Vector3(target.X, 0f, target.Z) : player.Position + offset / distance * step;
    }
}
