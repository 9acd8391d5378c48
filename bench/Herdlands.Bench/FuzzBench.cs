/*
 * Run builds one Target per reader, each pairing seed inputs with a delegate that feeds a single
 * input to that reader, then works through them in turn on one thread. Each pass picks a seed,
 * lets Mutate alter a copy, times the delegate and hands whatever it throws to Finding, so a
 * delegate has to absorb the refusals its reader raises as exceptions. Targets are built before
 * the first input, because the document and bundle targets take their seeds from the content
 * folder. Mutate and MutateInsideZip call each other: the first works on plain bytes, the second
 * unpacks an archive, mutates one entry and repacks it.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Herdlands.Engine;
using Herdlands.Engine.Bundles;
using Herdlands.Engine.Documents;

namespace Herdlands.Bench;

/// <summary>
/// Feeds the three readers of outside input, the store, the scene document reader and the bundle reader, inputs
/// made by a seeded mutator from real seeds, for a fixed time each. A refusal with a message is the expected answer;
/// any other exception, an input slower than a few seconds, or memory above the ceiling is a finding. Findings are
/// written to a folder to replay them, and the run exits non-zero.
///   fuzz [seconds per reader, default 20] [seed, default 1] [memory ceiling in MiB, default 1024]
/// </summary>
public static class FuzzBench
{
    sealed class Target
    {
        public required string Name;
        public required List<byte[]> Seeds;
        /// <summary>
        /// Feeds one input to the reader; returning means accepted or properly refused, and an
        /// exception that escapes is recorded as a finding.
        /// </summary>
        public required Action<byte[]> Run;
        public int Inputs, Refused, Findings;
        public double SlowestMs;
    }

    public static void Run(string[] args)
    {
        double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        // The shift turns MiB into bytes: 1024 becomes 1,073,741,824. It is done on a long, so
        // ceilings of 2048 MiB and more do not overflow.
        long ceiling = (args.Length > 2 ? long.Parse(args[2], CultureInfo.InvariantCulture) : 1024) << 20;

        Log.EchoToConsole = false;
        int refusedLines = 0;
        // Subscribed before the host and the game are set up, so warnings logged during setup are
        // in this count too, and it is one total for all the readers.
        Log.MessageLogged += (level, _) => { if (level != LogLevel.Info) refusedLines++; };
        using var host = new TestHost();
        Herdlands.Game.GameSetup.Register(host.Runtime);
        var cat = ContentCatalogue.Current;
        if (cat == null) { Console.WriteLine("fuzz: no content folder (run from the repository)"); return; }
        var work = Directory.CreateTempSubdirectory("herdlands-fuzz-");
        // Kept apart from the work folder, which is deleted at the end. The name is the same for
        // each run, so a later run overwrites findings of the same target and number.
        var findings = Path.Combine(Path.GetTempPath(), "herdlands-fuzz-findings");

        var targets = new[] { StoreTarget(work.FullName), DocumentTarget(cat), BundleTarget(cat, work.FullName) };
        // One generator serves all targets in turn. The clock decides how many inputs a target
        // draws, so where the next target starts in the sequence varies with machine speed; the
        // saved input, not the seed, is the sure way to replay a finding.
        var rng = new Random(seed);
        long peakManaged = 0;
        var total = Stopwatch.StartNew();
        foreach (var t in targets)
        {
            var clock = Stopwatch.StartNew();
            // The time is checked only between inputs, so an input already running is finished
            // even when the limit has passed.
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                var input = Mutate(rng, t.Seeds[rng.Next(t.Seeds.Count)], t.Seeds);
                // Started after Mutate, so the cost of making the input does not count against the
                // reader.
                var one = Stopwatch.StartNew();
                try { t.Run(input); }
                catch (Exception e) { Finding(t, input, findings, $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
                double ms = one.Elapsed.TotalMilliseconds;
                t.SlowestMs = Math.Max(t.SlowestMs, ms);
                // Independent of the catch above: an input that both throws and takes over five
                // seconds gives two findings.
                if (ms > 5000) Finding(t, input, findings, $"took {ms:F0} ms");
                t.Inputs++;
                // True on every 64th input of a target (64, 128, ...), which keeps sampling cheap;
                // a target that gets through fewer is not sampled.
                if ((t.Inputs & 63) == 0)
                {
                    // No collection is forced, so garbage not yet collected counts as well. The
                    // input saved with a memory finding is merely the last one run before the
                    // sample, not necessarily the one that used the memory.
                    long managed = GC.GetTotalMemory(false);
                    peakManaged = Math.Max(peakManaged, managed);
                    if (managed > ceiling) Finding(t, input, findings, $"managed memory {managed >> 20} MiB is over the ceiling");
                }
            }
        }
        try { work.Delete(recursive: true); } catch (IOException) { }

        using var self = Process.GetCurrentProcess();
        long peakSet = self.PeakWorkingSet64;
        Console.WriteLine($"fuzz: seed {seed}, {seconds:F0} s per reader, {total.Elapsed.TotalSeconds:F0} s in all");
        foreach (var t in targets)
            Console.WriteLine($"  {t.Name,-9} {t.Inputs,8} inputs, {t.Seeds.Count} seeds, slowest {t.SlowestMs:F0} ms, {t.Findings} findings");
        Console.WriteLine($"  warnings and errors logged (refusals): {refusedLines}");
        Console.WriteLine($"  peak managed heap {peakManaged >> 20} MiB, peak working set {peakSet >> 20} MiB, ceiling {ceiling >> 20} MiB");
        // The working set is the peak of the whole process, setup included, so going over the
        // ceiling adds one finding that belongs to no target and has no saved input.
        int found = targets.Sum(t => t.Findings) + (peakSet > ceiling ? 1 : 0);
        Console.WriteLine(found == 0 ? "fuzz: no unhandled exception, memory under the ceiling" : $"fuzz: {found} findings (inputs in {findings})");
        if (found > 0) Environment.ExitCode = 1;
    }

    static void Finding(Target t, byte[] input, string folder, string what)
    {
        t.Findings++;
        // Past 20 per target, findings still count towards the total and the exit code but are
        // neither saved nor printed, so one repeated failure cannot fill the disk.
        if (t.Findings > 20) return;
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, $"{t.Name}-{t.Findings}");
        File.WriteAllBytes(file, input);
        File.WriteAllText(file + ".txt", what);
        Console.WriteLine($"  finding in {t.Name}: {what.Split('\n')[0]} ({file})");
    }

    // ================= the readers =================

    static Target StoreTarget(string work)
    {
        var seeds = new List<byte[]>();
        string path = Path.Combine(work, "seed-store.json");
        // The first seed is written by the store itself, so it has the real file format; Flush
        // must come before the file is read back.
        var s = new KeyValueStore(path);
        s.SetInt("Gold", 500000);
        s.SetInt("WOLF_HILLS_MISSION_UNLOCKED_LEVEL", 3);
        s.SetInt("achievementsData.achievements0Value", -7);
        s.SetFloat("volume", 0.75f);
        s.SetFloat("odd", float.NaN);
        s.SetString("dateTime", "12/25/2026 04:00:00");
        s.SetString("WOLF_BABY_parent_name_0", "Луна \"the quick\"");
        s.Flush();
        seeds.Add(File.ReadAllBytes(path));
        // Valid JSON with unfit values: 1e20 is beyond an int, 1e39 beyond a float, a number
        // stands where a string belongs, and "later" is an extra section.
        seeds.Add(Encoding.UTF8.GetBytes("""{"version":1,"ints":{"Gold":1e20,"LVL":4},"floats":{"f":1e39},"strings":{"s":3},"later":{"x":[1]}}"""));
        seeds.Add(Encoding.UTF8.GetBytes("""{"version":2,"ints":{}}"""));
        string dir = Path.Combine(work, "store");
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "store.json");
        return new Target
        {
            Name = "store",
            Seeds = seeds,
            Run = input =>
            {
                // Empties the folder so that nothing an earlier input's store left there can
                // affect this one.
                foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
                File.WriteAllBytes(file, input);
                var store = new KeyValueStore(file);
                store.GetInt("Gold");
                store.GetFloat("volume");
                store.GetString("dateTime");
                // Changing a value and flushing takes the store through its write path after it
                // has loaded damaged data. Nothing is caught here, so the store must cope with any
                // bytes without throwing.
                store.SetInt("Gold", 1);
                store.Flush();
            },
        };
    }

    static Target DocumentTarget(ContentCatalogue cat)
    {
        var seeds = new List<byte[]>();
        // The wolf's hills scene without the 2 MB base (its own objects, instances and overrides), a few real
        // templates and food scenes, and a small document that uses every kind of entry and value.
        var wolf = Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(cat.Root, "scenes/WOLF_HILLS.json")));
        // The cut relies on the file's exact indentation and line ends; if either marker is
        // missing, the whole text becomes the seed.
        int inc = wolf.IndexOf("{\n      \"include\"", StringComparison.Ordinal);
        int end = inc < 0 ? -1 : wolf.IndexOf("\n    },\n", inc, StringComparison.Ordinal);
        // The 8 is the length of the end marker (line feed, four spaces, brace, comma, line feed),
        // so the comma goes too and the list stays valid.
        if (end > 0) wolf = wolf[..inc] + wolf[(end + 8)..];
        seeds.Add(Encoding.UTF8.GetBytes(wolf));
        foreach (var f in new[] { "templates/creatures/ally_wolf.json", "templates/creatures/bear.json", "scenes/hills/food/meat.json" })
        {
            var p = Path.Combine(cat.Root, f);
            if (File.Exists(p)) seeds.Add(File.ReadAllBytes(p));
        }
        seeds.Add(Encoding.UTF8.GetBytes("""
        {"format": 1, "objects": [
          {"id": "a", "name": "A", "tag": "Player", "layer": "Creature", "active": true, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [1, 1, 1],
           "components": [{"type": "DmgTaker", "fields": {"maxHP": 100, "type": "enemy"}}, {"type": "NPC", "enabled": false, "fields": {"radius": 5.5}}],
           "children": [{"name": "B", "components": [{"type": "SquadLeader", "fields": {"OtherLeaders": [], "player": null}}]}]},
          {"instance": "templates/creatures/ally_wolf.json", "name": "W", "overrides": {"SquadMember._label": "Scout"}},
          {"include": "scenes/hills/food/meat.json"}
        ]}
        """));
        return new Target
        {
            Name = "document",
            Seeds = seeds,
            Run = input =>
            {
                // Tokens holds an include of this same path, so a mutated document can include
                // itself; keep the two names alike.
                var files = new Dictionary<string, byte[]>(StringComparer.Ordinal) { ["scenes/fuzz.json"] = input };
                var reader = new DocumentReader(new DocumentLayer(new MemorySource("fuzz", files)), cat.Layer);
                try { reader.ReadScene("scenes/fuzz.json"); }
                catch (DocumentException) { }
            },
        };
    }

    static Target BundleTarget(ContentCatalogue cat, string work)
    {
        var seeds = new List<byte[]>();
        string packed = Path.Combine(work, "seed.bundle");
        foreach (var scene in new[] { "scenes/hills/food/meat.json", "scenes/hills/food/berries.json" })
        {
            var r = BundlePacker.Pack(cat.Root, new[] { scene }, packed);
            // Read into memory at once, because the next scene is packed to the same path.
            if (r.Ok) seeds.Add(File.ReadAllBytes(packed));
        }
        // Mutation needs a seed to pick, so this stops the run before any reader is tried.
        if (seeds.Count == 0) throw new InvalidOperationException("no bundle could be packed for seeds");
        string file = Path.Combine(work, "fuzz.bundle");
        return new Target
        {
            Name = "bundle",
            Seeds = seeds,
            Run = input =>
            {
                File.WriteAllBytes(file, input);
                // A null bundle is a refusal and needs no more work; the scenes of one that opens
                // are read too, with their errors ignored as refusals.
                var b = Bundle.Open(file, out _, cat);
                if (b != null)
                {
                    foreach (var s in b.ScenePaths) b.ReadScene(s, out _);
                    b.Unload();
                }
            },
        };
    }

    // ================= the mutator =================

    static readonly string[] Tokens =
    {
        "{", "}", "[", "]", "\"", ",", ":", "null", "true", "false", "0", "-1", "1e999", "-1e400", "2147483648", "1.5",
        "NaN", "\"\\u0000\"", "\"\\n\"", "\"\\ud800\"", new string('[', 700), "{\"include\": \"scenes/fuzz.json\"}",
        "{\"instance\": \"templates/creatures/bear.json\"}", "\"version\"", "\"ints\"", "\"objects\"", "\"fields\"",
        "\"overrides\"", "\"ref\"", "\"asset\"", "\"../../etc/passwd\"", "\"C:/x\"", "\"type\"", "\"Transform\"",
    };

    /// <summary>One to eight random edits of a seed; a bundle's entries are now and then edited inside the archive.</summary>
    static byte[] Mutate(Random rng, byte[] seed, List<byte[]> all)
    {
        // Half of the archive inputs take raw byte edits, which can hit headers and checksums; the
        // other half are repacked.
        if (IsZip(seed) && rng.Next(2) == 0) return MutateInsideZip(rng, seed, all);
        var b = new List<byte>(seed);
        int edits = 1 + rng.Next(8);
        for (int e = 0; e < edits; e++)
        {
            // Edits build on each other. Once the buffer is empty the position is 0, and only the
            // token and splice cases can still change it.
            int at = b.Count == 0 ? 0 : rng.Next(b.Count);
            switch (rng.Next(8))
            {
                case 0: if (b.Count > 0) b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: if (b.Count > 0) b[at] = (byte)rng.Next(256); break;
                case 2: b.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[rng.Next(Tokens.Length)])); break;
                case 3: if (b.Count > 0) b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(64))); break;
                case 4:
                    if (b.Count > 0)
                    {
                        int len = Math.Min(b.Count - at, 1 + rng.Next(256));
                        // GetRange copies the bytes, so inserting them into the same list is
                        // sound; the result is a duplicated stretch.
                        var chunk = b.GetRange(at, len);
                        b.InsertRange(rng.Next(b.Count), chunk);
                    }
                    break;
                case 5: b.RemoveRange(at, b.Count - at); break;
                case 6:
                    var other = all[rng.Next(all.Count)];
                    if (other.Length > 0)
                    {
                        int from = rng.Next(other.Length);
                        b.InsertRange(at, other.AsSpan(from, Math.Min(other.Length - from, 1 + rng.Next(512))).ToArray());
                    }
                    break;
                // Acts only when the position falls on a digit: at the 1 of 100 it gives -100 or
                // 99999999999100, which no int can hold.
                default:
                    // A digit run made huge or negative: numbers at their edges.
                    if (b.Count > 0 && b[at] >= '0' && b[at] <= '9') b.InsertRange(at, Encoding.UTF8.GetBytes(rng.Next(2) == 0 ? "-" : "99999999999"));
                    break;
            }
        }
        return b.ToArray();
    }

    static bool IsZip(byte[] b) => b.Length > 4 && b[0] == 0x50 && b[1] == 0x4b && b[2] == 3 && b[3] == 4;

    // Edits one entry's content and packs the archive again with right checksums, so the check reaches the documents.
    static byte[] MutateInsideZip(Random rng, byte[] seed, List<byte[]> all)
    {
        var entries = new List<(string Name, byte[] Data)>();
        using (var zip = new ZipArchive(new MemoryStream(seed), ZipArchiveMode.Read))
            foreach (var e in zip.Entries)
            {
                using var s = e.Open();
                var ms = new MemoryStream();
                s.CopyTo(ms);
                entries.Add((e.FullName, ms.ToArray()));
            }
        int pick = rng.Next(entries.Count);
        // Splices inside an entry draw on the bundle's own JSON rather than on packed archive
        // bytes; without any JSON entry the seeds are used.
        var texts = entries.Where(x => x.Name.EndsWith(".json", StringComparison.Ordinal)).Select(x => x.Data).ToList();
        entries[pick] = (rng.Next(10) == 0 ? entries[pick].Name + Tokens[rng.Next(Tokens.Length)] : entries[pick].Name,
            Mutate(rng, entries[pick].Data, texts.Count > 0 ? texts : all));
        var outMs = new MemoryStream();
        // The archive's directory is written when the ZipArchive is disposed, so this block must
        // end before ToArray.
        using (var zip = new ZipArchive(outMs, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                using var s = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
                s.Write(data);
            }
        return outMs.ToArray();
    }
}
