using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Herdlands.Engine;
using Herdlands.Engine.Documents;

namespace Herdlands.Bench;

/// <summary>
/// Time to read a scene document of 3,000 objects (target: under 300 ms): 1,000 plain objects with two components
/// each, references between them and event lists, plus 500 instances of a four-object template with overrides.
/// Reported: the first read (template not yet loaded, code not yet compiled), the median and worst of the
/// following reads, and the time to put a read scene into the running game.
/// Then the real thing from disk: the hills scene of the wolf as the game loads it after the menu (content folder
/// opened, menu read first), its first read, the following reads, and the load into the running game up to its
/// first frame.
/// </summary>
public static class DocumentBench
{
    public enum Temper { Calm, Wary, Fierce }
    public sealed class BenchDrop { public string item = ""; public int amount; }

    public sealed class BenchCreature : Component
    {
        public float hp = 100;
        public float speed = 2;
        public Temper temper;
        public Vector3 home;
        public Color tint = Color.White;
        public string kind = "";
        public List<BenchDrop> drops = new();
        public BenchCreature? leader;
        public Transform? head;
    }

    public sealed class BenchMarker : Component
    {
        public int order;
        public Quaternion facing = Quaternion.Identity;
        public EventList onReached = new();
        public void Reached(int n) => order += n;
    }

    public static void Run(string[] args)
    {
        int plain = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1000;
        int instances = (3000 - plain) / 4;
        int runs = 20;
        Log.EchoToConsole = false;
        DocumentTypes.RegisterAssembly(typeof(DocumentBench).Assembly);

        var source = new MemorySource("bench");
        source.Add("templates/creature.json", Template());
        source.Add("scenes/bench.json", Scene(plain, instances));
        int bytes = source.TryRead("scenes/bench.json", out var sceneBytes) ? sceneBytes.Length : 0;
        var layer = new DocumentLayer(source);
        var reader = new DocumentReader(layer);

        var sw = Stopwatch.StartNew();
        var doc = reader.ReadScene("scenes/bench.json");
        double first = sw.Elapsed.TotalMilliseconds;
        int objects = doc.Roots.Sum(Count);

        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            GC.Collect();
            sw.Restart();
            doc = reader.ReadScene("scenes/bench.json");
            times.Add(sw.Elapsed.TotalMilliseconds);
        }

        using var host = new TestHost();
        sw.Restart();
        doc.Attach();
        double attach = sw.Elapsed.TotalMilliseconds;
        host.Step();

