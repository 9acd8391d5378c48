namespace Herdlands.Engine;

/// <summary>Puts a notification on the user's desktop (the platform layer provides one).</summary>
public interface IDesktopNotifier
{
    /// <summary>Sends a notification now. The result arrives later: true when the desktop took it.</summary>
    Task<bool> NotifyAsync(string title, string message);
}

/// <summary>The desktop notifier of this run; null when the platform has none (headless runs and tests).</summary>
public static class DesktopNotifications
{
    public static IDesktopNotifier? Notifier { get; set; }
}
