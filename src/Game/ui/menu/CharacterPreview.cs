using System.Collections;
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Randomness;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The menu's three-dimensional character: the highlighted character's model on a slowly
/// turning stand in a small stage far below the court, seen by its own camera. The camera
/// draws into the part of the screen the shop (or the home panel) leaves for it, above the
/// other cameras; its "Menu" bool eases it between the home framing and the shop framing.
/// </summary>
public class CharacterPreview : MonoSingleton<CharacterPreview>, IMenuCharacterPreview, IUsesUiServices
{
    public const string poseParam = "charSelectionPose";
    public const string poseVariantParam = "charSelectionPoseVariant";
    public const string IdleState = "Idle";
    public const int PoseLayer = 2;
    public const string MenuParameter = "Menu";

    /// <summary>Seconds the pose waits after <see cref="Show"/>.</summary>
    public const float ShowPoseDelay = 1f;

    /// <summary>Seconds the camera takes between its two framings.</summary>
    public const float CameraMoveTime = 0.45f;

    public GameObject? rootObject;
    public Animator? characterAnimator;
    public Animator? cameraPositionAnimator;
    public GameObject? currentModel;
    public string? previouslyViewedCharacter;

    /// <summary>Where the preview draws in the shop and on the home panel; none means the whole screen.</summary>
    public RectTransform? shopViewportArea;
    public RectTransform? menuViewportArea;

    public Camera? previewCamera;
    public Vector3 stagePosition = new(0f, -100f, 0f);

    /// <summary>Degrees per second the stand turns.</summary>
    public float turnSpeed = 24f;

    public float cameraDepth = 10f;
    public Color stageColor = new(0.17f, 0.52f, 0.74f);

    // Framings relative to the stage: the camera's place and the point it looks at.
    public Vector3 shopCameraPosition = new(0f, 1.1f, -4.6f);
    public Vector3 shopLookAt = new(0f, 0.95f, 0f);
    public Vector3 menuCameraPosition = new(0f, 1.15f, -5.6f);
    public Vector3 menuLookAt = new(0f, 0.9f, 0f);

    private Transform? turntable;
    private Transform? cameraTransform;
    private Coroutine? poseRoutine;
    private float turnAngle;
    private float menuBlend;
    private UiServices? services;

    /// <summary>The character whose model is shown, or none.</summary>
    public string? ShownCharacter { get; private set; }

    /// <summary>0 in the shop framing, 1 in the home framing, between while the camera moves.</summary>
    public float MenuBlend => menuBlend;

    public void Show()
    {
        if (!IsAlive(characterAnimator))
        {
            return;
        }

        if (IsAlive(rootObject))
        {
            rootObject!.SetActive(true);
        }

        if (characterAnimator!.HasState(PoseLayer, IdleState))
        {
            characterAnimator.Play(IdleState, PoseLayer, 0f);
        }

        StartPose(ShowPoseDelay);
    }

    public void Hide()
    {
        if (IsAlive(rootObject))
        {
            rootObject!.SetActive(false);
        }

        StopAllCoroutines();
        poseRoutine = null;
    }

    /// <summary>True on the home panel, false in the shop; shows the selected character again.</summary>
    public void CameraPosition(bool menuOn)
    {
        if (IsAlive(cameraPositionAnimator))
        {
            cameraPositionAnimator!.SetBool(MenuParameter, menuOn);
        }

        PreviewCharacter(SelectedOrDefault());
    }

    public void PreviewCharacter(string? identifier)
    {
        if (string.IsNullOrEmpty(identifier))
        {
            return;
        }

        var character = Services.Content?.GetCharacterDataWithIdentifier(identifier);
        if (character is null)
        {
            return;
        }

        var template = Services.Content!.GetPrefabWithIdentifier(character.modelPrefabID);
        if (template is null)
        {
            return;
        }

        if (IsAlive(currentModel))
        {
            currentModel!.SetActive(false);
            Destroy(currentModel);
        }

        EnsureStage();
        currentModel = template.Instantiate(turntable);
        currentModel.Transform.LocalPosition = Vector3.Zero;
        currentModel.Transform.LocalRotation = Quaternion.Identity;
        characterAnimator = currentModel.GetComponentInChildren<Animator>(includeInactive: true);
        if (character.useCharacterColor)
        {
            TintModel(currentModel, character.color);
        }

        ShownCharacter = identifier;
        StartPose(0f);
    }

