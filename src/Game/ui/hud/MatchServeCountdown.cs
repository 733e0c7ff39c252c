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
    public const float stepSeconds = 1.2f;

    /// <summary>Numbers above this are counted without being shown.</summary>
    public const int visibleFrom = 3;

    public TextLabel? countdownDisplay;

    // Kept: the count-down runs at every serve of the human.
    private readonly Countdown countdown;

    public MatchServeCountdown() => countdown = new Countdown(this);

    public void CountdownToServe(int seconds)
    {
        // Only one count-down at a time, so that hiding it hides it for good.
        countdown.Stop();
        if (GameObject.ActiveInHierarchy)
        {
            countdown.Start(seconds);
        }
    }

    public void HideCountdown()
    {
        countdown.Stop();
        if (IsAlive(countdownDisplay))
        {
            countdownDisplay!.GameObject.SetActive(false);
        }
    }

    /// <summary>One number per step, from the given one down to 1.</summary>
    private sealed class Countdown(MatchServeCountdown panel) : RestartableRoutine
    {
        private readonly WaitForSeconds wait = new(0f);
        private int seconds;

        public void Start(int seconds)
        {
            this.seconds = seconds;
            StartOn(panel);
        }

        protected override object? Step(int index)
        {
            var t = seconds - index;
            if (t <= 0)
            {
                return Finished;
            }

            var display = panel.countdownDisplay;
            if (IsAlive(display))
            {
                if (t <= visibleFrom)
                {
                    display!.GameObject.SetActive(true);
                }

                display!.SetText($"{t}");
            }

            return wait.For(stepSeconds);
        }
    }
}
