/*
 * Stands in for a real player so that a test can check which phase calls arrive and in what order.
 * Each override passes its own name to Record, which puts the player's side in front. Initialize,
 * SetServe and SetServeReceiving run the base behaviour before recording; the other overrides
 * replace it and only record.
 */
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Match;

/// <summary>A player that writes every phase call into a shared list as "SIDE1.SetServe".</summary>
public sealed class RecordingPlayer : AbstractPlayer
{
    /// <summary>
    /// Settable so that two players can be given the same list, which then holds their calls in one
    /// interleaved order.
    /// </summary>
    public List<string> Calls { get; set; } = new();

    /// <summary>Records nothing, for tests that count the bytes a frame allocates.</summary>
    public bool Quiet { get; set; }

    /// <summary>
    /// Null until Initialize has run.
    /// </summary>
    public CourtSideDataContainer? InitializedWith { get; private set; }

    public override void Initialize(CourtSideDataContainer courtSide, CharacterData? characterData)
    {
        base.Initialize(courtSide, characterData);
        InitializedWith = courtSide;
        Record(nameof(Initialize));
    }

    public override void SetIntro() => Record(nameof(SetIntro));

    public override void SetServe()
    {
        base.SetServe();
        Record(nameof(SetServe));
    }

    public override void SetServeReceiving()
    {
        base.SetServeReceiving();
        Record(nameof(SetServeReceiving));
    }

    public override void SetSending() => Record(nameof(SetSending));

    public override void SetReceiving() => Record(nameof(SetReceiving));

    public override void Refresh() => Record(nameof(Refresh));

    public override void SetWin() => Record(nameof(SetWin));

    public override void SetLose() => Record(nameof(SetLose));

    public override void ForcedDefaultServe() => Record(nameof(ForcedDefaultServe));

    public override void StartResultPose() => Record(nameof(StartResultPose));

    private void Record(string call)
    {
        // Tested before the text is joined, so a quiet player neither builds a string nor grows
        // the list.
        if (!Quiet)
        {
            Calls.Add(side + "." + call);
        }
    }
}
