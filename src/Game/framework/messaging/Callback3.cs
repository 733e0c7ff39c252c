namespace OstrelVolley.Game.Framework;

/// <summary>A message-bus listener with 3 payload values.</summary>
public delegate void Callback<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3);
