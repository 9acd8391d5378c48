/*
 * Turns command-line arguments into one run of the content generators and reports the outcome as
 * an exit code. Main parses the options, settles on a content folder, then runs the generators,
 * which hand back their files and errors in a result instead of touching that folder. The result
 * is then either compared with the folder or written into it. Packing development bundles comes
 * last, since it reads built-in scenes from the content folder that was just brought up to date.
 */
namespace Herdlands.ContentBuild;

/// <summary>
/// Writes the generated part of the content folder: every <see cref="IContentGenerator"/> of this tool builds its
/// objects in code and writes them with the engine's document writer. With --check nothing is written; the exit
/// code says whether the folder already matches.
/// </summary>
public static class Program
{
    const string Usage =
@"usage: ContentBuild [NAME...] [--content DIR] [--check] [--only NAME[,NAME...]] [--list]
  NAME            run only this generator (and those it builds on), like --only
  --content DIR   the content folder (default: content, found from the working folder upwards)
  --check         write nothing; exit 1 when a generated file differs from the one in the folder
  --only NAMES    run only these generators (and those they build on)
  --list          list the generators and exit
  --bundles DIR   where the downloadable scenes' bundles go (default: out/dlc beside the content folder)
  --dlc-dev SCENES  development: also pack these built-in scenes (WOLF_HILLS,FOX_HILLS) as downloads into
                  out/dlc-dev, with their own catalogue out/dlc-dev/dlcConfig.json (see the README)";

    /// <summary>
    /// Returns 0 on success, 1 when a generator or the packing reports errors or a check finds
    /// differences, and 2 for a bad option or no usable content folder.
    /// </summary>
    public static int Main(string[] args)
    {
        string? content = null;
        bool check = false, list = false;
        HashSet<string>? only = null;
        string? bundles = null;
        List<string>? dev = null;
        for (int i = 0; i < args.Length; i++)
        {
            // The length guards keep ++i inside the array: an option given last without its value
            // matches no guarded case, falls to the default and ends as an unknown option with
            // exit code 2.
            switch (args[i])
            {
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--check": check = true; break;
                case "--list": list = true; break;
                case "--bundles" when i + 1 < args.Length: bundles = args[++i]; break;
                case "--dlc-dev" when i + 1 < args.Length:
                    dev = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
                    break;
                case "--only" when i + 1 < args.Length:
                    // Starts a new set, so it replaces names gathered earlier, whereas a bare name
                    // joins the existing set. Both ignore case.
                    only = new HashSet<string>(args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.OrdinalIgnoreCase);
                    break;
                case "--help": case "-h": Console.WriteLine(Usage); return 0;
                default:
                    if (args[i].StartsWith('-')) { Console.Error.WriteLine($"ContentBuild: unknown option '{args[i]}'\n{Usage}"); return 2; }
                    (only ??= new HashSet<string>(StringComparer.OrdinalIgnoreCase)).Add(args[i]);
                    break;
            }
        }
        // Comes before the folder lookup, so listing works outside a checkout.
        if (list)
        {
            foreach (var g in ContentGenerators.All()) Console.WriteLine($"{g.Name,-24} order {g.Order}");
            return 0;
        }
        content ??= FindContent();
        if (content == null || !Directory.Exists(content)) { Console.Error.WriteLine("ContentBuild: no content folder found; pass --content DIR"); return 2; }

        var outRoot = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(content))!, "out");
        // A null bundle folder goes with --check, even if --bundles was given, as a check must
        // write nothing.
        var result = ContentGenerators.Run(content, only, check ? null : bundles ?? Path.Combine(outRoot, "dlc"));
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) Console.Error.WriteLine("ContentBuild: " + e);
            return 1;
        }
        // Returns on both outcomes, so --dlc-dev has no effect together with --check.
        if (check)
        {
            var diff = result.Differences(content);
            foreach (var d in diff) Console.Error.WriteLine("ContentBuild: out of date: " + d);
            Console.WriteLine($"ContentBuild: {result.Files.Count} generated files, {diff.Count} out of date");
            return diff.Count == 0 ? 0 : 1;
        }
        int written = result.WriteTo(content);
        Console.WriteLine($"ContentBuild: {result.Files.Count} generated files, {written} written");
        return dev == null ? 0 : PackDevelopment(content, dev, Path.Combine(outRoot, "dlc-dev"));
    }

    /// <summary>Bundles of built-in scenes with a catalogue of their own: lets a download be tried before any scene ships as one.</summary>
    static int PackDevelopment(string content, List<string> scenes, string folder)
    {
        var errors = new List<string>();
        Herdlands.Engine.Documents.DocumentTypes.RegisterAssembly(typeof(Herdlands.Game.GameSetup).Assembly);
        // A bare name such as WOLF_HILLS becomes scenes/WOLF_HILLS.json; a name already ending in
        // .json is taken as a path unchanged.
        var config = DlcCatalogue.Pack(content, scenes.Select(s => s.EndsWith(".json", StringComparison.Ordinal) ? s : "scenes/" + s + ".json"), folder, errors);
        foreach (var e in errors) Console.Error.WriteLine("ContentBuild: " + e);
        // Stops before the catalogue is written, so a failed pack leaves any earlier
        // dlcConfig.json as Pack left it.
        if (errors.Count > 0) return 1;
        var catalogue = Path.Combine(folder, "dlcConfig.json");
        File.WriteAllText(catalogue, Herdlands.Engine.Documents.DocumentWriter.WriteData(config) + "\n");
        Console.WriteLine($"ContentBuild: {config.dlcList.Count} development bundle(s) in {folder}; catalogue {catalogue}");
        return 0;
    }

    /// <summary>
    /// Climbs from the working folder to the root and returns null if nothing fits. Herdlands.slnx
    /// must sit beside the content folder, so an unrelated folder named content lower down is
    /// passed over.
    /// </summary>
    static string? FindContent()
    {
        var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        while (dir != null)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Herdlands.slnx")) && Directory.Exists(c)) return c;
            dir = dir.Parent;
        }
        return null;
    }
}
