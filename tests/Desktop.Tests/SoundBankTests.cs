/*
 * Measures the clips that SoundBank synthesises: level, ends, loop joins, pitch, names and
 * repeatability. Each clip is made once into a static table keyed by name, which most tests read,
 * so its sample arrays must stay unchanged. The repeatability tests make clips again and compare
 * the samples exactly. SoundStats, which judges the clips, is itself tried on a good tone spoiled
 * in one way at a time.
 */
using Herdlands.Desktop.Audio;

namespace Herdlands.Desktop.Tests;

public class SoundBankTests
{
    /// <summary>
    /// ToDictionary throws on a repeated name, so two clips with one name fail the tests that use
    /// this table.
    /// </summary>
    static readonly Dictionary<string, float[]> made = SoundBank.All.ToDictionary(d => d.Name, d => d.Make());

    [Fact]
    public void Every_clip_is_soft_unclipped_and_starts_and_ends_in_silence()
    {
        foreach (var d in SoundBank.All)
        {
            var s = made[d.Name];
            // Needed before the peak is taken: Max ranks NaN below every number, so a peak would
            // not reveal one.
            Assert.All(s, v => Assert.False(float.IsNaN(v) || float.IsInfinity(v)));
            float peak = s.Max(MathF.Abs);
            Assert.True(peak <= 0.75f, $"{d.Name} peaks at {peak}");
            Assert.True(peak >= 0.05f, $"{d.Name} is silent");
            // Length is in seconds, so the sample count is divided by the rate, with a hundredth
            // of a second of slack.
            Assert.True(MathF.Abs(d.Length - s.Length / (float)SoundSynth.SampleRate) < 0.01f, $"{d.Name} length");
            if (d.Loop) continue; // loops: their join is checked instead
            Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"{d.Name} clicks at an end");
        }
    }

    [Fact]
    public void Every_clip_is_sound_and_as_loud_as_its_kind()
    {
        var faults = new List<string>();
        foreach (var d in SoundBank.All)
        {
            // Fault returns null for a good clip. Faults are gathered rather than asserted here,
            // so one run reports all the bad clips.
            var fault = SoundStats.Measure(made[d.Name]).Fault(d.Category, d.Loop);
            if (fault != null) faults.Add($"{d.Name}: {fault}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        foreach (var c in Enum.GetValues<SoundCategory>()) Assert.Contains(SoundBank.All, d => d.Category == c);
    }

    /// <summary>Each fault the check exists for, made on purpose in an otherwise good clip.</summary>
    [Theory]
    [InlineData("silent", "silent")]
    [InlineData("clipped", "clipped")]
    [InlineData("offset", "offset")]
    [InlineData("start", "clicks at an end")]
    [InlineData("end", "clicks at an end")]
    [InlineData("seam", "join")]
    [InlineData("loud", "outside")]
    [InlineData("quiet", "outside")]
    [InlineData("nan", "clipped")]
    public void The_check_catches_each_fault(string spoil, string expected)
    {
        // Half a second of a 440 Hz tone under a half-sine envelope: it peaks near 0.3 and fades
        // to about zero at both ends, so each spoiling below is the only thing wrong.
        var s = new float[SoundSynth.SampleRate / 2];
        for (int i = 0; i < s.Length; i++) s[i] = 0.3f * MathF.Sin(MathF.Tau * 440f * i / SoundSynth.SampleRate) * MathF.Sin(MathF.PI * i / (s.Length - 1));
        bool loop = false;
        switch (spoil)
        {
            case "silent": Array.Clear(s); break;
            case "clipped": s[s.Length / 2] = 0.95f; break;
            // The added half-sine shifts the mean by about 0.013 (0.02 times 2/pi) but leaves the
            // ends near zero, so the offset is not reported as a click.
            case "offset": for (int i = 0; i < s.Length; i++) s[i] += 0.02f * MathF.Sin(MathF.PI * i / (s.Length - 1)); break;
            // The first sample stays zero, so the check has to look past it to notice this click.
            case "start": s[1] = 0.2f; break;
            case "end": s[^1] = -0.1f; break;
            case "seam": loop = true; s[0] = 0.2f; s[1] = 0.2f; break;
            // The peak becomes about 0.75, which must be reported as outside the loudness range
            // and not as clipping.
            case "loud": for (int i = 0; i < s.Length; i++) s[i] *= 2.5f; break;
            case "quiet": for (int i = 0; i < s.Length; i++) s[i] *= 0.1f; break;
            case "nan": s[100] = float.NaN; break;
        }
        // Proves the unspoiled tone passes, so the fault found next comes from the spoiling. It
        // needs a fresh copy because s has already been changed.
        Assert.Null(SoundStats.Measure(Good()).Fault(SoundCategory.Effect, false));
        Assert.Contains(expected, SoundStats.Measure(s).Fault(SoundCategory.Effect, loop));

        float[] Good()
        {
            var g = new float[SoundSynth.SampleRate / 2];
            for (int i = 0; i < g.Length; i++) g[i] = 0.3f * MathF.Sin(MathF.Tau * 440f * i / SoundSynth.SampleRate) * MathF.Sin(MathF.PI * i / (g.Length - 1));
            return g;
        }
    }

    [Theory]
    [InlineData("ambient_HILLS")]
    [InlineData("ambient_SAVANNA")]
    [InlineData("ambient_FANTAZY")]
    [InlineData("step")]
    public void Loops_join_without_a_jump(string name)
    {
        var s = made[name];
        // On repeat the last sample is followed by the first, so that step may be no larger than
        // the largest one inside the clip.
        float jump = MathF.Abs(s[^1] - s[0]);
        float typical = 0; for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(jump <= typical + 1e-4f, $"{name} seam {jump} vs largest step {typical}");
        Assert.True(s.Max(MathF.Abs) <= 0.35f || name == "step", "ambience stays quiet");
    }

    /// <summary>Pitch of the loudest stretch by autocorrelation (50 Hz to 2 kHz).</summary>
    static float Pitch(float[] s)
    {
        // Windows of a tenth of a second move on by a quarter of their length; best keeps the
        // start of the one with the most energy, or 0 when the clip is shorter than a window.
        int win = SoundSynth.SampleRate / 10, best = 0;
        float loud = -1;
        for (int i = 0; i + win < s.Length; i += win / 4)
        {
            float e = 0; for (int j = 0; j < win; j++) e += s[i + j] * s[i + j];
            if (e > loud) { loud = e; best = i; }
        }
        int minLag = SoundSynth.SampleRate / 2000, maxLag = SoundSynth.SampleRate / 50;
        // The sum has fewer terms as the lag grows, which favours the first repeat of a tone over
        // its multiples.
        float R(int l) { float r = 0; for (int j = 0; j + l < win && best + j + l < s.Length; j++) r += s[best + j] * s[best + j + l]; return r; }
        // Skip the lags where a signal still resembles itself trivially, then take the strongest repeat.
        int start = minLag;
        while (start < maxLag && R(start) > 0) start++;
        float bestR = float.MinValue; int lag = start;
        for (int l = start; l <= maxLag; l++) { float r = R(l); if (r > bestR) { bestR = r; lag = l; } }
        // The lag is a period in samples: a repeat after a hundredth of a second gives 100 Hz.
        return SoundSynth.SampleRate / (float)lag;
    }

    [Theory]
    [InlineData("Pigeon", "Bear")]
    [InlineData("Fox", "Wolf")]
    [InlineData("Boy", "Man")]
    [InlineData("Cat", "Lion")]
    public void Small_animals_cry_higher(string small, string big)
        => Assert.True(Pitch(made["cry_" + small]) > Pitch(made["cry_" + big]) * 1.2f, $"{Pitch(made["cry_" + small])} vs {Pitch(made["cry_" + big])}");

    [Fact]
    public void Every_kind_has_a_cry_and_a_dying_call_and_the_game_sounds_exist()
    {
        foreach (var k in SoundBank.VoicedKinds)
        {
            Assert.True(made.ContainsKey("cry_" + k));
            Assert.True(made.ContainsKey("die_" + k));
        }
        foreach (var n in new[] { "step", "hit", "attack", "miss", "jump", "eat", "drink", "click", "win", "levelup", "lose" })
            Assert.True(made.ContainsKey(n), n);
        Assert.Equal(SoundBank.All.Count, made.Count); // names are unique
    }

    [Fact]
    public void Synthesis_is_repeatable()
    {
        var a = SoundBank.All.First(d => d.Name == "cry_Wolf").Make();
        var b = SoundBank.All.First(d => d.Name == "cry_Wolf").Make();
        // Compares sample by sample with no tolerance, so any randomness in Make has to start from
        // a fixed state.
        Assert.Equal(a, b);
    }

    [Fact]
    public void Clips_made_all_at_once_on_many_threads_match_those_made_one_by_one()
    {
        var defs = SoundBank.All;
        var par = new float[defs.Count][];
        // Each index writes only its own slot, so a mismatch points to state shared between the
        // Make calls.
        Parallel.For(0, defs.Count, i => par[i] = defs[i].Make());
        for (int i = 0; i < defs.Count; i++) Assert.True(made[defs[i].Name].AsSpan().SequenceEqual(par[i]), defs[i].Name);
    }
}
