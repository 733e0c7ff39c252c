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
    /// Shows the notifications whose fire time has passed and drops them. For a service without a
    /// background process (the desktop) this runs when the game starts; an operating-system
    /// service fires them itself and does nothing here.
    /// </summary>
    void ShowDueNotifications();
}
