namespace OstrelVolley.Game.Framework;

/// <summary>A message-bus listener without payload.</summary>
public delegate void Callback();