        double median = BenchRegistry.Median(times);
        double worst = times.Max();
        Console.WriteLine($"documents: scene of {objects} objects ({plain} plain, {instances} template instances), {bytes / 1024} KiB of JSON");
        Console.WriteLine($"  first read        {first,8:F1} ms   (template read and code compiled on the way)");
        Console.WriteLine($"  read, median      {median,8:F1} ms   over {runs} reads");
        Console.WriteLine($"  read, worst       {worst,8:F1} ms");
        Console.WriteLine($"  attach to scene   {attach,8:F1} ms   (creation and enable steps)");
        Console.WriteLine($"  target: read under 300 ms -> {(worst < 300 ? "met" : "MISSED")}");
        Hills(runs);
    }

    /// <summary>WOLF_HILLS from the content folder, read and loaded as the game does after the menu.</summary>
    static void Hills(int runs)
    {
        using var host = new TestHost();
        // Sounds are made by the desktop backend; silent clips of the same names stand in.
        Func<Type, string, Asset?> silent = (t, n) => t == typeof(SoundClip) ? new SoundClip(n, 0.5f) : null;
        lock (Assets.Factories) Assets.Factories.Add(silent);
        Herdlands.Game.GameSetup.Register(host.Runtime);
        var cat = ContentCatalogue.Current;
        if (cat == null) { Console.WriteLine("  hills: no content folder (run from the repository)"); return; }
        const string scene = "WOLF_HILLS";
        string? path = cat.ScenePath(scene);
        if (path == null) { Console.WriteLine($"  hills: no {scene} in the build"); return; }
        long fileBytes = new FileInfo(Path.Combine(cat.Root, "scenes/hills/base.json")).Length;
        // The menu first, as a player comes to the game: its read warms the shared reading code.
        host.Runtime.Scenes.LoadScene("mainMenu");
        host.Step(2);

        var sw = Stopwatch.StartNew();
        var doc = cat.ReadScene(scene, out var error);
        double first = sw.Elapsed.TotalMilliseconds;
        if (doc == null) { Console.WriteLine($"  hills: {error}"); return; }
        int objects = doc.Roots.Sum(Count);
        var times = new List<double>();
        for (int i = 0; i < runs / 2; i++)
        {
            GC.Collect();
            sw.Restart();
            cat.ReadScene(scene, out _);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // The whole load by name (read, tear-down of the menu, creation and enable steps) and its first frame.
        GC.Collect();
        sw.Restart();
        host.Runtime.Scenes.LoadScene(scene);
        double load = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        host.Step();
        double frame = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine($"documents: {scene} from disk, {objects} objects, base document {fileBytes / 1024} KiB");
        Console.WriteLine($"  first read        {first,8:F1} ms   (after the menu)");
        Console.WriteLine($"  read, median      {BenchRegistry.Median(times),8:F1} ms   over {times.Count} reads, worst {times.Max():F1} ms");
        Console.WriteLine($"  load by name      {load,8:F1} ms   (a second read, menu torn down, creation and enable steps)");
        Console.WriteLine($"  first frame       {frame,8:F1} ms");
        Console.WriteLine($"  target: first read at most 250 ms -> {(first <= 250 ? "met" : "MISSED")}");
    }

    static int Count(SceneObject o) => 1 + o.Transform.Children.Sum(c => Count(c.Owner));

    static string Template() => """
    {"objects": [{
      "name": "Creature", "layer": "Creature",
      "components": [{"type": "BenchCreature", "fields": {"kind": "wolf", "hp": 80, "head": {"ref": "head"}, "drops": [{"item": "meat", "amount": 2}]}}],
      "children": [
        {"id": "head", "name": "Head", "position": [0, 1, 0.8], "children": [{"name": "Jaw", "position": [0, -0.1, 0.3]}]},
        {"name": "Tail", "position": [0, 0.6, -0.9], "components": [{"type": "BenchMarker"}]}
      ]
    }]}
    """;

    static string Scene(int plain, int instances)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(1 << 20);
        sb.Append("{\"format\": 1, \"objects\": [\n");
        for (int i = 0; i < plain; i++)
        {
            if (i > 0) sb.Append(",\n");
            float x = i % 50 * 2.5f, z = i / 50 * 2.5f;
            var leader = i > 0 ? ", \"leader\": {\"ref\": \"o" + (i - 1).ToString(inv) + "\"}" : "";
            sb.Append(inv, $$$"""
              {"id": "o{{{i}}}", "name": "Rock{{{i}}}", "layer": "Prop", "position": [{{{x}}}, 0, {{{z}}}], "rotation": [0, {{{i % 360}}}, 0],
               "components": [
                 {"type": "BenchCreature", "fields": {"hp": {{{50 + i % 50}}}, "speed": 1.5, "temper": "Wary", "home": [{{{x}}}, 0, {{{z}}}], "tint": "#88AA44",
                   "kind": "rock", "drops": [{"item": "stone", "amount": {{{i % 3}}}}]{{{leader}}}}},
                 {"type": "BenchMarker", "fields": {"order": {{{i}}}, "facing": [0, 90, 0], "onReached": [{"target": {"ref": "o{{{i}}}", "component": "BenchMarker"}, "method": "Reached", "argument": 1}]}}
               ]}
            """);
        }
        for (int i = 0; i < instances; i++)
        {
            sb.Append(",\n");
            sb.Append(inv, $$$"""
              {"instance": "templates/creature.json", "name": "Wolf{{{i}}}", "position": [{{{i % 25 * 4f}}}, 0, {{{-10 - i / 25 * 4f}}}],
               "overrides": {"BenchCreature.hp": {{{60 + i % 40}}}, "BenchCreature.temper": "Fierce", "Tail/BenchMarker.order": {{{i}}}}}
            """);
        }
        sb.Append("\n]}\n");
        return sb.ToString();
    }
}
