/*
 * Composes the location music and the stings in code. AddMusic lists a calm and a tense loop per
 * theme plus three one-shot stings, and their samples are made only when Make is called. Calm and
 * Tense take length, beat and chord order from the same helpers, so bar for bar they share the
 * harmony and can sound together. Both write notes through Folded, which wraps the overhang onto
 * the start and then levels the result, while the stings end in SoundSynth.Finish instead.
 */
using Herdlands.Engine;

namespace Herdlands.Desktop.Audio;

public static partial class SoundBank
{
    /// <summary>Bars in one pass of a location's music; the calm theme and its tense layer are the same length, so they stay together.</summary>
    public const int MusicBars = 8;

    /// <summary>
    /// Eight bars of four beats: a tempo of 120 gives 32 * 0.5 = 16 s. The clamp keeps the loop
    /// between 9.6 and 48 s.
    /// </summary>
    public static float MusicLength(MusicTheme t) => MusicBars * 4 * 60f / Math.Clamp(t.Tempo, 40f, 200f);

    static void AddMusic(List<Definition> list)
    {
        foreach (var (location, theme) in SoundMusic.Themes)
        {
            var t = theme;
            float len = MusicLength(t);
            list.Add(new("music_calm_" + location, len, () => Calm(t), SoundCategory.Music, true));
            list.Add(new("music_tense_" + location, len, () => Tense(t), SoundCategory.Music, true));
        }
        // The lengths here repeat the buffer lengths inside the sting methods; change both
        // together.
        list.Add(new("sting_win", 2.4f, StingWin, SoundCategory.Sting));
        list.Add(new("sting_levelup", 1.8f, StingLevelUp, SoundCategory.Sting));
        list.Add(new("sting_lose", 2.6f, StingLose, SoundCategory.Sting));
    }

    /// <summary>Frequency of a scale degree (negative and past the octave allowed).</summary>
    static float Degree(MusicTheme t, int degree)
    {
        var sc = t.Scale.Length > 0 ? t.Scale : new[] { 0, 2, 4, 7, 9 };
        int n = sc.Length;
        // Floor, not integer division, so that negative degrees drop an octave. With the five-note
        // fallback scale, degree -1 gives octave -1 and step 9, which is 9 - 12 = -3 semitones
        // from the root.
        int oct = (int)MathF.Floor(degree / (float)n);
        int step = sc[((degree % n) + n) % n];
        return t.Root * MathF.Pow(2f, (step + 12 * oct) / 12f);
    }

    /// <summary>
    /// Four scale degrees, one per bar, so the eight bars run through them twice. Shorter scales
    /// need their own set because the same degree lands on another note there.
    /// </summary>
    static int[] Progression(MusicTheme t) => t.Scale.Length >= 7 ? new[] { 0, 5, 3, 4 } : new[] { 0, 4, 2, 3 };

    // Everything is written past the end into a tail that folds back onto the start: the loop is seamless.
    static float[] Folded(float len, Action<float[]> write, float peak)
    {
        // The extra three seconds bound how far a note may ring past the end. The longest overhang
        // is Calm's closing note, 1.5 beats or 2.25 s at the slowest tempo.
        int n = SoundSynth.Samples(len);
        var b = new float[n + SoundSynth.Samples(3f)];
        write(b);
        var outp = new float[n];
        for (int i = 0; i < b.Length; i++) outp[i % n] += b[i];
        return Level(outp, peak);
    }

    /// <summary>Takes out any offset and scales to a peak, rounding off the loudest moments; no fades, so loops stay joined.</summary>
    static float[] Level(float[] b, float peak)
    {
        // The offset must go before the peak is measured, or the gain would be wrong. The array is
        // changed in place.
        double mean = 0;
        foreach (var v in b) mean += v;
        mean /= Math.Max(1, b.Length);
        float max = 0;
        for (int i = 0; i < b.Length; i++) { b[i] -= (float)mean; max = MathF.Max(max, MathF.Abs(b[i])); }
        // A practically silent buffer gets gain 0 instead of a division by almost nothing.
        float g = max > 1e-6f ? peak / max : 0f;
        // Dividing by tanh(peak * 1.1) makes the loudest sample land exactly on the peak, while
        // quieter ones rise a little: with a peak of 0.5, a scaled 0.25 becomes about 0.268.
        for (int i = 0; i < b.Length; i++) b[i] = MathF.Tanh(b[i] * g * 1.1f) / MathF.Tanh(peak * 1.1f) * peak;
        return b;
    }

