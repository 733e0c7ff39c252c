namespace OstrelVolley.Desktop.Posing;

/// <summary>What a character model is doing, as far as its pose goes.</summary>
public enum PoseState
{
    Locomotion,
    Jump,
    Fall,
    Hit,
    EndWin,
    EndLose,
    Result,
}
