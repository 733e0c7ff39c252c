namespace OstrelVolley.Desktop;

/// <summary>
/// An edge of the unit box (corners at ±0.5) that needs smoothing as seen from some eye. On an
/// outline the face on <see cref="FirstNormal"/>'s side is turned to the eye and the one on
/// <see cref="SecondNormal"/>'s away; on a seam both are turned to the eye.
/// </summary>
public readonly record struct BoxEdge(Vector3 From, Vector3 To, Vector3 FirstNormal, Vector3 SecondNormal, bool Seam);
