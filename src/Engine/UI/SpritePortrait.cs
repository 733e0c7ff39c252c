using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// A character's head and shoulders as a sprite's picture: skin, shirt and eye colours and the
/// accessory in its colour. Drawn instead of the sprite's icon, inside its background.
/// </summary>
public sealed record SpritePortrait(Color Skin, Color Shirt, Color Eyes, PortraitAccessory Accessory, Color AccessoryColor);
