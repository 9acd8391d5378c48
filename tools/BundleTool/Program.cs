/*
 * Command-line front end to the bundle packer and reader. Run first walks all the arguments,
 * collecting options and positional values and registering component assemblies on the way, and
 * only then carries out the command, so an assembly may be named before or after the scenes that
 * need it. The exit code is 0 for success, 1 when packing or opening fails and 2 for a wrong
 * command line.
 */
using System.Reflection;
using Herdlands.Engine;
using Herdlands.Engine.Bundles;
using Herdlands.Engine.Documents;

namespace Herdlands.Tools;

/// <summary>
/// Packs scene documents into a bundle and lists bundles.
///
///   bundletool pack --content DIR --out FILE [--name NAME] [--assembly DLL]... SCENE...
///   bundletool list FILE [--content DIR] [--assembly DLL]...
///
/// Scenes are content paths such as scenes/WOLF_HILLS.json. Every scene is read in full before anything is
/// written, so the component types must be known: pass the game's assembly with --assembly.
/// </summary>
public static class BundleTool
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Takes its writers as parameters, so a caller can run the tool in its own process and capture
    /// the text; results go to output and failures to errors.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        Log.EchoToConsole = false;
        // Help is recognised only as the first argument. Both cases print the usage to output, but
        // a call without arguments still counts as an error.
        if (args.Length == 0 || args[0] is "-h" or "--help") { output.WriteLine(Usage); return args.Length == 0 ? 2 : 0; }
        string? content = null, outFile = null, name = null;
        var positional = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            // Advances the loop's own index, so the value is not read again as an argument. At the
            // end of the list the index stays put, and the message names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--content": content = Next(); break;
                    case "--out": outFile = Next(); break;
                    case "--name": name = Next(); break;
                    case "--assembly":
                        var dll = Path.GetFullPath(Next());
                        // Runs once per --assembly, so types add up, whereas a repeated --content,
                        // --out or --name keeps the last value. A missing file surfaces as an
                        // IOException and a file that is no assembly as a BadImageFormatException,
                        // both caught below.
                        DocumentTypes.RegisterAssembly(Assembly.LoadFrom(dll));
                        break;
                    default:
                        if (args[i].StartsWith("--", StringComparison.Ordinal)) { errors.WriteLine($"unknown option {args[i]}\n{Usage}"); return 2; }
                        positional.Add(args[i]);
                        break;
                }
            }
            catch (Exception e) when (e is ArgumentException or IOException or BadImageFormatException)
            {
                errors.WriteLine(e.Message);
                return 2;
            }
        }
        switch (args[0])
        {
            case "pack":
                if (content == null || outFile == null || positional.Count == 0) { errors.WriteLine(Usage); return 2; }
                var result = BundlePacker.Pack(content, positional, outFile, name);
                if (!result.Ok) { errors.WriteLine($"pack failed: {result.Error}"); return 1; }
                output.WriteLine($"packed {outFile}: {result.Files.Count} files");
                foreach (var f in result.Files) output.WriteLine("  " + f);
                foreach (var a in result.ExternalAssets) output.WriteLine("  (from the game) " + a);
                return 0;
            case "list":
                if (positional.Count != 1) { errors.WriteLine(Usage); return 2; }
                // The catalogue is optional: without --content the bundle is opened with null.
                var catalogue = content != null ? new ContentCatalogue(content) : null;
                var bundle = Bundle.Open(positional[0], out var error, catalogue);
                if (bundle == null) { errors.WriteLine(error); return 1; }
                output.WriteLine($"bundle {bundle.Name}");
                foreach (var s in bundle.ScenePaths) output.WriteLine("  scene " + s);
                // Ordinal sorting makes the listing independent of the bundle's own order and of
                // the machine's culture.
                foreach (var f in bundle.Files.OrderBy(f => f, StringComparer.Ordinal)) output.WriteLine("  file " + f);
                return 0;
            default:
                errors.WriteLine($"unknown command {args[0]}\n{Usage}");
                return 2;
        }
    }

    const string Usage = """
        usage:
          bundletool pack --content DIR --out FILE [--name NAME] [--assembly DLL]... SCENE...
          bundletool list FILE [--content DIR] [--assembly DLL]...
        """;
}
