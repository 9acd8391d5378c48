using Herdlands.Desktop.UI;
using Herdlands.Engine;

namespace Herdlands.Desktop;

/// <summary>
/// The link to the interface drawer: once per frame it handles the pointer before the world sees it, and draws after
/// the 3D pass. A failure is logged (a few times, then only now and then) and the frame goes on, so one bad widget
/// cannot stop the game or flood the log.
/// </summary>
public sealed class UiHook
{
    int failures;

    /// <summary>True when the pointer is over the interface, so clicks must not reach the world.</summary>
    public bool HandlePointer(Runtime rt, int w, int h)
    {
        try { return UiRenderer.HandlePointer(rt, w, h); }
        catch (Exception e) { Fail("pointer handling", e); return false; }
    }

    public void Draw(Runtime rt, int w, int h)
    {
        try { UiRenderer.Draw(rt, w, h); }
        catch (Exception e) { Fail("drawing", e); }
    }

    void Fail(string what, Exception e)
    {
        failures++;
        if (failures <= 3 || failures % 600 == 0)
            Log.Error($"Interface {what} failed ({failures} so far): {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}
