using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.UI;

/// <summary>Plays a panel's showing clip each time the panel is shown.</summary>
public class PanelShowAnimation : Component
{
    public ClipPlayer? player;
    public string clipName = string.Empty;

    protected override void OnEnable()
    {
        if (player is not null && player.HasClip(clipName))
        {
            player.Play(clipName);
        }
    }
}
