using System.Globalization;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Units of a reminder's delay.</summary>
public enum NotificationTimeUnit { Seconds, Minutes, Hours, Days }

/// <summary>The reminder to send: what it says and how long after the request it falls due.</summary>
public sealed class LocalNotification
{
    public string title = "";
    public string message = "";
    public int delay;
    public NotificationTimeUnit unit = NotificationTimeUnit.Seconds;

    public TimeSpan Delay => unit switch
    {
        NotificationTimeUnit.Minutes => TimeSpan.FromMinutes(delay),
        NotificationTimeUnit.Hours => TimeSpan.FromHours(delay),
        NotificationTimeUnit.Days => TimeSpan.FromDays(delay),
        _ => TimeSpan.FromSeconds(delay),
    };
}

/// <summary>
/// The come-back reminder, one instance kept across scenes. A reminder is kept in the store until it has been
/// shown: as a desktop notification when it falls due while the game runs in the background, or in the game at
/// the next start when it fell due while the game was closed. A newer request replaces the one waiting.
/// </summary>
public partial class Zell_Notifications : Component
{
    public const string DueKey = "reminderDue";
    public const string TitleKey = "reminderTitle";
    public const string MessageKey = "reminderMessage";

    static Zell_Notifications? _instance;

    public static Zell_Notifications? instance => SceneStatics.IsCurrent(_instance) ? _instance : null;

    public LocalNotification notification = new();
    /// <summary>Real seconds between checks for a due reminder.</summary>
    public float checkInterval = 1f;

    /// <summary>The clock (tests set it).</summary>
    [NotSerialized] public Func<DateTime> utcNow = () => DateTime.UtcNow;
    [NotSerialized] float sinceCheck;
    [NotSerialized] bool focused = true;
    [NotSerialized] Task<bool>? sending;

    protected override void OnCreated()
    {
        if (instance != null && instance != this)
        {
            Owner.Destroy();
            return;
        }
        _instance = this;
        if (Transform.Parent != null) Transform.SetParent(null, keepWorld: true);
        Owner.KeepAcrossLoads();
    }

    protected override void OnFirstActive()
    {
        if (_instance != this) return;
        // Fell due while the game was closed: say it once, here.
        if (TryPending(out var title, out var message, out var due) && due <= utcNow())
        {
            Clear();
            ReminderToast.Show(title, message);
        }
    }

    public void SendNotification(string title, string message, int delay)
    {
        notification.title = title;
        notification.message = message;
        notification.delay = delay;
        SendNotification();
    }

    /// <summary>Schedules the template: kept in the store, due after its delay.</summary>
    public void SendNotification()
    {
        var n = notification;
        DateTime due;
        try { due = utcNow() + n.Delay; }
        catch (ArgumentOutOfRangeException) { due = DateTime.MaxValue; }
        Store.SetString(DueKey, due.ToString("o", CultureInfo.InvariantCulture));
        Store.SetString(TitleKey, n.title);
        Store.SetString(MessageKey, n.message);
        Store.Flush();
        Log.Info($"notification scheduled: '{n.title}' / '{n.message}' in {n.delay} {n.unit.ToString().ToLowerInvariant()}");
    }

    /// <summary>The reminder waiting in the store, if any (an unreadable one is dropped).</summary>
    public static bool TryPending(out string title, out string message, out DateTime due)
    {
        title = Store.GetString(TitleKey, "");
        message = Store.GetString(MessageKey, "");
        due = default;
        string text = Store.GetString(DueKey, "");
        if (text.Length == 0) return false;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out due))
        {
            Log.Warning($"stored reminder time '{text}' is unreadable; the reminder is dropped");
            Clear();
            return false;
        }
        due = due.ToUniversalTime();
        return true;
    }

    static void Clear()
    {
        Store.DeleteKey(DueKey);
        Store.DeleteKey(TitleKey);
        Store.DeleteKey(MessageKey);
        Store.Flush();
    }

    protected override void OnFocusChanged(bool focused) => this.focused = focused;

    protected override void OnUpdate()
    {
        if (_instance != this || sending != null) return;
        sinceCheck += Time.UnscaledDeltaTime;
        if (sinceCheck < checkInterval) return;
        sinceCheck = 0f;
        if (!TryPending(out var title, out var message, out var due) || due > utcNow()) return;
        Clear();
        // The player is here: a reminder to come back would only get in the way.
        if (focused) { Log.Info("reminder fell due while playing; not shown"); return; }
        var notifier = DesktopNotifications.Notifier;
        if (notifier == null) { Log.Info("no desktop notifications here; the reminder is not shown"); return; }
        sending = notifier.NotifyAsync(title, message);
        StartRoutine(AwaitSend());
    }

    System.Collections.IEnumerator AwaitSend()
    {
        while (sending != null && !sending.IsCompleted) yield return null;
        if (sending != null && sending.IsCompletedSuccessfully && sending.Result) Log.Info("reminder shown on the desktop");
        sending = null;
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }
}
