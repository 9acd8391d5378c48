using Herdlands.Desktop.Audio;

namespace Herdlands.Desktop.Tests;

public class SoundBankTests
{
    static readonly Dictionary<string, float[]> made = SoundBank.All.ToDictionary(d => d.Name, d => d.Make());

    [Fact]
    public void Every_clip_is_soft_unclipped_and_starts_and_ends_in_silence()
    {
        foreach (var d in SoundBank.All)
        {
            var s = made[d.Name];
            Assert.All(s, v => Assert.False(float.IsNaN(v) || float.IsInfinity(v)));
            float peak = s.Max(MathF.Abs);
            Assert.True(peak <= 0.75f, $"{d.Name} peaks at {peak}");
            Assert.True(peak >= 0.05f, $"{d.Name} is silent");
            Assert.True(MathF.Abs(d.Length - s.Length / (float)SoundSynth.SampleRate) < 0.01f, $"{d.Name} length");
            if (d.Name.StartsWith("ambient_")) continue; // loops: checked below
            Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"{d.Name} clicks at an end");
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
        float jump = MathF.Abs(s[^1] - s[0]);
        float typical = 0; for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(jump <= typical + 1e-4f, $"{name} seam {jump} vs largest step {typical}");
        Assert.True(s.Max(MathF.Abs) <= 0.35f || name == "step", "ambience stays quiet");
    }

    /// <summary>Pitch of the loudest stretch by autocorrelation (50 Hz to 2 kHz).</summary>
    static float Pitch(float[] s)
    {
        int win = SoundSynth.SampleRate / 10, best = 0;
        float loud = -1;
        for (int i = 0; i + win < s.Length; i += win / 4)
        {
            float e = 0; for (int j = 0; j < win; j++) e += s[i + j] * s[i + j];
            if (e > loud) { loud = e; best = i; }
        }
        int minLag = SoundSynth.SampleRate / 2000, maxLag = SoundSynth.SampleRate / 50;
        float R(int l) { float r = 0; for (int j = 0; j + l < win && best + j + l < s.Length; j++) r += s[best + j] * s[best + j + l]; return r; }
        // Skip the lags where a signal still resembles itself trivially, then take the strongest repeat.
        int start = minLag;
        while (start < maxLag && R(start) > 0) start++;
        float bestR = float.MinValue; int lag = start;
        for (int l = start; l <= maxLag; l++) { float r = R(l); if (r > bestR) { bestR = r; lag = l; } }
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
        Assert.Equal(a, b);
    }
}
