namespace OstrelVolley.Desktop.Posing;

/// <summary>Where the ball was when the character swung, on the model's own left or right.</summary>
public enum HitSide
{
    Middle,
    Left,
    Right,
}
