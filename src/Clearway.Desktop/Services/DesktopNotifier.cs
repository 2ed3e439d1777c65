using Clearway.Engine.Logging;
using Clearway.Engine.Services;
using Tmds.DBus.Protocol;

namespace Clearway.Desktop.Services;

/// <summary>
/// Sends notifications to the desktop's notification service: the freedesktop notifications interface on the
/// session bus.
/// </summary>
internal sealed class DesktopNotifier : INotificationSender, IDisposable
{
    /// <summary>The bus name of the notification service.</summary>
    public const string ServiceName = "org.freedesktop.Notifications";

    /// <summary>The object path of the notification service.</summary>
    public const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>The name the notifications are sent under.</summary>
    public const string AppName = "Clearway";

    private readonly DBusConnection connection;

    private DesktopNotifier(DBusConnection connection) => this.connection = connection;

    /// <summary>
    /// Connects to the session bus at <paramref name="address"/>; without a bus (no address, or nothing answers)
    /// it logs one line and returns null.
    /// </summary>
    public static async Task<DesktopNotifier?> ConnectAsync(string? address, Log log)
    {
        if (string.IsNullOrEmpty(address))
        {
            log.Info("No session bus (DBUS_SESSION_BUS_ADDRESS is not set); notifications stay pending");
            return null;
        }

        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            return new DesktopNotifier(connection);
        }
        catch (Exception e) when (e is DBusConnectionException or IOException or System.Net.Sockets.SocketException or NotSupportedException or ArgumentException)
        {
            connection.Dispose();
            log.Info($"No session bus at {address} ({e.Message}); notifications stay pending");
            return null;
        }
    }

    /// <inheritdoc />
    public Task<uint> SendAsync(ScheduledNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        return connection.CallMethodAsync(Notify(notification), static (Message m, object? _) => m.GetBodyReader().ReadUInt32());
    }

    /// <inheritdoc />
    public void Dispose() => connection.Dispose();

    private MessageBuffer Notify(ScheduledNotification n)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(
            destination: ServiceName,
            path: ObjectPath,
            @interface: ServiceName,
            signature: "susssasa{sv}i",
            member: "Notify");
        writer.WriteString(AppName);
        writer.WriteUInt32(0);
        writer.WriteString(n.SmallIcon ?? "");
        writer.WriteString(n.Title);
        writer.WriteString(n.Body);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(hints);

        // -1: the desktop decides how long it stays up.
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }
}