    /// <summary>A bought character cheers: its win pose instead of the selection pose.</summary>
    public void CelebratePurchase()
    {
        if (poseRoutine is not null)
        {
            StopCoroutine(poseRoutine);
            poseRoutine = null;
        }

        if (!IsAlive(characterAnimator))
        {
            return;
        }

        // The result pose outranks the end poses in the model's controller.
        SetBoolIfPresent(characterAnimator!, CharacterAnimator.resultPoseParam, false);
        var driver = IsAlive(currentModel) ? currentModel!.GetComponent<CharacterAnimator>() : null;
        if (driver is not null)
        {
            driver.EndPose(win: true, gameOver: true);
        }
        else
        {
            SetBoolIfPresent(characterAnimator!, CharacterAnimator.endPoseParam, true);
            SetBoolIfPresent(characterAnimator!, CharacterAnimator.winParam, true);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        EnsureStage();
    }

    protected override void Start() => PreviewCharacter(SelectedOrDefault());

    protected override void Update()
    {
        if (!IsAlive(turntable))
        {
            return;
        }

        turnAngle = (turnAngle + turnSpeed * Time.UnscaledDeltaTime) % 360f;

        // Facing the camera (towards -z) at angle 0.
        turntable!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (180f + turnAngle) * Mathf.Deg2Rad);
    }

    protected override void LateUpdate()
    {
        if (!IsAlive(previewCamera) || !IsAlive(cameraTransform))
        {
            return;
        }

        var screen = GameInput.ScreenSize;
        var shop = AreaOnScreen(shopViewportArea, screen);
        var menu = AreaOnScreen(menuViewportArea, screen);
        var k = menuBlend;
        previewCamera!.ViewportRect = new Rect(
            Mathf.Lerp(shop.x, menu.x, k),
            Mathf.Lerp(shop.y, menu.y, k),
            Mathf.Lerp(shop.width, menu.width, k),
            Mathf.Lerp(shop.height, menu.height, k));

        var origin = stagePosition;
        cameraTransform!.Position = origin + Vector3.Lerp(shopCameraPosition, menuCameraPosition, k);
        cameraTransform.LookAt(origin + Vector3.Lerp(shopLookAt, menuLookAt, k));
    }

    protected override void OnDestroy()
    {
        if (IsAlive(rootObject))
        {
            Destroy(rootObject);
        }

        base.OnDestroy();
    }

    /// <summary>What its window handed over; the world's when built on its own.</summary>
    public UiServices Services => services ?? UiServices.OfWorld;

    public void Receive(UiServices services) => this.services = services;

    private string? SelectedOrDefault()
    {
        var selected = Services.Progress?.SaveData.selectedCharacterIdentifier;
        return string.IsNullOrEmpty(selected) ? Services.Content?.CharacterList?.defaultCharID : selected;
    }

    private static void SetBoolIfPresent(Animator animator, string name, bool value)
    {
        if (animator.HasParameter(name))
        {
            animator.SetBool(name, value);
        }
    }

    /// <summary>An area's screen rect in 0..1 of the screen; no area is the whole screen.</summary>
    private static Rect AreaOnScreen(RectTransform? area, Vector2 screen)
    {
        if (!IsAlive(area) || screen.X <= 0f || screen.Y <= 0f)
        {
            return new Rect(0f, 0f, 1f, 1f);
        }

        var pixels = area!.GetScreenRect();
        return new Rect(pixels.x / screen.X, pixels.y / screen.Y, pixels.width / screen.X, pixels.height / screen.Y);
    }

    /// <summary>The main material (the first) of the model's main renderer takes the colour.</summary>
    private static void TintModel(GameObject model, Color color)
    {
        var renderer = model.GetComponent<CharacterModel>()?.mainRenderer;
        if (IsAlive(renderer))
        {
            ModelMaterials.SetColor(renderer, 0, ModelMaterial.ColorParameter, color);
        }
    }

    private void StartPose(float delay)
    {
        if (poseRoutine is not null)
        {
            StopCoroutine(poseRoutine);
        }

        poseRoutine = IsActiveAndEnabled ? StartCoroutine(Pose(delay)) : null;
    }

