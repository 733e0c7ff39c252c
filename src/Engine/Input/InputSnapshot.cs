namespace OstrelVolley.Engine.Input;

/// <summary>What the input added up to at the start of a frame: pointer, screen, held keys and pad.</summary>
public sealed record InputSnapshot(Vector2 PointerPosition, bool PointerHeld, Vector2 ScreenSize, Key[] HeldKeys, bool[] PadHeld, float[] PadAxes);
