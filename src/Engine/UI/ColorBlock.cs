/*
 * Holds one tint per selection state as a plain value, so assigning a block copies it and editing
 * the copy leaves the source unchanged. ColorFor picks the tint for a state and leaves
 * ColorMultiplier for the caller to apply. Equality covers the tints, the multiplier and the fade
 * time together.
 */
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>The tint of each selection state, a multiplier on all of them and the fade time.</summary>
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color SelectedColor;
    public Color DisabledColor;
    /// <summary>
    /// This is 0 in a zeroed block, so start from Default to get 1.
    /// </summary>
    public float ColorMultiplier;

    /// <summary>Seconds of unscaled time a change of state takes to fade in.</summary>
    public float FadeDuration;

    /// <summary>
    /// Built anew on each read, so changing the result does not affect later reads.
    /// </summary>
    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = Color.FromBytes(245, 245, 245),
        PressedColor = Color.FromBytes(200, 200, 200),
        SelectedColor = Color.FromBytes(245, 245, 245),
        DisabledColor = Color.FromBytes(200, 200, 200, 128),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };

    /// <summary>The colour of a state, before the multiplier.</summary>
    public readonly Color ColorFor(SelectionState state) => state switch
    {
        SelectionState.Normal => NormalColor,
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => Color.White,
    };

    /// <summary>
    /// Floats compare exactly, so a NaN multiplier or duration makes a block unequal even to
    /// itself.
    /// </summary>
    public readonly bool Equals(ColorBlock other) =>
        NormalColor == other.NormalColor && HighlightedColor == other.HighlightedColor && PressedColor == other.PressedColor &&
        SelectedColor == other.SelectedColor && DisabledColor == other.DisabledColor &&
        ColorMultiplier == other.ColorMultiplier && FadeDuration == other.FadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock other && Equals(other);

    /// <summary>
    /// Covers the same seven fields as Equals; hashing one that Equals skips would let equal blocks
    /// hash differently.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor, ColorMultiplier, FadeDuration);

    public static bool operator ==(ColorBlock left, ColorBlock right) => left.Equals(right);

    public static bool operator !=(ColorBlock left, ColorBlock right) => !left.Equals(right);
}
