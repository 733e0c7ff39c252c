/*
 * Checks the link between animated character models in the scene and the poses they are drawn
 * with. CharacterPoser.Apply poses the models found in the render registry and Restore puts their
 * transforms back, so the two calls form a pair around drawing. ReadInput turns an animator's
 * world-based parameters into values relative to the model's own facing. Each test builds a
 * HeadlessHost first, then instantiates a model and runs a frame before using it.
 */
using OstrelVolley.Desktop.Posing;
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Desktop.Tests.Posing;

public class CharacterPoserTests
{
    [Fact]
    public void PosesTheModelForDrawingAndPutsEveryPartBack()
    {
        var host = new HeadlessHost();
        var model = PlayerTemplates.CharacterModels[0].Instantiate(new Vector3(1f, 0f, -4f), Quaternion.Identity);
        host.Frame();
        var animator = model.GetComponent<Animator>()!;
        animator.SetBool(CharacterAnimator.endPoseParam, true);
        animator.SetBool(CharacterAnimator.winParam, true);
        host.Frame();
        var parts = Parts(model.Transform);
        // The snapshot is taken after the last frame, so any difference seen later comes from the
        // poser and not from the animator. Its order matches the parts list, which lets an index
        // into one serve for the other.
        var before = parts.Select(p => (p.LocalPosition, p.LocalRotation)).ToArray();
        // Parts leaves out the root, so its position is kept separately.
        var rootBefore = model.Transform.LocalPosition;

        var poser = new CharacterPoser();
        poser.Apply(RenderRegistry.Current, 1f / 60f, 0f);

        Assert.Equal(1, poser.PosedCount);
        var arm = parts.Single(p => p.GameObject.Name == "ArmRight");
        Assert.NotEqual(before[parts.IndexOf(arm)].LocalRotation, arm.LocalRotation);

        poser.Restore();

        Assert.Equal(before, parts.Select(p => (p.LocalPosition, p.LocalRotation)).ToArray());
        Assert.Equal(rootBefore, model.Transform.LocalPosition);
    }

    [Fact]
    public void HiddenModelsAreLeftAlone()
    {
        var host = new HeadlessHost();
        var model = PlayerTemplates.CharacterModels[1].Instantiate(Vector3.Zero, Quaternion.Identity);
        host.Frame();
        // The model has already been through a frame when it is hidden, so Apply has to respect
        // its present state.
        model.SetActive(false);

        var poser = new CharacterPoser();
        poser.Apply(RenderRegistry.Current, 1f / 60f, 0f);

        Assert.Equal(0, poser.PosedCount);
    }

    /// <summary>
    /// A model facing -z is turned half round, so a ball on the world's right is on its left. The
    /// middle has no side to swap.
    /// </summary>
    [Theory]
    [InlineData(1f, (int)CharacterAnimator.HitAnimTypes.RIGHT, HitSide.Right)]
    [InlineData(1f, (int)CharacterAnimator.HitAnimTypes.LEFT, HitSide.Left)]
    [InlineData(-1f, (int)CharacterAnimator.HitAnimTypes.RIGHT, HitSide.Left)]
    [InlineData(-1f, (int)CharacterAnimator.HitAnimTypes.ABOVE_MIDDLE, HitSide.Middle)]
    public void TheBallsSideInTheWorldBecomesTheModelsOwnSide(float facingZ, int hitType, HitSide expected)
    {
        var host = new HeadlessHost();
        var model = PlayerTemplates.CharacterModels[0].Instantiate(Vector3.Zero, Engine.Mathematics.Rotation.LookRotation(new Vector3(0f, 0f, facingZ)));
        host.Frame();
        var animator = model.GetComponent<Animator>()!;
        animator.SetInteger(CharacterAnimator.hitTypeParam, hitType);
        // Play enters the hit state directly, and ReadInput reads it without another frame in
        // between.
        animator.Play(CharacterAnimationController.HitState, 0, 0.2f);

        var input = CharacterPoser.ReadInput(animator, model.Transform, 0f, 0f);

        Assert.Equal(PoseState.Hit, input.State);
        Assert.Equal(expected, input.HitSide);
    }

    [Fact]
    public void RunningIsReadInTheModelsOwnFrame()
    {
        var host = new HeadlessHost();
        var model = PlayerTemplates.CharacterModels[0].Instantiate(Vector3.Zero, Engine.Mathematics.Rotation.LookRotation(new Vector3(0f, 0f, -1f)));
        host.Frame();
        var animator = model.GetComponent<Animator>()!;

        // The parameters are world x and z: running towards -z is forward for a model facing -z.
        animator.SetFloat(CharacterAnimator.forwardParam, -1f);

        var input = CharacterPoser.ReadInput(animator, model.Transform, 0f, 0f);

        // A half turn maps world (0, -1) to local (0, 1), where Y is forward; the tolerance
        // absorbs rounding in the rotation.
        Assert.Equal(1f, input.LocalVelocity.Y, 4);
        Assert.Equal(0f, input.LocalVelocity.X, 4);
    }

    /// <summary>
    /// Lists the descendants depth first, parents before children, without the root itself.
    /// </summary>
    private static List<Transform> Parts(Transform root)
    {
        var list = new List<Transform>();
        void Walk(Transform t)
        {
            foreach (var child in t.Children)
            {
                list.Add(child);
                Walk(child);
            }
        }

        Walk(root);
        return list;
    }
}
