namespace OstrelVolley.Engine.Coroutines;

/// <summary>Resumes on the first frame at which the condition no longer holds.</summary>
public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> condition;

    public WaitWhile(Func<bool> condition) => this.condition = condition;

    internal override bool KeepWaiting => condition();
}
