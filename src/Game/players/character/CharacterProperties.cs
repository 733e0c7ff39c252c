using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Game.Players;

/// <summary>The gameplay attributes of a character, tuned by designers.</summary>
public class CharacterProperties
{
    /// <summary>Running speed in world units per second.</summary>
    public float moveSpeed;

    /// <summary>Dashing speed in world units per second.</summary>
    public float dashSpeed;

    /// <summary>Horizontal radius around the character and height above its body within which it touches the ball.</summary>
    public float reach;

    /// <summary>0..1; a hit's landing point scatters by up to (1 - accuracy) of the maximum offset.</summary>
    public float accuracy;

    /// <summary>Multiplier on a hit's speed multiplier.</summary>
    public float power;

    /// <summary>Upper bound of any jump of this character.</summary>
    public float maxjumpHeight;

    /// <summary>A new record with each attribute interpolated between min and max; t is clamped to 0..1.</summary>
    public static CharacterProperties Lerp(CharacterProperties min, CharacterProperties max, float t) => new()
    {
        moveSpeed = Mathf.Lerp(min.moveSpeed, max.moveSpeed, t),
        dashSpeed = Mathf.Lerp(min.dashSpeed, max.dashSpeed, t),
        reach = Mathf.Lerp(min.reach, max.reach, t),
        accuracy = Mathf.Lerp(min.accuracy, max.accuracy, t),
        power = Mathf.Lerp(min.power, max.power, t),
        maxjumpHeight = Mathf.Lerp(min.maxjumpHeight, max.maxjumpHeight, t),
    };

    /// <summary>A new record with the same six values.</summary>
    public CharacterProperties Copy() => (CharacterProperties)MemberwiseClone();

    public string DebugText() =>
        "moveSpeed: " + moveSpeed + ", dashSpeed: " + dashSpeed + ", reach: " + reach + ", accuracy: " + accuracy
        + ", power: " + power + ", maxjumpHeight: " + maxjumpHeight;
}
