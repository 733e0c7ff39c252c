namespace OstrelVolley.Game.Game;

/// <summary>
/// The desktop's notification service, for a reminder that comes due while the game runs.
/// Implementations never throw into the game.
/// </summary>
public interface IReminderNotifier
{
    /// <summary>Shows the reminder now; false, with the reason in <paramref name="problem"/>, when no notification service took it.</summary>
    bool Show(LocalNotification reminder, out string problem);
}
