namespace OstrelVolley.Game.Game;

/// <summary>
/// The platform's local notifications: one channel registered by id, notifications sent to it
/// with a fire time, and cancelling all of the game's notifications. Results are not reported;
/// an implementation never throws into the game.
/// </summary>
public interface ILocalNotificationService
{
    /// <summary>Registers or updates a channel (same id: replaced).</summary>
    void RegisterChannel(LocalNotificationChannel channel);

    void SendNotification(LocalNotification notification);

    /// <summary>Cancels every notification of the game, scheduled and shown.</summary>
    void CancelAllNotifications();

    /// <summary>
    /// Removes and answers the notifications whose fire time has passed. At start these are the
    /// ones that came due while the game was closed, which the game then shows itself. An
    /// operating-system service that fires them on its own answers none.
    /// </summary>
    List<LocalNotification> TakeDueNotifications();

    /// <summary>
    /// Called every frame while the game runs: shows a notification that has come due through the
    /// desktop's notification service, where there is one. Cheap while nothing is due.
    /// </summary>
    void ShowDueNotifications();
}
