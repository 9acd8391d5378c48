/*
 * Follows a reminder from the moment the player leaves the game until it is shown or dropped,
 * using a clock that the tests move by hand. Start builds a host on the shared key-value store, so
 * disposing one host and calling Start again acts as a restart that keeps what was saved. A due
 * reminder ends in one of three ways here: as a toast at the next start, as a desktop message
 * while the game is out of focus, or dropped while it is being played. The log recorder and the
 * desktop notifier are static hooks, which Dispose takes back after each test.
 */
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game.Tests.Services;

public sealed class NotificationTests : IDisposable
{
    sealed class FakeNotifier : IDesktopNotifier
    {
        public readonly List<(string, string)> Sent = new();
        public System.Threading.Tasks.Task<bool> NotifyAsync(string title, string message) { Sent.Add((title, message)); return System.Threading.Tasks.Task.FromResult(true); }
    }

    readonly KeyValueStore store = new();
    readonly List<(LogLevel Level, string Text)> logs = new();
    readonly Action<LogLevel, string> recorder;
    /// <summary>
    /// The time the sender sees. Stepping the host does not move it, so a reminder becomes due only
    /// when a test assigns a later value.
    /// </summary>
    DateTime now = new(2026, 12, 25, 10, 0, 0, DateTimeKind.Utc);

    public NotificationTests()
    {
        Log.EchoToConsole = false;
        // Kept in a field because Dispose must unsubscribe the very same delegate. A second lambda
        // with the same body would not match, and the handler would stay on the static event.
        recorder = (l, m) => logs.Add((l, m));
        Log.MessageLogged += recorder;
    }

    public void Dispose()
    {
        Log.MessageLogged -= recorder;
        DesktopNotifications.Notifier = null;
    }

    /// <summary>One start of the game on the same store: the game state and the reminder sender, as the menu has them.</summary>
    (TestHost Host, Zell_Notifications Sender) Start()
    {
        var host = new TestHost(store);
        var data = host.Create("Data").AddComponent<DataController>();
        host.Create("Main").AddComponent<MainController>().controllers.Add(data);
        var sender = host.Create<Zell_Notifications>("Notifications");
        // The lambda reads the field at each call, so a later change of now reaches a sender that
        // is already running.
        sender.utcNow = () => now;
        host.Step();
        return (host, sender);
    }

    /// <summary>
    /// Gives 0 or 1, not a true count: one toast found and not destroyed is 1, while a missing or
    /// destroyed one is 0.
    /// </summary>
    static int Toasts() => UiTest.Find("ReminderToast") is { IsDestroyed: false } ? 1 : 0;

    [Fact]
    public void Leaving_the_game_keeps_a_reminder_that_the_next_start_after_it_is_due_shows_once()
    {
        var (host, _) = Start();
        // Losing focus is what stores the reminder; the test never calls the sender itself.
        host.Runtime.SetFocus(false);
        Assert.True(Zell_Notifications.TryPending(out var title, out var message, out var due));
        Assert.Equal((DataController.NotificationTitle, DataController.NotificationMessage), (title, message));
        // 86400 seconds is one day, so the reminder falls due on 26 December at 10:00.
        Assert.Equal(now.AddSeconds(86400), due);
        host.Dispose();

        // Back before the day is over: nothing yet, and the reminder still waits.
        now = now.AddHours(5);
        (host, _) = Start();
        Assert.Equal(0, Toasts());
        Assert.True(Zell_Notifications.TryPending(out _, out _, out _));
        host.Dispose();

        // Together with the 5 hours above this is 53 hours after leaving, well past the 24 the
        // reminder waits.
        now = now.AddDays(2);
        (host, _) = Start();
        Assert.Equal(1, Toasts());
        Assert.Equal(DataController.NotificationMessage, UiTest.Find<Text>("ReminderToast/Card/Message")!.text);
        Assert.False(Zell_Notifications.TryPending(out _, out _, out _));
        Assert.True(UiTest.ClickButton("ReminderToast/Card/OK"));
        host.Step();
        Assert.Equal(0, Toasts());
        host.Dispose();

        (host, _) = Start();
        Assert.Equal(0, Toasts());
        host.Dispose();
    }

    [Fact]
    public void Due_in_the_background_it_goes_to_the_desktop_once_and_due_while_playing_it_is_dropped()
    {
        var desktop = new FakeNotifier();
        DesktopNotifications.Notifier = desktop;
        var (host, sender) = Start();
        sender.SendNotification("Herdlands", "Come back", 60);
        host.Runtime.SetFocus(false);
        sender.SendNotification("Herdlands", "Come back", 60);   // a newer request replaces the one waiting
        host.StepSeconds(2f);
        Assert.Empty(desktop.Sent);
        // One second past the 60 asked for. The clock stood still during the steps above, which is
        // why nothing had been sent by then.
        now = now.AddSeconds(61);
        host.StepSeconds(3f);
        Assert.Equal(new[] { ("Herdlands", "Come back") }, desktop.Sent);
        Assert.Contains(logs, l => l.Text == "reminder shown on the desktop");

        sender.SendNotification("Herdlands", "Again", 10);
        // Focus returns before the 10 seconds are over, so the reminder falls due during play. It
        // must leave the store without a second desktop message.
        host.Runtime.SetFocus(true);
        now = now.AddSeconds(11);
        host.StepSeconds(2f);
        Assert.Single(desktop.Sent);
        Assert.False(Zell_Notifications.TryPending(out _, out _, out _));
        host.Dispose();
    }

    [Fact]
    public void Without_a_desktop_service_one_line_says_so_and_a_broken_stored_time_is_dropped()
    {
        var (host, sender) = Start();
        host.Runtime.SetFocus(false);
        // The unit decides how the number is read: 2 now means two minutes, not two seconds.
        sender.notification.unit = NotificationTimeUnit.Minutes;
        sender.SendNotification("Herdlands", "Come back", 2);
        Assert.True(Zell_Notifications.TryPending(out _, out _, out var due));
        Assert.Equal(now.AddMinutes(2), due);
        now = now.AddMinutes(3);
        // Cleared so that the single line expected below can only come from the due reminder.
        logs.Clear();
        host.StepSeconds(3f);
        Assert.Single(logs);
        Assert.Equal(LogLevel.Info, logs[0].Level);

        // TryPending has to survive text that is no date: it returns false, logs a warning and
        // removes the key, so the next read starts clean.
        Store.SetString(Zell_Notifications.DueKey, "not a time");
        Assert.False(Zell_Notifications.TryPending(out _, out _, out _));
        Assert.Contains(logs, l => l.Level == LogLevel.Warning && l.Text.Contains("unreadable"));
        Assert.False(Store.HasKey(Zell_Notifications.DueKey));

        // Only one sender may live at a time, and the later one destroys its own object.
        var second = host.Create<Zell_Notifications>("Notifications2");
        host.Step();
        Assert.True(second.Owner.IsDestroyed);
        host.Dispose();
    }
}
