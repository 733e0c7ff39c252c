/*
 * Pairs a table of captioned pose setters with character models by index. Boot has Build create
 * the scene and one model per table entry, applies entry i to animator i, then subscribes the
 * frame-time label and DrawCaptions to the overlay. The setters change animator parameters
 * directly or go through Hold, Hit and End, which also start a state. Build and DrawCaptions
 * compute the same grid separately, so a change to one layout must be made in the other or
 * captions drift from their models.
 */
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Desktop;

/// <summary>
/// A line-up of the game's character models, each held in one pose, with a caption under it:
/// standing, running, dashing, jumping, falling, the swings left, right and overhead (at the
/// moment of contact), the win and lose poses and the result wave. Shown by --dev-poses to check
/// the pose step by eye.
/// </summary>
public static class DevelopmentPoses
{
    /// <summary>
    /// An entry's index fixes its grid cell and its model, so reordering entries moves them on
    /// screen. Fourteen entries fill two rows of seven; a fifteenth would start a third row at z =
    /// 9.
    /// </summary>
    private static readonly (string Caption, Action<Animator> Set)[] Poses =
    [
        ("stand", _ => { }),
        ("run", a => a.SetFloat(CharacterAnimator.forwardParam, -1f)),
        ("dash", a => a.SetFloat(CharacterAnimator.forwardParam, -2f)),
        ("jump", a => Hold(a, CharacterAnimationController.JumpState, 1f, CharacterAnimator.jumpParam)),
        ("fall", a => Hold(a, CharacterAnimationController.FallState, 1f, CharacterAnimator.fallParam)),
        ("hit left", a => Hit(a, CharacterAnimator.HitAnimTypes.RIGHT, 0)),
        ("hit right", a => Hit(a, CharacterAnimator.HitAnimTypes.LEFT, 0)),
        ("overhead", a => Hit(a, CharacterAnimator.HitAnimTypes.ABOVE_MIDDLE, 0)),
        ("smash", a => Hit(a, CharacterAnimator.HitAnimTypes.ABOVE_MIDDLE, 1)),
        ("win", a => End(a, win: true, variant: 0)),
        ("win 2", a => End(a, win: true, variant: 1)),
        ("lose", a => End(a, win: false, variant: 0)),
        ("lose 2", a => End(a, win: false, variant: 1)),
        ("result", a =>
        {
            a.SetBool(CharacterAnimator.resultPoseParam, true);
            a.Play(CharacterAnimationController.ResultPoseState, 0);
        }),
    ];

    public static void Boot(World world, DesktopContext context)
    {
        List<Animator> animators;
        using (world.BeginConstruction())
        {
            animators = Build();
        }

        // After construction: enabling an animator puts it back to its defaults.
        for (var i = 0; i < animators.Count; i++)
        {
            Poses[i].Set(animators[i]);
        }

        var label = new FrameTimeLabel();
        // Draw counts one frame per call as well as drawing, so subscribing it twice would double
        // the frame rate shown.
        context.Overlay += label.Draw;
        context.Overlay += DrawCaptions;
    }

    public static List<Animator> Build()
    {
        var animators = new List<Animator>();
        DevelopmentCourtScene.AddCameraAndSun(new Vector3(0f, 6.5f, -13f), new Vector3(0f, 0.6f, 2.2f), 40f);

        var floor = new GameObject("Floor").AddComponent<ShapeRenderer>();
        floor.Shape = Shape.Plane;
        floor.Size = new Vector3(60f, 1f, 30f);
        floor.Color = new Color(0.92f, 0.82f, 0.6f);

        // Two rows facing the camera.
        var models = PlayerTemplates.CharacterModels;
        for (var i = 0; i < Poses.Length; i++)
        {
            // Column 3 is the centre, at x = 0. Index 9 gives row 1, column 2, so the model stands
            // at (-1.5, 0, 4.5).
            var row = i / 7;
            var column = i % 7;
            var position = new Vector3((column - 3f) * 1.5f, 0f, row * 4.5f);
            // The remainder reuses models from the start when there are fewer than poses; an empty
            // list would throw a division by zero.
            var model = models[i % models.Count].Instantiate(position, Rotation.LookRotation(new Vector3(0f, 0f, -1f)));
            animators.Add(model.GetComponent<Animator>()!);
        }

        return animators;
    }

    /// <summary>
    /// Freezes a state at a fraction of its length, where 1 is its end; zero speed stops it
    /// advancing from there.
    /// </summary>
    private static void Hold(Animator animator, string state, float normalizedTime, string parameter)
    {
        animator.SetBool(parameter, true);
        animator.Play(state, 0, normalizedTime);
        animator.Speed = 0f;
    }

    private static void Hit(Animator animator, CharacterAnimator.HitAnimTypes type, int variant)
    {
        animator.SetInteger(CharacterAnimator.hitTypeParam, (int)type);
        animator.SetInteger(CharacterAnimator.hitVariantParam, variant);
        // Play takes a fraction, so the contact time is divided by the swing's length.
        animator.Play(CharacterAnimationController.HitState, 0, CharacterAnimationController.HitContactTime / CharacterAnimationController.HitLength);
        animator.Speed = 0f;
    }

    /// <summary>
    /// Leaves Speed alone, unlike Hold and Hit, so the end pose is not frozen.
    /// </summary>
    private static void End(Animator animator, bool win, int variant)
    {
        animator.SetBool(CharacterAnimator.endPoseParam, true);
        animator.SetBool(CharacterAnimator.winParam, win);
        animator.SetBool(CharacterAnimator.gameOverParam, true);
        animator.SetInteger(CharacterAnimator.endPoseVariantParam, variant);
        animator.Play(win ? CharacterAnimationController.EndPoseWinState : CharacterAnimationController.EndPoseLoseState, 0);
    }

    private static void DrawCaptions(DesktopContext context)
    {
        var camera = Engine.Rendering.RenderRegistry.Current.MainCamera;
        if (camera is null)
        {
            return;
        }

        var font = context.GetFont(18);
        var height = Raylib_cs.Raylib.GetScreenHeight();
        for (var i = 0; i < Poses.Length; i++)
        {
            var row = i / 7;
            var column = i % 7;
            // The height of -0.15 is just below the models' base, which puts the caption under the
            // feet.
            var point = camera.WorldToScreenPoint(new Vector3((column - 3f) * 1.5f, -0.15f, row * 4.5f));
            var text = Poses[i].Caption;
            var size = Raylib_cs.Raylib.MeasureTextEx(font, text, 18, 0);
            // Screen points count up from the bottom but raylib draws down from the top: with
            // height 720, a Y of 200 becomes 520. Subtracting half the text width centres it.
            Raylib_cs.Raylib.DrawTextEx(font, text, new Vector2(point.X - size.X * 0.5f, height - point.Y), 18, 0, Raylib_cs.Color.DarkGray);
        }
    }
}
