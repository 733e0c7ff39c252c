using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Match;

/// <summary>The second camera that shows the players for the result screen.</summary>
public class ResultCamera : Component
{
    /// <summary>The camera to switch on; it draws over the match camera.</summary>
    public Camera? resultCam;

    public Vector3 player_pos;
    public Vector3 cam_pos;

    /// <summary>Switches the result camera on in front of the player; the match camera stays on.</summary>
    public void ActivateCamera(AbstractPlayer player)
    {
        player_pos = player.CharacterPosition;
        cam_pos = player_pos + new Vector3(0f, 1f, 4f);
        if (resultCam is not null && EngineObject.IsAlive(resultCam))
        {
            // Stand in front of the player and look at its chest, whatever the scene placed.
            resultCam.Transform.Position = cam_pos;
            resultCam.Transform.LookAt(player_pos + new Vector3(0f, 1f, 0f));
            resultCam.Enabled = true;
        }
    }
}
