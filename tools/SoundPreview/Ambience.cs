/*
 * Loads the hills in a headless host, picks up to four listening spots, and writes a WAV and a
 * picture of the background mix at each. The clips and the game are registered before the scene is
 * loaded, and the scene is stepped before its places are gathered. AmbienceMix decides the layer
 * weights at each spot, and the results go as lines into the caller's report.
 */
using System.Numerics;
using Herdlands.Desktop.Audio;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Tools.SoundPreview;

/// <summary>
/// The hills' background as heard at a few places: the scene is loaded headless, the layers are weighted as the
/// game weighs them there, and eight seconds of their mix are rendered.
/// </summary>
static class Ambience
{
    public static void Render(string outDir, List<string> report)
    {
        using var host = new TestHost { FrameTime = 0.02f };
        Log.EchoToConsole = false;
        AudioBackend.RegisterClips();
        GameSetup.Register(host.Runtime);
        if (GameSetup.ContentRoot == null) { report.Add("ambience: no content folder, skipped"); return; }
        host.Runtime.Scenes.LoadScene("WOLF_HILLS");
        host.Step(5);
        var places = AmbiencePlaces.Gather();
        var g = places.ground;
        if (g?.field == null) { report.Add("ambience: the hills have no ground, skipped"); return; }
        float H(Vector2 p) => g.field.SampleHeight(p.X, p.Y);
        Vector3 At(Vector2 p) => new(p.X, H(p), p.Y);
        var spots = new List<(string Name, Vector3 At)>();
        // Takes the middle house of the list and stands 4 units off it on both axes.
        if (places.houses.Count > 0) spots.Add(("village", At(places.houses[places.houses.Count / 2] + new Vector2(4f, 4f))));
        var lake = g.lakes[0];
        // Walks from the lake's centre towards negative x in half-unit steps and stops at the
        // first ground more than 0.3 above the water. If none is found, the spot is left out.
        for (float r = 0; r < lake.radius + lake.shore; r += 0.5f)
        {
            var p = lake.center + new Vector2(-r, 0);
            if (H(p) - g.waterLevel > 0.3f) { spots.Add(("lake-shore", At(p))); break; }
        }
        // The second flat, or the first when there is only one.
        spots.Add(("meadow", At(g.flats[Math.Min(1, g.flats.Count - 1)].center)));
        // The highest ground on a coarse grid.
        var top = Vector2.Zero; float best = float.MinValue;
        // Covers the middle 80% of the land on each axis. Of equal heights the first one found
        // stays.
        for (float x = -g.size.X * 0.4f; x <= g.size.X * 0.4f; x += 10f)
            for (float z = -g.size.Y * 0.4f; z <= g.size.Y * 0.4f; z += 10f)
                if (H(new Vector2(x, z)) > best) { best = H(new Vector2(x, z)); top = new Vector2(x, z); }
        spots.Add(("hilltop", At(top)));

        var layers = AmbienceMix.Layers.Select(l => SoundBank.Find("amb_" + l)!.Make()).ToArray();
        // Reused for every spot. Its indexes match those of layers and AmbienceMix.Layers, so the
        // three must keep one order.
        var w = new float[AmbienceMix.Layers.Length];
        Directory.CreateDirectory(Path.Combine(outDir, "ambience"));
        foreach (var (name, at) in spots)
        {
            AmbienceMix.Weights(places, "HILLS", at, w);
            int n = SoundSynth.Samples(8f);
            var mix = new float[n];
            // A layer shorter than eight seconds starts again through the modulo. The sum is not
            // limited here; Wav.Write clamps it.
            for (int l = 0; l < layers.Length; l++)
                for (int i = 0; i < n; i++) mix[i] += layers[l][i % layers[l].Length] * w[l] * SoundController.AmbienceMixLevel;
            string path = Path.Combine(outDir, "ambience", "HILLS-" + name);
            Wav.Write(path + ".wav", mix, SoundSynth.SampleRate);
            Picture.Write(path + ".png", mix, SoundSynth.SampleRate);
            var st = SoundStats.Measure(mix);
            report.Add($"ambience HILLS {name,-10} at ({at.X:F0}, {at.Z:F0}) rms {SoundStats.Db(st.Rms),6:F1} dBFS  "
                + string.Join(" ", AmbienceMix.Layers.Select((l, i) => $"{l} {w[i]:F2}")));
        }
    }
}
