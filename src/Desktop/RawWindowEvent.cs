namespace OstrelVolley.Desktop;

/// <summary>A window event as the window system gave it: window pixels (top-left origin), a key or character code, modifier bits.</summary>
public readonly record struct RawWindowEvent(RawWindowEventKind Kind, double X, double Y, int Code, int Modifiers);