    static float[] Calm(MusicTheme t)
    {
        float len = MusicLength(t), beat = len / (MusicBars * 4), bar = beat * 4;
        var prog = Progression(t);
        return Folded(len, b =>
        {
            var s = new SoundSynth(t.Seed == 0 ? 1u : t.Seed);
            for (int m = 0; m < MusicBars; m++)
            {
                // A scale degree, not a frequency. The pad stacks every other scale note on it,
                // and the bass plays it two octaves down.
                int chord = prog[m % prog.Length];
                float at = m * bar;
                // A soft pad of the chord, each bar breathing into the next.
                for (int k = 0; k < 3; k++)
                    s.Tone(b, at, bar + 0.4f, Degree(t, chord + 2 * k), Degree(t, chord + 2 * k), 0.1f, new[] { 1f, 0.3f, 0.1f }, 0.003f, 0.5f, 0.5f, 0.7f);
                // Bass on the first and third beat.
                for (int q = 0; q < 2; q++)
                    s.Tone(b, at + q * 2 * beat, beat * 1.6f, Degree(t, chord - 2 * t.Scale.Length), Degree(t, chord - 2 * t.Scale.Length), 0.22f, new[] { 1f, 0.5f, 0.2f }, attack: 0.01f, release: beat);
            }
            // The melody: one phrase of four bars, answered by a variation that comes home to the root.
            var phrase = new (int Degree, float Len)[16];
            // Holds the last melody degree, which off-beat notes step away from. Beat 0 sets it
            // before it is read.
            int d = t.Scale.Length;
            for (int i = 0; i < phrase.Length; i++)
            {
                int chord = prog[(i / 4) % prog.Length];
                bool onBeat = i % 2 == 0;
                // int.MinValue marks a rest. Only off-beats can rest, so the strong beats always
                // carry a note. The number of Noise draws shapes the tune, so an added draw
                // changes every note after it.
                if (!onBeat && s.Noise() > 0.1f) { phrase[i] = (int.MinValue, 0); continue; }
                int step = (int)MathF.Round(s.Noise() * 2f);
                // Strong beats pick a note of the bar's chord, an octave up; off-beats move a
                // small step from the previous note.
                d = onBeat ? chord + 2 * (int)MathF.Round(MathF.Abs(s.Noise()) * 2f) + t.Scale.Length : d + step;
                phrase[i] = (Math.Clamp(d, t.Scale.Length - 2, 3 * t.Scale.Length), onBeat ? 1.7f : 0.9f);
            }
            for (int half = 0; half < 2; half++)
                for (int i = 0; i < phrase.Length; i++)
                {
                    var (deg, l) = phrase[i];
                    if (deg == int.MinValue) continue;
                    // The answer ends on the root two octaves up, at beat 30 of 32. It lasts 3.5
                    // beats, so the final phrase note is dropped and the ring folds onto the
                    // loop's start.
                    if (half == 1 && i == phrase.Length - 2) { deg = 2 * t.Scale.Length; l = 3.5f; }
                    if (half == 1 && i == phrase.Length - 1) continue;
                    float at = half * 4 * bar + i * beat, f = Degree(t, deg);
                    if (t.Brightness > 0.5f) s.Bell(b, at, beat * l, f, 0.22f);
                    else s.Tone(b, at, beat * l, f, f, 0.2f, new[] { 1f, 0.25f * (1 + t.Brightness), 0.12f }, 0.004f, 5f, 0.03f, beat * 0.6f, 0.05f);
                }
        }, 0.5f);
    }

