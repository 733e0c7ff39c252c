namespace OstrelVolley.Game.Game;

/// <summary>Ends a read of <see cref="RecordXmlReader"/> early with its verdict.</summary>
internal sealed class RecordXmlStop : Exception
{
    public RecordXmlStop(RecordXmlVerdict verdict, string problem)
        : base(problem)
    {
        Verdict = verdict;
    }

    public RecordXmlVerdict Verdict { get; }
}
