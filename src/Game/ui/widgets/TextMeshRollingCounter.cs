using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// A number that rolls from a value by a difference in steps, with the amount still to come
/// shown beside it and a sound at every step. The result screens count score and coins with it.
/// </summary>
public class TextMeshRollingCounter : UiComponent
{
    // One kept wait: each routine yielding it waits by its own deadline.
    private readonly WaitForSeconds wait = new(0f);

    /// <summary>Called once when a count reaches its end.</summary>
    public delegate void OnCompleted();

    public TextLabel? differenceText;
    public TextLabel? currentValueText;
    public string prefix = "Prefix";
    public string units = "units";
    public float stepDelay = 0.1f;
    public int stepSize = 1;
    public string soundEffectCountUpID = "scoreCount";
    public string soundEffectCountDownID = string.Empty;
    public string soundEffectCompleteID = string.Empty;
    public OnCompleted? callback;
    public int difference;
    public int currentValue;
    public int direction;

    // Kept and started again by every count.
    private readonly CountRoutine count;

    public TextMeshRollingCounter() => count = new CountRoutine(this);

    /// <summary>Shows a value and a difference still to come, without counting.</summary>
    public void SetValues(int value, int differenceToCount)
    {
        Store(value, differenceToCount);
        UpdateTexts();
    }

    public void StartCounting(int value, int differenceToCount, OnCompleted? onCompleted)
    {
        Store(value, differenceToCount);
        StartCounting(onCompleted);
    }

    /// <summary>Counts the stored difference into the stored value, then calls back.</summary>
    public void StartCounting(OnCompleted? onCompleted)
    {
        callback = onCompleted;
        UpdateTexts();
        count.Stop();
        if (GameObject.ActiveInHierarchy)
        {
            count.Start();
        }
    }

    /// <summary>Shows the final value at once; the callback is not called and stays stored.</summary>
    public void ForceComplete()
    {
        currentValue += difference;
        difference = 0;
        UpdateTexts();
        PlayStepSound();
        if (IsAlive(differenceText))
        {
            differenceText!.GameObject.SetActive(false);
        }

        count.Stop();
    }

    /// <summary>The difference shows only while there is one; the value always shows.</summary>
    public void UpdateTexts()
    {
        if (IsAlive(differenceText))
        {
            differenceText!.GameObject.SetActive(difference != 0);
        }

        if (IsAlive(currentValueText))
        {
            currentValueText!.GameObject.SetActive(true);
        }

        WriteTexts();
    }

    protected override void OnDisable() => count.Stop();

    protected override void OnDestroy() => count.Stop();

    private void Store(int value, int differenceToCount)
    {
        currentValue = value;
        difference = differenceToCount;
        direction = differenceToCount < 0 ? -1 : 1;
    }

    private void WriteTexts()
    {
        // Written as characters into the labels: a step of the count makes no string.
        if (IsAlive(differenceText))
        {
            differenceText!.SetText($"{(difference >= 0 ? "+" : string.Empty)}{difference}{units}");
        }

        if (IsAlive(currentValueText))
        {
            currentValueText!.SetText($"{prefix} {currentValue}{units}");
        }
    }

    private void PlayStepSound()
    {
        var id = direction < 0 ? soundEffectCountDownID : difference != 0 ? soundEffectCountUpID : soundEffectCompleteID;
        Services.Sounds?.PlaySoundEffect(id);
    }

    /// <summary>The count: a step at once, then one every step delay until the difference is in, then the callback.</summary>
    private sealed class CountRoutine(TextMeshRollingCounter counter) : RestartableRoutine
    {
        private int largestStep;

        public void Start()
        {
            // A step of at least one, so a count always ends.
            largestStep = Math.Max(1, counter.stepSize);
            StartOn(counter);
        }

        protected override object? Step(int index)
        {
            if (index == 0)
            {
                counter.WriteTexts();
            }

            if (counter.difference != 0)
            {
                var difference = counter.difference;
                var step = Math.Abs(difference) <= largestStep ? difference : largestStep * Math.Sign(difference);
                counter.difference -= step;
                counter.currentValue += step;
                if (counter.currentValue < 0)
                {
                    counter.currentValue = 0;
                    counter.difference = 0;
                }

                counter.UpdateTexts();
                counter.PlayStepSound();
                return counter.wait.For(counter.stepDelay);
            }

            var onCompleted = counter.callback;
            counter.callback = null;
            onCompleted?.Invoke();
            return Finished;
        }
    }
}
