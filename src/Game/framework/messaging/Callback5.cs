namespace OstrelVolley.Game.Framework;

/// <summary>A message-bus listener with 5 payload values.</summary>
public delegate void Callback<T1, T2, T3, T4, T5>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5);
