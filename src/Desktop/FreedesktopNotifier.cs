/*
 * Sends one Notify method call per reminder over the D-Bus session bus and reports the outcome as
 * a bool. NotifyAsync opens the connection through OpenSession on first use and keeps it for later
 * calls, until Dispose closes it. A failure of a kind it catches sets a flag that is not cleared
 * again, so this object then stays silent.
 */
using Herdlands.Engine;
using Tmds.DBus.Protocol;

namespace Herdlands.Desktop;

/// <summary>
/// Desktop notifications through the freedesktop notification service on the session bus. With no bus or no
/// service the first attempt writes one log line and later ones are skipped.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier, IDisposable
{
    const string Service = "org.freedesktop.Notifications";
    const string ObjectPath = "/org/freedesktop/Notifications";

    readonly string appName;
    DBusConnection? connection;
    /// <summary>
    /// Volatile because the code after an await may run on another thread than the next caller.
    /// </summary>
    volatile bool unavailable;

    public FreedesktopNotifier(string appName) { this.appName = appName; }

    public async Task<bool> NotifyAsync(string title, string message)
    {
        if (unavailable) return false;
        try
        {
            connection ??= OpenSession();
            await connection.ConnectAsync().ConfigureAwait(false);
            MessageBuffer call;
            using (var w = connection.GetMessageWriter())
            {
                // The writes below must follow this signature in type and order: string, uint,
                // three strings, string array, dictionary, int.
                w.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
                w.WriteString(appName);
                w.WriteUInt32(0);
                w.WriteString("");
                w.WriteString(title);
                w.WriteString(message);
                w.WriteArray(Array.Empty<string>());
                var hints = w.WriteDictionaryStart();
                w.WriteDictionaryEnd(hints);
                w.WriteInt32(-1);
                call = w.CreateMessage();
            }
            // Waiting for the reply turns an error from the service into an exception; the
            // returned id is read and dropped.
            await connection.CallMethodAsync(call, (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is DBusExceptionBase or InvalidOperationException
                                  or IOException or System.Net.Sockets.SocketException or ArgumentException or NotSupportedException)
        {
            unavailable = true;
            Log.Info("no desktop notification service (" + e.GetType().Name + "): reminders will show in the game instead");
            return false;
        }
    }

    static DBusConnection OpenSession()
    {
        string? address = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        // Caught in NotifyAsync, so a missing address ends as false, not as a throw to the caller.
        if (string.IsNullOrEmpty(address)) throw new InvalidOperationException("no session bus");
        return new DBusConnection(address);
    }

    public void Dispose() => connection?.Dispose();
}
