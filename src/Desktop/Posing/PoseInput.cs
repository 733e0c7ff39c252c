namespace OstrelVolley.Desktop.Posing;

/// <summary>
/// What the pose is made from. <see cref="LocalVelocity"/> is the animator's strafe and forward
/// turned into the model's frame (x right, y forward; 1 a run, 2 a dash), <see cref="StateTime"/>
/// the state's progress from 0 to 1, <see cref="Seconds"/> a running clock for the loops and
/// <see cref="StridePhase"/> the run cycle's progress (0..1).
/// </summary>
public readonly record struct PoseInput(
    PoseState State,
    float StateTime,
    float Seconds,
    Vector2 LocalVelocity,
    float StridePhase,
    HitSide HitSide,
    int HitVariant,
    float HitPeak,
    int EndVariant,
    bool GameOver);
