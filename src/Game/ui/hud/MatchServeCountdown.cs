using System.Collections;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The serve count-down: it counts whole numbers down every 1.2 s but shows only the last three,
/// and keeps showing 1 until the serve hides it.
/// </summary>
public class MatchServeCountdown : Component
{
    // One kept wait: each routine yielding it waits by its own deadline.
    private readonly WaitForSeconds wait = new(0f);

    public const float stepSeconds = 1.2f;

    /// <summary>Numbers above this are counted without being shown.</summary>
    public const int visibleFrom = 3;

    public Coroutine? countdownCoroutine;
    public TextLabel? countdownDisplay;

    public void CountdownToServe(int seconds)
    {
        // Only one count-down at a time, so that hiding it hides it for good.
        StopCoroutine(countdownCoroutine);
        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(ref countdownCoroutine, Countdown(seconds));
        }
    }

    public void HideCountdown()
    {
        StopCoroutine(countdownCoroutine);
        if (IsAlive(countdownDisplay))
        {
            countdownDisplay!.GameObject.SetActive(false);
        }
    }

    private IEnumerator Countdown(int seconds)
    {
        for (var t = seconds; t > 0; t--)
        {
            if (IsAlive(countdownDisplay))
            {
                if (t <= visibleFrom)
                {
                    countdownDisplay!.GameObject.SetActive(true);
                }

                countdownDisplay!.SetText($"{t}");
            }

            yield return wait.For(stepSeconds);
        }
    }
}
