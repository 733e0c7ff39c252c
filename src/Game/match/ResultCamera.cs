using OstrelVolley.Engine.Core;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Match;

/// <summary>The second camera that shows the players for the result screen.</summary>
public class ResultCamera : Component
{
    /// <summary>The camera to switch on.</summary>
    public Component? resultCam;

    public Vector3 player_pos;
    public Vector3 cam_pos;

    /// <summary>Switches the result camera on in front of the player; the match camera stays on.</summary>
    public void ActivateCamera(AbstractPlayer player)
    {
        if (resultCam is not null)
        {
            resultCam.Enabled = true;
        }

        player_pos = player.CharacterPosition;
        cam_pos = player_pos + new Vector3(0f, 1f, 4f);
    }
}