    /// <summary>After the delay: the selection pose of the pose layer, one of three variants.</summary>
    private IEnumerator Pose(float delay)
    {
        if (delay > 0f)
        {
            yield return new WaitForSecondsRealtime(delay);
        }

        var animator = characterAnimator;
        if (!IsAlive(animator))
        {
            yield break;
        }

        if (animator!.HasParameter(poseParam))
        {
            animator.SetTrigger(poseParam);
            if (animator.HasParameter(poseVariantParam))
            {
                animator.SetInteger(poseVariantParam, CosmeticRandom.Range(0, 3));
            }
        }
        else
        {
            // A model without selection poses strikes its result pose instead.
            SetBoolIfPresent(animator, CharacterAnimator.resultPoseParam, true);
        }

        poseRoutine = null;
    }

    /// <summary>The stage: a stand that turns, a floor disc, a light and the camera on its rig.</summary>
    private void EnsureStage()
    {
        if (IsAlive(rootObject) && IsAlive(turntable))
        {
            return;
        }

        var stage = new GameObject("CharacterPreviewStage");
        World.Current.KeepAcrossLoads(stage);
        stage.Transform.Position = stagePosition;
        rootObject = stage;

        var stand = new GameObject("Turntable");
        stand.Transform.SetParent(stage.Transform, keepWorld: false);
        turntable = stand.Transform;

        var floor = new GameObject("Floor");
        floor.Transform.SetParent(stage.Transform, keepWorld: false);
        floor.Transform.LocalPosition = new Vector3(0f, -0.03f, 0f);
        var disc = floor.AddComponent<ShapeRenderer>();
        disc.Shape = Shape.Cylinder;
        disc.Size = new Vector3(1.9f, 0.03f, 1.9f);
        disc.Color = new Color(stageColor.r * 0.6f, stageColor.g * 0.6f, stageColor.b * 0.6f);

        var lightObject = new GameObject("Light");
        lightObject.Transform.SetParent(stage.Transform, keepWorld: false);
        lightObject.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(25f * Mathf.Deg2Rad, 40f * Mathf.Deg2Rad, 0f);
        lightObject.AddComponent<DirectionalLight>();

        var rig = new GameObject("CameraRig");
        rig.Transform.SetParent(stage.Transform, keepWorld: false);
        cameraPositionAnimator = rig.AddComponent<Animator>();
        cameraPositionAnimator.UseUnscaledTime = true;
        cameraPositionAnimator.KeepStateOnDisable = true;
        cameraPositionAnimator.Controller = CameraController();

        var cameraObject = new GameObject("PreviewCamera");
        cameraObject.Transform.SetParent(rig.Transform, keepWorld: false);
        cameraTransform = cameraObject.Transform;
        cameraTransform.Position = stagePosition + shopCameraPosition;
        cameraTransform.LookAt(stagePosition + shopLookAt);
        previewCamera = cameraObject.AddComponent<Camera>();
        previewCamera.FieldOfView = 30f;
        previewCamera.NearClip = 0.1f;
        previewCamera.FarClip = 40f;
        previewCamera.Depth = cameraDepth;
        previewCamera.BackgroundColor = stageColor;
    }

    /// <summary>"Menu" eases the framing to the home panel's, clearing it eases back to the shop's.</summary>
    private AnimatorController CameraController()
    {
        var from = 0f;
        var controller = new AnimatorController("CharacterPreviewCamera").AddParameter(MenuParameter, AnimatorParameterType.Bool);
        var layer = controller.AddLayer("Base");
        layer.AddState(new AnimatorState("Shop", new AnimationClip("CharacterPreview_shop", CameraMoveTime).WithSampler(t => menuBlend = Mathf.Lerp(from, 0f, Smooth(t / CameraMoveTime))))
        {
            OnEnter = _ => from = menuBlend,
        });
        layer.AddState(new AnimatorState("Menu", new AnimationClip("CharacterPreview_menu", CameraMoveTime).WithSampler(t => menuBlend = Mathf.Lerp(from, 1f, Smooth(t / CameraMoveTime))))
        {
            OnEnter = _ => from = menuBlend,
        });
        layer.AddTransition(new AnimatorTransition("Shop", "Menu", new AnimatorCondition(MenuParameter, AnimatorConditionMode.If)));
        layer.AddTransition(new AnimatorTransition("Menu", "Shop", new AnimatorCondition(MenuParameter, AnimatorConditionMode.IfNot)));
        return controller;
    }

    private static float Smooth(float t)
    {
        t = Mathf.Clamp01(t);
        return t * t * (3f - 2f * t);
    }
}
