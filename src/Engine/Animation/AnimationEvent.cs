namespace OstrelVolley.Engine.Animation;

/// <summary>A named event at a time of a clip; the animator hands the name to the object's receivers.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName);
