/*
 * Receives desktop notifications over D-Bus so that tests can see what was sent. StartAsync picks
 * a bus, connects and claims the notification service's name; from then on the nested Handler
 * answers Notify calls and adds each one to Received. Callers send to Address and dispose the
 * listener at the end, which closes the connection and stops the daemon if the listener started
 * one.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Clearway.Tests.Desktop;

/// <summary>One notification as the desktop's notification service received it.</summary>
internal sealed record ReceivedNotification(string AppName, string Icon, string Summary, string Body, int Timeout);

/// <summary>
/// A small stand-in for the desktop's notification service on a real session bus: the bus named by
/// DBUS_SESSION_BUS_ADDRESS when there is one and the name is free there (CI starts a private bus), else a
/// private dbus-daemon of its own that it stops again.
/// </summary>
internal sealed class SessionBusListener : IDisposable
{
    private const string ServiceName = "org.freedesktop.Notifications";

    /// <summary>
    /// Null when the listener sits on the shared session bus, which Dispose then leaves running.
    /// </summary>
    private readonly Process? daemon;
    /// <summary>
    /// Set by TryRegisterAsync, not by the constructor, so a listener is of use only after that
    /// call; Dispose allows for its absence.
    /// </summary>
    private DBusConnection connection = null!;

    private SessionBusListener(Process? daemon, string address)
    {
        this.daemon = daemon;
        Address = address;
    }

    /// <summary>The bus address to send to.</summary>
    public string Address { get; }

    /// <summary>What arrived, in order.</summary>
    public List<ReceivedNotification> Received { get; } = [];

    /// <summary>Registers the listener, on the session bus if it can, else on a private bus.</summary>
    public static async Task<SessionBusListener> StartAsync()
    {
        var shared = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (!string.IsNullOrEmpty(shared))
        {
            var listener = new SessionBusListener(null, shared);
            if (await listener.TryRegisterAsync())
            {
                return listener;
            }

            // Closes the connection to the shared bus, where the name could not be had, before a
            // private bus is started.
            listener.Dispose();
        }

        var (process, address) = StartPrivateDaemon();
        var own = new SessionBusListener(process, address);
        Assert.True(await own.TryRegisterAsync(), "the notification name is taken on a private bus");
        return own;
    }

    public void Dispose()
    {
        connection?.Dispose();
        // The connection is closed first, while its bus is still running.
        if (daemon is not null)
        {
            try
            {
                daemon.Kill();
            }
            catch (InvalidOperationException)
            {
            }

            daemon.Dispose();
        }
    }

    private static (Process, string) StartPrivateDaemon()
    {
        // Redirecting the output requires UseShellExecute to be off. The output is needed because
        // the daemon chooses its address itself and prints it there.
        var start = new ProcessStartInfo("dbus-daemon") { UseShellExecute = false, RedirectStandardOutput = true };
        // With --nofork the daemon stays the very process started here, so killing that process
        // stops it; the 1 in --print-address is the descriptor of standard output.
        foreach (var arg in new[] { "--session", "--nofork", "--print-address=1" })
        {
            start.ArgumentList.Add(arg);
        }

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("this test needs dbus-daemon (Debian package dbus) or a session bus in DBUS_SESSION_BUS_ADDRESS", e);
        }

        // Waits until the daemon has printed its address. If it exits without printing one, the
        // result is null and the assertion below fails.
        var address = process.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrEmpty(address), "dbus-daemon printed no address");
        return (process, address!);
    }

    private async Task<bool> TryRegisterAsync()
    {
        connection = new DBusConnection(Address);
        await connection.ConnectAsync();
        // The handler is added before the name is requested, so a call sent as soon as the name
        // appears already finds it.
        connection.AddMethodHandler(new Handler(this));
        return await connection.TryRequestNameAsync(ServiceName, RequestNameOptions.None);
    }

    private sealed class Handler(SessionBusListener owner) : IPathMethodHandler
    {
        private uint lastId;

        public string Path => "/org/freedesktop/Notifications";

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            // The signature is checked before the body is read, because the reads below rely on
            // exactly these types in this order.
            if (request.InterfaceAsString != ServiceName || request.MemberAsString != "Notify" || request.SignatureAsString != "susssasa{sv}i")
            {
                context.ReplyUnknownMethodError();
                return default;
            }

            // The reader only moves forward, so fields of no interest, such as the replaced id,
            // the actions and the hints, still have to be read to reach the timeout at the end.
            var reader = request.GetBodyReader();
            var app = reader.ReadString();
            reader.ReadUInt32();
            var icon = reader.ReadString();
            var summary = reader.ReadString();
            var body = reader.ReadString();
            reader.ReadArrayOfString();
            var hints = reader.ReadDictionaryStart();
            while (reader.HasNext(hints))
            {
                reader.ReadString();
                reader.ReadVariantValue();
            }

            var timeout = reader.ReadInt32();
            // Calls may be handled on another thread than the test's, so a test that reads the
            // list while messages can still arrive should take the same lock. The entry is added
            // before the reply goes out, so a sender that has its reply can rely on finding it.
            lock (owner.Received)
            {
                owner.Received.Add(new ReceivedNotification(app, icon, summary, body, timeout));
            }

            using var writer = context.CreateReplyWriter("u");
            // Incremented before use, so ids start at 1; the notification protocol does not allow
            // 0 as an id.
            writer.WriteUInt32(++lastId);
            context.Reply(writer.CreateMessage());
            return default;
        }
    }
}
