using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Game;

/// <summary>
/// An environment's logic scene: the level anchor with the court and its areas, the net, the
/// floor the touch reader casts at, the match camera behind side 1, the result camera and the
/// two spots of the result pose. The same court serves every environment.
/// </summary>
public static class LevelLogicScene
{
    /// <summary>Vertical field of view of the match camera; wide enough for the court in portrait.</summary>
    public const float MatchCameraFieldOfView = 55f;

    /// <summary>
    /// Where the camera settles with the human at the centre of its half: 26 units from the net
    /// along a line about 29 degrees down, so in portrait the whole court is in view.
    /// </summary>
    public static readonly Vector3 MatchCameraPosition = new(0f, 12.5f, -22.8f);
    public static readonly Vector3 MatchCameraTarget = Vector3.Zero;

    /// <summary>How far the match camera may slide to either side of the court's centre line.</summary>
    public const float MatchCameraSideTravel = 2.5f;

    /// <summary>
    /// The box the match camera stays in: a rail across the back of side 1 at the settled
    /// height and distance, so the camera only slides sideways with the play.
    /// </summary>
    public static readonly Bounds MatchCameraBounds = Bounds.FromMinMax(
        new Vector3(-MatchCameraSideTravel, MatchCameraPosition.Y, MatchCameraPosition.Z),
        new Vector3(MatchCameraSideTravel, MatchCameraPosition.Y, MatchCameraPosition.Z));

    /// <summary>The result pose stands on side 1's half, away from the net, facing the result camera (+z).</summary>
    public static readonly Vector3 SpotWinnerPosition = new(-0.8f, 0f, -6f);
    public static readonly Vector3 SpotLoserPosition = new(1f, 0f, -6.6f);

    /// <summary>Where the result camera stands relative to the winner: raised by 1 and 4 along +z.</summary>
    public static readonly Vector3 ResultCameraOffset = new(0f, 1f, 4f);

    public static void Build(Scene scene, EnvironmentData environment)
    {
        var root = new GameObject(environment.identifier + " Level");
        var level = root.AddComponent<LevelBehaviour>();

        level.courtDataContainer = BuildCourt(root.Transform);
        MatchTemplates.Net.Instantiate(root.Transform);
        BuildFloor(root.Transform);
        level.matchCamera = BuildMatchCamera(root.Transform, environment);
        level.resultCamera = BuildResultCamera(root.Transform, environment);
        level.spotWinner = Spot(root.Transform, "SpotWinner", SpotWinnerPosition);
        level.spotLoser = Spot(root.Transform, "SpotLoser", SpotLoserPosition);
    }

    private static CourtDataContainer BuildCourt(Transform parent)
    {
        var courtObject = Child(parent, "Court");
        var court = courtObject.AddComponent<CourtDataContainer>();
        court.freeZoneBounds = CourtLayout.FreeZone;
        court.side1Court = BuildHalf(courtObject.Transform, "Side1Court", TeamSide.SideCodes.SIDE1);
        court.side2Court = BuildHalf(courtObject.Transform, "Side2Court", TeamSide.SideCodes.SIDE2);
        return court;
    }

    private static CourtSideDataContainer BuildHalf(Transform parent, string name, TeamSide.SideCodes side)
    {
        var half = Child(parent, name).AddComponent<CourtSideDataContainer>();
        half.side = side;
        half.courtSideArea = CourtLayout.CourtSideArea(side);
        half.spikeArea = CourtLayout.SpikeArea(side);
        half.courtMovementArea = CourtLayout.CourtMovementArea(side);
        half.serveMovementArea = CourtLayout.ServeMovementArea(side);
        return half;
    }

    /// <summary>A slab whose top is the floor (y = 0), wider than anything can be played to.</summary>
    private static void BuildFloor(Transform parent)
    {
        var floor = Child(parent, "Floor");
        floor.Layer = GameLayers.Court;
        var box = floor.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -0.5f, 0f);
        box.Size = new Vector3(CourtLayout.FreeZoneHalfWidth * 6f, 1f, CourtLayout.FreeZoneHalfDepth * 4f);
    }

    private static MatchCamera BuildMatchCamera(Transform parent, EnvironmentData environment)
    {
        var cameraObject = Child(parent, "MatchCamera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = MatchCameraPosition;
        cameraObject.Transform.LookAt(MatchCameraTarget);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = MatchCameraFieldOfView;
        camera.FarClip = 500f;
        camera.BackgroundColor = EnvironmentLook.For(environment).sky;
        var matchCamera = cameraObject.AddComponent<MatchCamera>();
        matchCamera.mainCamera = camera;
        matchCamera.worldMovementBounds = MatchCameraBounds;
        // A fixed orientation, so up the screen always points at the other court. The rail holds
        // the camera's height and distance; the short offset only sets how far it slides: about
        // 0.08 units per degree the followed things lie off the centre line, easing in under a
        // second, until the rail ends.
        matchCamera.targetAdjustsDistance = false;
        matchCamera.targetMaxXZDistance = 1.5f;
        matchCamera.targetMaxYDistance = MatchCameraPosition.Y;
        matchCamera.movementSmoothingValue = 1.5f;
        // Until the match sets it, the pivot is where it will be: the centre of side 2's half.
        matchCamera.pivotPoint = CourtLayout.CourtSideArea(TeamSide.SideCodes.SIDE2).Center;
        return matchCamera;
    }

    /// <summary>Off until the end of the match; it then draws over the match camera.</summary>
    private static ResultCamera BuildResultCamera(Transform parent, EnvironmentData environment)
    {
        var cameraObject = Child(parent, "ResultCamera");
        cameraObject.Transform.Position = SpotWinnerPosition + ResultCameraOffset;
        cameraObject.Transform.LookAt(SpotWinnerPosition + new Vector3(0f, 0.9f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.BackgroundColor = EnvironmentLook.For(environment).sky;
        camera.Depth = 1f;
        camera.Enabled = false;
        var result = cameraObject.AddComponent<ResultCamera>();
        result.resultCam = camera;
        return result;
    }

    private static Transform Spot(Transform parent, string name, Vector3 position)
    {
        var spot = Child(parent, name).Transform;
        spot.Position = position;
        spot.Rotation = Quaternion.Identity;
        return spot;
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, keepWorld: false);
        return go;
    }
}
