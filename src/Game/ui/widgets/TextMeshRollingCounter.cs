using System.Collections;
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
    public Coroutine? updateCounterCoroutine;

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
        StopCoroutine(updateCounterCoroutine);
        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(ref updateCounterCoroutine, UpdateCounter());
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

        StopCoroutine(updateCounterCoroutine);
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

    protected override void OnDisable() => StopCoroutine(updateCounterCoroutine);

    protected override void OnDestroy() => StopCoroutine(updateCounterCoroutine);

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

    private IEnumerator UpdateCounter()
    {
        WriteTexts();

        // A step of at least one, so a count always ends.
        var largestStep = Math.Max(1, stepSize);
        while (difference != 0)
        {
            var step = Math.Abs(difference) <= largestStep ? difference : largestStep * Math.Sign(difference);
            difference -= step;
            currentValue += step;
            if (currentValue < 0)
            {
                currentValue = 0;
                difference = 0;
            }

            UpdateTexts();
            PlayStepSound();
            yield return wait.For(stepDelay);
        }

        var onCompleted = callback;
        callback = null;
        onCompleted?.Invoke();
    }

    private void PlayStepSound()
    {
        var id = direction < 0 ? soundEffectCountDownID : difference != 0 ? soundEffectCountUpID : soundEffectCompleteID;
        Services.Sounds?.PlaySoundEffect(id);
    }
}
