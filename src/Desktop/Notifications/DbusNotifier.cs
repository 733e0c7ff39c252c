using OstrelVolley.Game.Game;
using Tmds.DBus.Protocol;

namespace OstrelVolley.Desktop;

/// <summary>
/// Shows reminders through the desktop's notification service on the session bus
/// (org.freedesktop.Notifications). The bus is reached on first use and the connection kept;
/// a missing bus, a missing service, an error reply or no answer within <see cref="CallTimeout"/>
/// answers false with the reason (the caller logs it), and never throws into the game.
/// </summary>
public sealed class DbusNotifier : IReminderNotifier, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string InterfaceName = "org.freedesktop.Notifications";
    public const string MethodName = "Notify";
    public const string Signature = "susssasa{sv}i";

    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(3);

    private readonly string? address;
    private DBusConnection? connection;

    /// <summary>The session bus of the desktop (from the environment), or the bus at <paramref name="address"/>.</summary>
    public DbusNotifier(string? address = null) => this.address = address ?? DBusAddress.Session;

    public bool Show(LocalNotification reminder, out string problem)
    {
        problem = string.Empty;
        if (string.IsNullOrEmpty(address))
        {
            problem = "no session bus";
            return false;
        }

        var request = DesktopNotificationRequest.For(reminder);
        try
        {
            var call = Task.Run(() => NotifyAsync(request));
            if (!call.Wait(CallTimeout))
            {
                problem = "no answer within " + CallTimeout.TotalSeconds + " s";
                Disconnect();
                return false;
            }

            return true;
        }
        catch (AggregateException e)
        {
            // No bus at the address, no service on it, or an error reply: all mean "not shown".
            problem = (e.InnerException ?? e).Message;
            Disconnect();
            return false;
        }
    }

    /// <summary>The Notify method call carrying the request, written with the connection's writer.</summary>
    public static MessageBuffer CreateNotifyMessage(DBusConnection connection, DesktopNotificationRequest request)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, ObjectPath, InterfaceName, MethodName, Signature, MessageFlags.None);
        writer.WriteString(request.AppName);
        writer.WriteUInt32(request.ReplacesId);
        writer.WriteString(request.AppIcon);
        writer.WriteString(request.Summary);
        writer.WriteString(request.Body);
        writer.WriteArray(request.Actions.ToArray());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(request.Urgency);
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(request.ExpireTimeout);
        return writer.CreateMessage();
    }

    public void Dispose() => Disconnect();

    private async Task<uint> NotifyAsync(DesktopNotificationRequest request)
    {
        var bus = connection;
        if (bus is null)
        {
            bus = new DBusConnection(address!);
            await bus.ConnectAsync().ConfigureAwait(false);
            connection = bus;
        }

        return await bus.CallMethodAsync(CreateNotifyMessage(bus, request), static (message, _) => message.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
    }

    private void Disconnect()
    {
        connection?.Dispose();
        connection = null;
    }
}
