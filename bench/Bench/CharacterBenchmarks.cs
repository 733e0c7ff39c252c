/*
 * Measures one simulated step of a single character, driven directly rather than through the
 * host's frame loop. Setup builds the character, keeps references to its motor, controller, jump
 * and animator, and hooks two callbacks that restart the work: reaching a point sends it to the
 * other, and landing starts the next jump. RunningStep then advances those parts by hand, and
 * position, jump and animation state carry over from one call to the next.
 */
using BenchmarkDotNet.Attributes;
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Motor;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Bench;

/// <summary>
/// One physics step of a character running between two far points while it jumps over and
/// over: the motor with its controller, the jump and the animation update. It must not allocate.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CharacterBenchmarks
{
    private const float Step = 0.02f;

    private static readonly Vector3 PointA = new(-4f, 0f, -8f);
    private static readonly Vector3 PointB = new(4f, 0f, -1f);

    private HeadlessHost host = null!;
    private KinematicCharacterMotor motor = null!;
    private CharacterMotorController controller = null!;
    private LerpJumping jumping = null!;
    private CharacterAnimator characterAnimator = null!;
    private Animator animator = null!;
    private bool towardsB;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var character = PlayerTemplates.BaseCharacter.Instantiate().GetComponent<Character>()!;
        character.characterData = new CharacterData
        {
            identifier = "c1",
            displayName = "c1",
            height = 1.8f,
            properties = new CharacterProperties { moveSpeed = 8f, dashSpeed = 16f, reach = 1f, accuracy = 0.8f, power = 1f, maxjumpHeight = 1.2f },
        };
        character.SetModel(PlayerTemplates.CharacterModels[0]);
        host.Frame();

        motor = character.GetComponent<KinematicCharacterMotor>()!;
        controller = character.motorController!;
        controller.moveSpeed = 8f;
        controller.dashSpeed = 16f;
        jumping = character.lerpJumping!;
        characterAnimator = character.CharacterModel!.characterAnimator!;
        animator = characterAnimator.animator!;

        // Both handlers keep the load going; without them later steps would time a character that
        // has arrived and landed.
        controller.OnTargetReached += _ => RunToOtherPoint();
        jumping.OnLanded += () => jumping.Jump(1f, 30f, 0f);
        RunToOtherPoint();
        jumping.Jump(1f, 30f, 0f);

        // Warm every state and dictionary entry before measuring.
        for (var i = 0; i < 500; i++)
        {
            // 500 steps of 0.02 make 10 simulated seconds; the points lie about 10.6 apart, so at
            // a steady speed of 8 a leg takes about 1.3 seconds and the warm-up includes several
            // turns.
            RunningStep();
        }
    }

    [Benchmark]
    public void RunningStep()
    {
        motor.Simulate(Step);
        jumping.UpdateJump(Step);
        characterAnimator.UpdateMovementValues();
        animator.Advance(Step);
    }

    private void RunToOtherPoint()
    {
        // Flipped before use, so the first call, from Setup, heads for PointB.
        towardsB = !towardsB;
        controller.MoveToDestination(towardsB ? PointB : PointA);
    }
}
