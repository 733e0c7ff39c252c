using OstrelVolley.Engine.Scenes;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The match camera where the match began. It eases from wherever the loading frames left it,
/// and the court rays of touches go through it, so a replay puts it back exactly.
/// </summary>
public readonly record struct ReplayCamera(Vector3 Position, Quaternion Rotation, Quaternion TargetRotation)
{
    public static ReplayCamera Capture()
    {
        var camera = SceneManager.FindComponent<LevelBehaviour>()?.matchCamera;
        if (camera is null || !camera.Alive)
        {
            return new ReplayCamera(Vector3.Zero, Quaternion.Identity, Quaternion.Identity);
        }

        var moved = camera.mainCamera?.Transform ?? camera.Transform;
        return new ReplayCamera(moved.Position, moved.Rotation, camera.targetRotation);
    }

    public void Restore()
    {
        var camera = SceneManager.FindComponent<LevelBehaviour>()?.matchCamera;
        if (camera is null || !camera.Alive)
        {
            return;
        }

        var moved = camera.mainCamera?.Transform ?? camera.Transform;
        moved.Position = Position;
        moved.Rotation = Rotation;
        camera.targetRotation = TargetRotation;
    }
}
