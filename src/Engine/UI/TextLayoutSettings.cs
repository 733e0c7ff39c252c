namespace OstrelVolley.Engine.UI;

/// <summary>What a label's layout depends on besides its runs, in label units.</summary>
public readonly record struct TextLayoutSettings(
    float Width,
    float Height,
    TextAlignment Alignment,
    bool WordWrap,
    bool AutoSize,
    float FontSize,
    float MinFontSize,
    float MaxFontSize);
