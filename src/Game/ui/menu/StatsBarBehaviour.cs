using System.Globalization;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// One attribute bar of the character shop: a name, "value / maximum" in whole numbers and a
/// slider filled to the value. With a segment container the track is divided into one segment
/// per whole step of the maximum, so a scale of 10 reads as ten pips.
/// </summary>
public class StatsBarBehaviour : Component
{
    /// <summary>How the value is meant; both are written as whole numbers.</summary>
    public enum ValueTypes
    {
        INT = 0,
        FLOAT = 1,
    }

    public TextLabel? nameText;
    public TextLabel? valueText;
    public Slider? slider;
    public ValueTypes valueType;

    /// <summary>Where the segment dividers go (over the slider's track); none for a plain bar.</summary>
    public RectTransform? segmentContainer;

    public Color segmentDividerColor = new(0f, 0f, 0f, 0.45f);

    /// <summary>Width of a divider in canvas units.</summary>
    public float segmentDividerWidth = 6f;

    private readonly List<GameObject> dividers = new();
    private int dividedInto;

    public void Initialize(string name, float value, float maxValue)
    {
        if (IsAlive(nameText))
        {
            nameText!.Text = name;
        }

        if (IsAlive(valueText))
        {
            // Either value type reads as whole numbers.
            valueText!.Text = Whole(value) + " / " + Whole(maxValue);
        }

        if (IsAlive(slider))
        {
            slider!.Max = maxValue;
            slider.Value = value;
        }

        BuildSegments(maxValue);
    }

    private static string Whole(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Dividers at every whole step inside the track; rebuilt only when the scale changes.</summary>
    private void BuildSegments(float maxValue)
    {
        if (!IsAlive(segmentContainer))
        {
            return;
        }

        var segments = Math.Clamp((int)MathF.Round(maxValue), 0, 100);
        if (segments == dividedInto)
        {
            return;
        }

        foreach (var divider in dividers)
        {
            Destroy(divider);
        }

        dividers.Clear();
        dividedInto = segments;
        for (var i = 1; i < segments; i++)
        {
            var x = i / (float)segments;
            var rect = UiBuilder.Create(segmentContainer!, "Divider" + i, new Vector2(x, 0f), new Vector2(x, 1f), Vector2.Zero, new Vector2(segmentDividerWidth, 0f));
            UiBuilder.AddImage(rect, null, segmentDividerColor).RaycastTarget = false;
            dividers.Add(rect.GameObject);
        }
    }
}
