using Herdlands.Desktop.Audio;
using Herdlands.Engine;
using Herdlands.Tools.SoundPreview;

// Renders every sound of the game to WAV files with a picture of each (waveform over spectrogram) and a table of
// what each measures, so a developer can look where they cannot listen:
//   dotnet run --project tools/SoundPreview -- [OUT_DIR] [--only PREFIX]
// Writes OUT_DIR/clips/NAME.wav|png, OUT_DIR/music/LOCATION-minute.wav|png (a minute of the calm theme with
// the tense layer rising and falling in it), OUT_DIR/ambience/LOCATION-PLACE.wav|png and OUT_DIR/report.txt.
// Exits 1 when any clip measures as faulty.

string outDir = "sound-preview";
string? only = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
    else if (!args[i].StartsWith("--")) outDir = args[i];
    else { Console.Error.WriteLine($"unknown option {args[i]}"); return 2; }
}
Herdlands.Game.GameData.Register();
const int Rate = SoundSynth.SampleRate;
var report = new List<string>();
int faults = 0;
Directory.CreateDirectory(Path.Combine(outDir, "clips"));
var made = new Dictionary<string, float[]>();
foreach (var d in SoundBank.All)
{
    if (only != null && !d.Name.StartsWith(only, StringComparison.Ordinal)) continue;
    var s = d.Make();
    made[d.Name] = s;
    var st = SoundStats.Measure(s);
    var fault = st.Fault(d.Category, d.Loop);
    if (fault != null) faults++;
    report.Add($"{d.Name,-28} {d.Category,-9} {s.Length / (float)Rate,6:F2}s peak {SoundStats.Db(st.Peak),6:F1} rms {SoundStats.Db(st.Rms),6:F1} dBFS  {fault ?? "ok"}");
    string path = Path.Combine(outDir, "clips", d.Name);
    Wav.Write(path + ".wav", s, Rate);
    Picture.Write(path + ".png", s, Rate);
}

// A minute of each location's music: calm throughout, the tense layer fading in at 20 s and out from 40 s.
Directory.CreateDirectory(Path.Combine(outDir, "music"));
foreach (var (location, _) in SoundMusic.Themes)
{
    if (only != null && !("music_calm_" + location).StartsWith(only, StringComparison.Ordinal)) continue;
    var calm = SoundBank.Find("music_calm_" + location)!.Make();
    var tense = SoundBank.Find("music_tense_" + location)!.Make();
    var minute = new float[60 * Rate];
    for (int i = 0; i < minute.Length; i++)
    {
        float t = i / (float)Rate;
        float k = Math.Clamp((t - 20f) / 3f, 0f, 1f) * Math.Clamp((45f - t) / 4f, 0f, 1f);
        minute[i] = 0.55f * calm[i % calm.Length] + 0.55f * k * tense[i % tense.Length];
    }
    // Fade the very ends so the file itself does not click.
    for (int i = 0; i < Rate / 2; i++) { float g = i / (Rate / 2f); minute[i] *= g; minute[^(i + 1)] *= g; }
    string path = Path.Combine(outDir, "music", location + "-minute");
    Wav.Write(path + ".wav", minute, Rate);
    Picture.Write(path + ".png", minute, Rate);
    var st = SoundStats.Measure(minute);
    report.Add($"{location + " music minute",-28} {"Music",-9} {60f,6:F2}s peak {SoundStats.Db(st.Peak),6:F1} rms {SoundStats.Db(st.Rms),6:F1} dBFS");
}

if (only == null || "amb_".StartsWith(only, StringComparison.Ordinal) || only.StartsWith("amb", StringComparison.Ordinal)) Ambience.Render(outDir, report);

File.WriteAllLines(Path.Combine(outDir, "report.txt"), report);
foreach (var line in report) Console.WriteLine(line);
Console.WriteLine(faults == 0 ? $"{made.Count} clips, all sound" : $"{faults} faulty clip(s)");
return faults == 0 ? 0 : 1;
