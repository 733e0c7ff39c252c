using System.Collections;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>The animated blur behind panels: the blur size follows a curve in and out.</summary>
public class BackgroundBlur : Component
{
    public const string blurVariableName = "_Size";

    public Image? blurredBGImage;
    public AnimationCurve blurCurve = new();
    public bool startBlurredIn;
    public bool visible;

    private Coroutine? blurRoutine;

    private float Duration
    {
        get
        {
            var keys = blurCurve?.Length ?? 0;
            return keys == 0 ? 0f : blurCurve![keys - 1].time;
        }
    }

    public void ShowImmediate()
    {
        StopBlur();
        SetImageEnabled(true);
        SetSize(blurCurve.Evaluate(Duration));
    }

    public void Hide()
    {
        StopBlur();
        SetImageEnabled(false);
        SetSize(blurCurve.Evaluate(0f));
    }

    public void StartBlurIn()
    {
        visible = true;
        StartCoroutine(ref blurRoutine, BlurIn());
    }

    public void StartBlurOut()
    {
        visible = false;
        StartCoroutine(ref blurRoutine, BlurOut());
    }

    protected override void Start()
    {
        if (startBlurredIn)
        {
            ShowImmediate();
        }
    }

    private void StopBlur()
    {
        // The stopped handle stays, so the next blur reuses it.
        StopCoroutine(blurRoutine);
    }

    private void SetImageEnabled(bool enabled)
    {
        if (IsAlive(blurredBGImage))
        {
            blurredBGImage!.Enabled = enabled;
        }
    }

    private void SetSize(float size)
    {
        if (IsAlive(blurredBGImage))
        {
            blurredBGImage!.SetMaterialFloat(blurVariableName, size);
        }
    }

    private IEnumerator BlurIn()
    {
        SetImageEnabled(true);
        var duration = Duration;
        var t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            SetSize(blurCurve.Evaluate(t));
            yield return null;
        }
    }

    private IEnumerator BlurOut()
    {
        var t = Duration;
        while (t > 0f)
        {
            t -= Time.DeltaTime;
            SetSize(blurCurve.Evaluate(t));
            yield return null;
        }

        SetImageEnabled(false);
    }
}
