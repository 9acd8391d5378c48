using System.Globalization;

namespace Herdlands.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class LaunchOptions
{
    public string? Scene;
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames;
    public string? Screenshot;
    public bool Headless;
    public bool Dev;
    public string? DataDir;
    public bool Bench;
    /// <summary>With --bench: the player's animal walks the benchmark route at a fixed frame time, figures per stretch.</summary>
    public bool Walk;
    /// <summary>With --walk: times the route is walked (1 unless given).</summary>
    public int Laps = 1;
    /// <summary>With --bench: wait for the rasteriser at the end of each drawing phase, so each phase's figure holds its own pixels.</summary>
    public bool FinishPhases;
    /// <summary>The world's drawing size as a fraction of the window's for this run (0.5 to 1, or 0 automatic), over the stored setting.</summary>
    public float? WorldScale;
    /// <summary>Only check that this PNG is a real picture (not one flat colour) and exit.</summary>
    public string? CheckScreenshot;
    public int Width = 1280, Height = 720;
    /// <summary>Whether the command line gave the window size (it then wins over the player's setting).</summary>
    public bool SizeGiven;
    /// <summary>Play the scene's story mission to its end by itself; the exit code tells whether it was won.</summary>
    public bool Autopilot;
    /// <summary>With --autopilot: the story mission to play (1 based); 0 plays the next one the saved progress opens.</summary>
    public int Mission;
    /// <summary>With --autopilot: play one survival quest (the nearest giver's) instead of a story mission.</summary>
    public bool Quest;
    /// <summary>With --autopilot: the seed of the game's random source, so a run replays the same world; null: the autopilot's default.</summary>
    public int? Seed;

    public const string Usage =
@"usage: Herdlands [options]
  --scene NAME        start in scene NAME instead of the main menu
  --frames N          quit after N frames
  --screenshot FILE   save the last frame as a PNG
  --headless          no window and no sound: run the engine only, 1/60 s per frame
  --dev               development build (extra gold, all missions unlocked)
  --data-dir DIR      folder for the store, logs and downloads
  --bench             print frame-time statistics at exit
  --walk              benchmark walk (implies --bench): the animal walks a fixed route through the village,
                      along the lake and into the wood, fighting on the way, at 1/60 s of game time per frame;
                      figures per stretch (WOLF_HILLS unless --scene names another hills scene)
  --laps N            with --walk: walk the route N times (stretches of lap 2 on are named 'lake 2' and so on)
  --finish-phases     with --bench or --walk: wait for the rasteriser at the end of the world's and the
                      interface's drawing, so each phase's figure holds its own pixels (the frame is a little
                      slower: the rasteriser no longer draws the world while the interface is built)
  --size WxH          window size (default 1280x720)
  --world-scale S     draw the world at S (0.5 to 1) of the window's size and stretch it, the interface at
                      full size; 'auto': full size up to 1280x720 pixels, no more pixels above; for this run,
                      over the stored setting (full size unless set)
  --autopilot         play the story mission of the --scene by itself, as a player would (arrow, task goal,
                      radar; keys and buttons only); exits 0 on victory, 1 on a loss or after 15 minutes of
                      play, and prints how long it took
  --mission N         with --autopilot: the story mission to play (1 = the first); else the next one unlocked
  --quest             with --autopilot: survival instead; walk to the nearest quest giver, take its quest, play
                      and win it, and stay on the quest-won screen a moment before quitting
  --seed N            with --autopilot: seed the game's random numbers with N (default 1), so the same run
                      plays the same way every time
  --check-screenshot FILE   check that FILE is a real picture (not one flat colour) and exit
  --help              this text";

    /// <summary>Parses the arguments; null with an error message when they are wrong.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--laps":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out o.Laps) || o.Laps <= 0 || o.Laps > 100)
                    { error = "--laps needs a whole number from 1 to 100"; return null; }
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out o.Frames) || o.Frames <= 0)
                    { error = "--frames needs a positive whole number"; return null; }
                    break;
                }
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--size":
                {
                    var v = Value();
                    var parts = v?.Split('x', 'X');
                    if (parts == null || parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.Width)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.Height) || o.Width < 64 || o.Height < 64 || o.Width > 16384 || o.Height > 16384)
                    { error = "--size needs WIDTHxHEIGHT, e.g. 1280x720"; return null; }
                    o.SizeGiven = true;
                    break;
                }
                case "--world-scale":
                {
                    var v = Value();
                    if (v == "auto") { o.WorldScale = Rendering.WorldScale.Auto; break; }
                    if (v == null || !float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s)
                        || s < Rendering.WorldScale.Min || s > Rendering.WorldScale.Max)
                    { error = "--world-scale needs 'auto' or a number from 0.5 to 1"; return null; }
                    o.WorldScale = s;
                    break;
                }
                case "--check-screenshot":
                    o.CheckScreenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.CheckScreenshot)) { error = "--check-screenshot needs a file name"; return null; }
                    break;
                case "--mission":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out o.Mission) || o.Mission <= 0 || o.Mission > 999)
                    { error = "--mission needs a mission number from 1"; return null; }
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed;
                    break;
                }
                case "--autopilot": o.Autopilot = true; break;
                case "--quest": o.Quest = true; break;
                case "--headless": o.Headless = true; break;
                case "--dev": o.Dev = true; break;
                case "--bench": o.Bench = true; break;
                case "--walk": o.Walk = o.Bench = true; break;
                case "--finish-phases": o.FinishPhases = true; break;
                case "--help": case "-h": error = ""; return null;
                default: error = $"unknown option '{a}'"; return null;
            }
        }
        if (o.Autopilot && o.Scene == null) { error = "--autopilot needs --scene ANIMAL_LOCATION"; return null; }
        if (o.Mission > 0 && !o.Autopilot) { error = "--mission goes with --autopilot"; return null; }
        if (o.Quest && !o.Autopilot) { error = "--quest goes with --autopilot"; return null; }
        if (o.Quest && o.Mission > 0) { error = "--quest plays survival: it takes no --mission"; return null; }
        if (o.Seed != null && !o.Autopilot) { error = "--seed goes with --autopilot (a person's game stays random)"; return null; }
        if (o.Autopilot && o.Walk) { error = "--autopilot and --walk cannot run together"; return null; }
        if (o.Laps != 1 && !o.Walk) { error = "--laps goes with --walk"; return null; }
        if (o.FinishPhases && !o.Bench) { error = "--finish-phases goes with --bench or --walk"; return null; }
        if (o.FinishPhases && o.Headless) { error = "--finish-phases needs a window; drop --headless"; return null; }
        if (o.Headless && o.Screenshot != null) { error = "--screenshot needs a window; drop --headless"; return null; }
        return o;
    }
}
