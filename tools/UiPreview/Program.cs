using Herdlands.Desktop;
using Herdlands.Desktop.Audio;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Tools.UiPreview;

/// <summary>
/// Opens one of the interface preview scenes in a window, with the game's own command line
/// (--scene HudPreviewStats --frames 30 --screenshot stats.png --size 1600x900). Run it from the repository root
/// so the interface fonts are found.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var o = LaunchOptions.Parse(args, out var error);
        if (o == null) { Console.Error.WriteLine(error); Console.Error.WriteLine(LaunchOptions.Usage); return 2; }
        var rt = new Runtime { Store = new KeyValueStore() };
        rt.MakeCurrent();
        Store.Current = rt.Store!;
        GameData.Register();
        AudioBackend.RegisterClips();
        // The game's own start-up: the content folder (the interface template lives there) and the preview scenes.
        GameSetup.Register(rt);
        rt.Scenes.LoadScene(o.Scene ?? UiPreviewScenes.Game);
        return o.Headless ? DesktopHost.RunHeadless(rt, o) : DesktopHost.RunWindowed(rt, o, null);
    }
}
