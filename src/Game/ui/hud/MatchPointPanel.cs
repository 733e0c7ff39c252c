using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The match-point banner before a serve: red when the player is one point from winning, blue
/// when only the opponent is, the tie banner when both are. It is shown only while its clip plays.
/// </summary>
public class MatchPointPanel : Component, IAnimationEventReceiver
{
    public const string idleAnimationName = "MatchPointAnimator";
    public const string redStatus = "red";
    public const string blueStatus = "blue";
    public const string tieStatus = "tie";

    public Animator? matchPointAnimator;
    public GameObject? redBanner;
    public GameObject? blueBanner;
    public GameObject? tieBanner;

    public void MatchPoint(string status)
    {
        HideAll();
        var banner = status switch
        {
            redStatus => redBanner,
            blueStatus => blueBanner,
            tieStatus => tieBanner,
            _ => null,
        };

        if (IsAlive(banner))
        {
            banner!.SetActive(true);
        }

        if (IsAlive(matchPointAnimator))
        {
            matchPointAnimator!.GameObject.SetActive(true);
            matchPointAnimator.Play(idleAnimationName, -1, 0f);
        }
    }

    /// <summary>Clip event at the end of the banner clip: the banner goes until the next call.</summary>
    public void MatchPointAnimationDone() => HideAll();

    public void OnAnimationEvent(string functionName)
    {
        if (functionName == nameof(MatchPointAnimationDone))
        {
            MatchPointAnimationDone();
        }
    }

    protected override void Start() => HideAll();

    private void HideAll()
    {
        SetActive(redBanner, false);
        SetActive(blueBanner, false);
        SetActive(tieBanner, false);
        if (IsAlive(matchPointAnimator))
        {
            matchPointAnimator!.GameObject.SetActive(false);
        }
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (IsAlive(go))
        {
            go!.SetActive(active);
        }
    }
}
