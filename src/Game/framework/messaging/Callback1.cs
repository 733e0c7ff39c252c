namespace OstrelVolley.Game.Framework;

/// <summary>A message-bus listener with one payload value.</summary>
public delegate void Callback<T>(T arg);
