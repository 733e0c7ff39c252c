namespace OstrelVolley.Game.Framework;

/// <summary>Sees each message the bus broadcasts, with its payload, before the listeners do.</summary>
public interface IBroadcastObserver
{
    void Observed(string eventType);

    void Observed<T>(string eventType, T arg);

    void Observed<T1, T2>(string eventType, T1 arg1, T2 arg2);

    void Observed<T1, T2, T3>(string eventType, T1 arg1, T2 arg2, T3 arg3);

    void Observed<T1, T2, T3, T4>(string eventType, T1 arg1, T2 arg2, T3 arg3, T4 arg4);

    void Observed<T1, T2, T3, T4, T5>(string eventType, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5);
}
