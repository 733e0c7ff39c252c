using System.Collections;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>Covers the screen while levels load and unload, then fades out along its curve.</summary>
public class LoadingScreen : Component
{
    public CanvasGroup? group;
    public AnimationCurve hideAlphaCurve = new();
    public Coroutine? hideCoroutine;

    /// <summary>The time of the curve's last key; 0 without keys.</summary>
    public float AlphaCurveDuration
    {
        get
        {
            var keys = hideAlphaCurve?.Length ?? 0;
            return keys == 0 ? 0f : hideAlphaCurve![keys - 1].time;
        }
    }

    public void Display()
    {
        StopHide();
        GameObject.SetActive(true);
        if (group is not null)
        {
            group.Alpha = 1f;
        }
    }

    public void Hide()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        StopHide();
        hideCoroutine = StartCoroutine(Hiding());
    }

    protected override void Start() => Hide();

    private void StopHide()
    {
        if (hideCoroutine is not null)
        {
            StopCoroutine(hideCoroutine);
            hideCoroutine = null;
        }
    }

    private IEnumerator Hiding()
    {
        var t = 0f;
        var duration = AlphaCurveDuration;
        while (t <= duration)
        {
            if (group is not null)
            {
                group.Alpha = hideAlphaCurve.Evaluate(t);
            }

            // Real time: a match paused as it appears must not keep the loading screen over it.
            t += Time.UnscaledDeltaTime;
            yield return null;
        }

        if (group is not null)
        {
            group.Alpha = 0f;
        }

        hideCoroutine = null;
        GameObject.SetActive(false);
    }
}
