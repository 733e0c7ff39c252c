/*
 * Shows, hides and animates the blur image by writing a size, read from a curve, into its
 * material. ShowImmediate and Hide stop any running change and jump to the curve's last key or to
 * time 0. StartBlurIn and StartBlurOut hand over to one reused routine, which walks the curve a
 * frame at a time. Image writes are skipped while no living image is assigned.
 */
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

    // Kept: the scoring panel blurs in and out at every point.
    private readonly BlurChange blurChange;

    public BackgroundBlur() => blurChange = new BlurChange(this);

    private float Duration
    {
        // Taken from the time of the last key, so keys at 0 and 0.5 give 0.5; a missing or empty
        // curve gives 0.
        get
        {
            var keys = blurCurve?.Length ?? 0;
            return keys == 0 ? 0f : blurCurve![keys - 1].time;
        }
    }

    public void ShowImmediate()
    {
        // Stopping comes first, or a change still under way would overwrite this size on its next
        // step.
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
        blurChange.Start(inwards: true);
    }

    public void StartBlurOut()
    {
        visible = false;
        blurChange.Start(inwards: false);
    }

    protected override void Start()
    {
        if (startBlurredIn)
        {
            ShowImmediate();
        }
    }

    private void StopBlur() => blurChange.Stop();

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

    /// <summary>Follows the curve frame by frame, in from its start (showing the image first) or out from its end (hiding it last).</summary>
    private sealed class BlurChange(BackgroundBlur blur) : RestartableRoutine
    {
        private bool inwards;
        private float duration;
        private float t;

        public void Start(bool inwards)
        {
            this.inwards = inwards;
            StartOn(blur);
        }

        protected override object? Step(int index)
        {
            if (index == 0)
            {
                if (inwards)
                {
                    blur.SetImageEnabled(true);
                }

                // Read once per run, so both directions keep a fixed end while it lasts. The first
                // step goes on to move t as well, and a zero duration finishes without setting a
                // size.
                duration = blur.Duration;
                t = inwards ? 0f : duration;
            }

            if (inwards ? t < duration : t > 0f)
            {
                // With a duration of 0.5, blurring out counts t from 0.5 down; the last step may
                // land slightly below 0, which ends the run next time.
                t += inwards ? Time.DeltaTime : -Time.DeltaTime;
                blur.SetSize(blur.blurCurve.Evaluate(t));
                return null;
            }

            if (!inwards)
            {
                blur.SetImageEnabled(false);
            }

            return Finished;
        }
    }
}
