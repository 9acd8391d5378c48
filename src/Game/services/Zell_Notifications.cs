/*
 * Keeps one notification component alive across scene loads and turns each send request into a log
 * line.
 */
using Herdlands.Engine;

namespace Herdlands.Game;

public class Zell_Notifications : Component
{
    static Zell_Notifications? _instance;

    public static Zell_Notifications? instance => SceneStatics.IsCurrent(_instance) ? _instance : null;

    protected override void OnCreated()
    {
        // A later copy destroys its own object and returns before touching the field, so the first
        // one stays.
        if (instance != null && instance != this)
        {
            Owner.Destroy();
            return;
        }
        _instance = this;
        if (Transform.Parent != null) Transform.SetParent(null, keepWorld: true);
        Owner.KeepAcrossLoads();
    }

    public void SendNotification(string title, string message, int delay)
    {
        Log.Info($"notification scheduled: '{title}' / '{message}' in {delay} s");
    }
}
