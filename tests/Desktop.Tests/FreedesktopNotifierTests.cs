/*
 * Checks that the notifier, given no usable session bus, returns false on each attempt and logs
 * its explanation a single time. The bus address and the log subscription are process-wide, so the
 * finally block puts both back.
 */
using Herdlands.Desktop;
using Herdlands.Engine;

namespace Herdlands.Desktop.Tests;

public class FreedesktopNotifierTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("unix:path=/nonexistent/herdlands-test-bus")]
    public async Task With_no_notification_service_it_says_so_once_and_then_stays_quiet(string? bus)
    {
        string? before = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        var lines = new List<string>();
        void OnLog(LogLevel l, string m) => lines.Add(m);
        Log.MessageLogged += OnLog;
        // A null value removes the variable, so the first case runs with no address and the second
        // with a socket path.
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", bus);
        try
        {
            using var notifier = new FreedesktopNotifier("Herdlands");
            Assert.False(await notifier.NotifyAsync("Herdlands", "Come back"));
            Assert.False(await notifier.NotifyAsync("Herdlands", "Come back"));
            Assert.Single(lines, l => l.StartsWith("no desktop notification service"));
            // Counting without a filter shows that the second attempt logged nothing at all.
            Assert.Single(lines);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", before);
        }
    }
}