    static float[] Tense(MusicTheme t)
    {
        float len = MusicLength(t), beat = len / (MusicBars * 4), bar = beat * 4;
        var prog = Progression(t);
        int n = t.Scale.Length;
        return Folded(len, b =>
        {
            // The offset gives this layer other noise than the calm one of the same theme.
            var s = new SoundSynth((t.Seed == 0 ? 1u : t.Seed) + 99);
            for (int m = 0; m < MusicBars; m++)
            {
                float at = m * bar;
                int chord = prog[m % prog.Length];
                // A driving low ostinato in eighths.
                for (int e = 0; e < 8; e++)
                {
                    // An octave below the chord, with a jump of four degrees on the last of every
                    // four eighths.
                    float f = Degree(t, chord - n + (e % 4 == 3 ? 4 : 0));
                    s.Tone(b, at + e * beat * 0.5f, beat * 0.45f, f, f, e % 2 == 0 ? 0.3f : 0.2f, new[] { 1f, 0.6f, 0.4f, 0.2f }, attack: 0.004f, release: beat * 0.25f);
                }
                // A heartbeat on the first beat and a rising hiss into every second bar.
                s.Tone(b, at, 0.14f, 62, 45, 0.5f, attack: 0.002f, release: 0.1f);
                // Set in seconds, not beats, so the double thump keeps its shape at any tempo.
                // Even at 200, where a beat is 0.3 s, it comes before the second beat.
                s.Tone(b, at + 0.22f, 0.12f, 58, 44, 0.35f, attack: 0.002f, release: 0.09f);
                // Swells over 90 % of the bar and peaks just before the next; the last one leads
                // into the loop's restart.
                if (m % 2 == 1) s.NoiseBurst(b, at, bar, 0.12f, 0.3f, bar * 0.9f, 0.05f, highpass: 0.2f);
            }
        }, 0.45f);
    }

    static float[] StingWin()
    {
        var s = new SoundSynth(401);
        var b = Buf(2.4f);
        float[] up = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int i = 0; i < up.Length; i++) s.Tone(b, i * 0.11f, 0.5f, up[i], up[i], 0.35f, new[] { 1f, 0.3f, 0.15f }, attack: 0.005f, release: 0.3f);
        // The chord and bell enter at 4 * 0.11 = 0.44 s, where a fifth note of the run would fall.
        foreach (var f in new[] { 261.6f, 329.6f, 392f, 523.25f }) s.Tone(b, 0.44f, 1.9f, f, f, 0.16f, new[] { 1f, 0.3f }, 0.004f, 5f, 0.05f, 1.2f);
        s.Bell(b, 0.44f, 1.8f, 1568f, 0.25f);
        return SoundSynth.Finish(b, 0.6f);
    }

    static float[] StingLevelUp()
    {
        var s = new SoundSynth(411);
        var b = Buf(1.8f);
        float[] run = { 392f, 440f, 493.9f, 523.25f, 587.3f, 659.25f, 783.99f };
        for (int i = 0; i < run.Length; i++) s.Tone(b, i * 0.06f, 0.2f, run[i], run[i], 0.3f, new[] { 1f, 0.2f }, attack: 0.004f, release: 0.12f);
        // Seven notes 0.06 s apart put the bells at 0.42 s, right after the run.
        s.Bell(b, 0.42f, 1.35f, 1046.5f, 0.45f);
        s.Bell(b, 0.42f, 1.35f, 1318.5f, 0.3f);
        return SoundSynth.Finish(b, 0.6f);
    }

    static float[] StingLose()
    {
        var s = new SoundSynth(421);
        var b = Buf(2.6f);
        float[] down = { 392f, 349.2f, 311.1f, 261.6f };
        for (int i = 0; i < down.Length; i++)
            s.Tone(b, i * 0.35f, i == 3 ? 1.4f : 0.45f, down[i], down[i] * 0.985f, 0.35f, new[] { 1f, 0.2f, 0.1f }, 0.005f, 4f, 0.04f, 0.3f);
        // Enters with the last falling note, at 3 * 0.35 = 1.05 s, and sinks by about a semitone.
        s.Tone(b, 1.05f, 1.5f, 130.8f, 123f, 0.4f, new[] { 1f, 0.5f, 0.3f }, attack: 0.05f, release: 0.9f);
        return SoundSynth.Finish(b, 0.55f);
    }
}
