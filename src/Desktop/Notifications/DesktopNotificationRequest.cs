using OstrelVolley.Game.Game;

namespace OstrelVolley.Desktop;

/// <summary>
/// The arguments of one call of the desktop notification service's Notify method
/// (org.freedesktop.Notifications, signature "susssasa{sv}i"), built from a reminder.
/// </summary>
public sealed record DesktopNotificationRequest(
    string AppName,
    uint ReplacesId,
    string AppIcon,
    string Summary,
    string Body,
    IReadOnlyList<string> Actions,
    byte Urgency,
    int ExpireTimeout)
{
    public const string ApplicationName = "Ostrel Volley";

    /// <summary>A themed icon every desktop has; the game ships no icon of its own in the icon theme.</summary>
    public const string ApplicationIcon = "applications-games";

    /// <summary>The "urgency" hint: 1 is normal.</summary>
    public const byte NormalUrgency = 1;

    /// <summary>The server's own default display time.</summary>
    public const int ServerDefaultTimeout = -1;

    /// <summary>A new notification (replacing none), the reminder's title as its summary and its text as the body.</summary>
    public static DesktopNotificationRequest For(LocalNotification reminder) => new(
        ApplicationName,
        0,
        ApplicationIcon,
        string.IsNullOrWhiteSpace(reminder.title) ? ApplicationName : reminder.title,
        EscapeBody(reminder.text ?? string.Empty),
        Array.Empty<string>(),
        NormalUrgency,
        ServerDefaultTimeout);

    /// <summary>Servers may read the body as simple markup: the text is shown as written, never as markup.</summary>
    public static string EscapeBody(string text) =>
        text.Replace("&", "&amp;", StringComparison.Ordinal)
            .Replace("<", "&lt;", StringComparison.Ordinal)
            .Replace(">", "&gt;", StringComparison.Ordinal);
}
