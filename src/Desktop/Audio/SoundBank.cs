using Herdlands.Engine;

namespace Herdlands.Desktop.Audio;

/// <summary>
/// Every sound of the game, synthesised at start and registered as engine sound clips by name:
/// <list type="bullet">
/// <item>"step" — soft footsteps on grass, a loop; "hit" — a thud; "attack" — a swish; "miss" — an airy whoosh; "jump" — a light whoosh;</item>
/// <item>"eat" — crunching; "drink" — lapping;</item>
/// <item>"cry_KIND" — the attack cry of a creature kind and "die_KIND" its dying call, for each voice the game
/// registered (see <see cref="SoundVoices"/>);</item>
/// <item>"click", "win", "levelup" (bright chimes), "lose" (a low falling tone);</item>
/// <item>"ambient_LOCATION" — a quiet background loop for each location the game registered.</item>
/// </list>
/// </summary>
public static partial class SoundBank
{
    /// <summary>A clip: its name, length in seconds, how it is made, what kind of sound it is, and whether it loops.</summary>
    public sealed record Definition(string Name, float Length, Func<float[]> Make, SoundCategory Category, bool Loop = false);

    /// <summary>The creature kinds that have their own cry.</summary>
    public static IEnumerable<string> VoicedKinds => SoundVoices.Voices.Select(v => v.Kind);

    /// <summary>Every sound, with the cries and loops of what the game has registered so far.</summary>
    public static IReadOnlyList<Definition> All => Build();


    static List<Definition> Build()
    {
        var list = new List<Definition>
        {
            new("step", 0.5f, Step, SoundCategory.Step, true),
            new("hit", 0.3f, Hit, SoundCategory.Effect),
            new("attack", 0.25f, Swish, SoundCategory.Effect),
            new("miss", 0.3f, Miss, SoundCategory.Effect),
            new("jump", 0.3f, Jump, SoundCategory.Effect),
            new("eat", 0.7f, Eat, SoundCategory.Effect),
            new("drink", 0.7f, Drink, SoundCategory.Effect),
            new("click", 0.06f, Click, SoundCategory.Interface),
            new("win", 1.6f, () => Chime(new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.14f, 1.6f), SoundCategory.Interface),
            new("levelup", 1.1f, () => Chime(new[] { 659.25f, 783.99f, 1046.5f }, 0.1f, 1.1f), SoundCategory.Interface),
            new("lose", 1.4f, Lose, SoundCategory.Interface),
        };
        AddSteps(list);
        AddAmbienceLayers(list);
        AddMusic(list);
        foreach (var (kind, v) in SoundVoices.Voices)
        {
            var voice = v;
            uint seed = (uint)kind.GetHashCode(StringComparison.Ordinal);
            list.Add(new("cry_" + kind, voice.Length, () => Cry(voice, seed, dying: false), SoundCategory.Cry));
            list.Add(new("die_" + kind, voice.Length * 1.4f, () => Cry(voice, seed + 7, dying: true), SoundCategory.Cry));
        }
        foreach (var (location, style) in SoundVoices.Ambients)
            list.Add(new("ambient_" + location, AmbientLength, () => Ambient(style), SoundCategory.Ambience, true));
        return list;
    }

    const float AmbientLength = 8f;

    /// <summary>The clip of a name, or null.</summary>
    public static Definition? Find(string name)
    {
        foreach (var d in All) if (d.Name == name) return d;
        return null;
    }

    static float[] Buf(float seconds) => new float[SoundSynth.Samples(seconds)];

    static float[] Step()
    {
        var s = new SoundSynth(11);
        var b = Buf(0.5f);
        foreach (float t in new[] { 0.02f, 0.27f })
        {
            s.NoiseBurst(b, t, 0.09f, 0.8f, 0.12f, 0.004f, 0.07f);
            s.Tone(b, t, 0.08f, 95, 70, 0.5f, attack: 0.003f, release: 0.06f);
            s.NoiseBurst(b, t + 0.01f, 0.05f, 0.25f, 0.5f, 0.002f, 0.04f, highpass: 0.2f); // grass rustle
        }
        return SoundSynth.Finish(b, 0.45f);
    }

    static float[] Hit()
    {
        var s = new SoundSynth(21);
        var b = Buf(0.3f);
        s.Tone(b, 0, 0.26f, 140, 55, 1f, new[] { 1f, 0.3f }, attack: 0.002f, release: 0.2f);
        s.NoiseBurst(b, 0, 0.12f, 0.7f, 0.18f, 0.001f, 0.1f);
        return SoundSynth.Finish(b, 0.5f);
    }

    static float[] Swish()
    {
        var s = new SoundSynth(31);
        var b = Buf(0.25f);
        s.NoiseBurst(b, 0, 0.24f, 1f, 0.35f, 0.09f, 0.14f, highpass: 0.1f);
        return SoundSynth.Finish(b, 0.45f);
    }

    // A bite at the air: a longer, airier swish that falls away, with no thud after it.
    static float[] Miss()
    {
        var s = new SoundSynth(37);
        var b = Buf(0.3f);
        s.NoiseBurst(b, 0, 0.29f, 0.8f, 0.25f, 0.05f, 0.22f, highpass: 0.25f);
        return SoundSynth.Finish(b, 0.35f);
    }

    static float[] Jump()
    {
        var s = new SoundSynth(41);
        var b = Buf(0.3f);
        s.NoiseBurst(b, 0, 0.28f, 0.6f, 0.2f, 0.06f, 0.18f);
        s.Tone(b, 0, 0.22f, 260, 420, 0.35f, new[] { 1f, 0.2f }, attack: 0.02f, release: 0.15f);
        return SoundSynth.Finish(b, 0.45f);
    }

    static float[] Eat()
    {
        var s = new SoundSynth(51);
        var b = Buf(0.7f);
        float[] at = { 0.02f, 0.17f, 0.3f, 0.47f };
        foreach (var t in at)
        {
            s.NoiseBurst(b, t, 0.07f, 1f, 0.55f, 0.002f, 0.05f, highpass: 0.3f);
            s.NoiseBurst(b, t + 0.02f, 0.05f, 0.6f, 0.25f, 0.002f, 0.04f);
        }
        return SoundSynth.Finish(b, 0.5f);
    }

    static float[] Drink()
    {
        var s = new SoundSynth(61);
        var b = Buf(0.7f);
        for (int i = 0; i < 4; i++)
        {
            float t = 0.03f + i * 0.16f;
            s.Tone(b, t, 0.09f, 380 + i * 20, 820 + i * 30, 0.6f, new[] { 1f }, attack: 0.005f, release: 0.06f);
            s.NoiseBurst(b, t, 0.05f, 0.15f, 0.3f, 0.002f, 0.04f);
        }
        return SoundSynth.Finish(b, 0.45f);
    }

    static float[] Click()
    {
        var s = new SoundSynth(71);
        var b = Buf(0.06f);
        s.Tone(b, 0, 0.055f, 1500, 1200, 1f, new[] { 1f, 0.15f }, attack: 0.004f, release: 0.045f);
        return SoundSynth.Finish(b, 0.4f, 0.004f, 0.01f);
    }

    static float[] Chime(float[] notes, float spacing, float len)
    {
        var s = new SoundSynth(81);
        var b = Buf(len);
        for (int i = 0; i < notes.Length; i++) s.Bell(b, i * spacing, len - i * spacing, notes[i], 0.6f);
        return SoundSynth.Finish(b, 0.6f);
    }

    static float[] Lose()
    {
        var s = new SoundSynth(91);
        var b = Buf(1.4f);
        float[] notes = { 392f, 329.6f, 261.6f };
        for (int i = 0; i < notes.Length; i++)
            s.Tone(b, i * 0.3f, i == 2 ? 0.95f : 0.4f, notes[i], notes[i] * 0.98f, 0.6f, new[] { 1f, 0f, 0.11f, 0f, 0.04f }, 0.004f, 5f, 0.03f, 0.25f);
        return SoundSynth.Finish(b, 0.4f);
    }

    static float[] Cry(CreatureVoice v, uint seed, bool dying)
    {
        var s = new SoundSynth(seed);
        float len = dying ? v.Length * 1.4f : v.Length;
        var b = Buf(len);
        if (v.Hiss)
        {
            s.NoiseBurst(b, 0, len, 1f, 0.6f, 0.08f, 0.25f, highpass: 0.5f);
            if (v.Harmonics[0] > 0.5f) s.Tone(b, 0, len, v.Pitch, v.Pitch * 0.9f, 0.5f, v.Harmonics, attack: 0.05f, release: 0.2f);
            return SoundSynth.Finish(b, 0.5f);
        }
        if (v.Hoot)
        {
            // Two or three soft hoots.
            int n = dying ? 2 : 3;
            float seg = len / n;
            for (int i = 0; i < n; i++)
            {
                float f = v.Pitch * (dying ? 1f - i * 0.12f : (i == 1 ? 1.06f : 1f));
                s.Tone(b, i * seg, seg * 0.8f, f * 1.02f, f * (dying ? 0.85f : 0.96f), 0.8f, v.Harmonics, v.Vibrato, 5f, 0.04f, 0.12f, v.Breath);
            }
            return SoundSynth.Finish(b, 0.5f);
        }
        float start = v.Pitch, end = v.Pitch * (dying ? 0.6f : v.Rise);
        if (v.Growl)
        {
            // A growl: a low voice whose loudness flutters quickly.
            var tmp = new float[b.Length];
            s.Tone(tmp, 0, len, start, end, 0.8f, v.Harmonics, v.Vibrato, 5f, 0.04f, 0.2f, v.Breath);
            for (int i = 0; i < tmp.Length; i++)
            {
                float t = i / (float)SoundSynth.SampleRate;
                b[i] = tmp[i] * (0.65f + 0.35f * MathF.Sin(MathF.Tau * 23f * t));
            }
            s.NoiseBurst(b, 0, len, 0.25f, 0.1f, 0.05f, 0.2f);
            return SoundSynth.Finish(b, 0.6f);
        }
        // A call: rise to the peak in the first third, then fall away.
        float third = len * 0.3f;
        s.Tone(b, 0, third + 0.02f, start * 0.92f, dying ? start : start * MathF.Max(v.Rise, 1f), 0.8f, v.Harmonics, v.Vibrato, 6f, 0.02f, 0.02f, v.Breath);
        s.Tone(b, third, len - third, dying ? start : start * MathF.Max(v.Rise, 1f), end, 0.8f, v.Harmonics, v.Vibrato * 1.3f, 6f, 0.02f, len * 0.3f, v.Breath);
        return SoundSynth.Finish(b, 0.55f);
    }

    static float[] Ambient(AmbientStyle style)
    {
        var s = new SoundSynth((uint)(1000 + (int)style));
        float total = AmbientLength + 1f;
        var b = Buf(total);
        int n = b.Length;
        // Wind: noise through a slowly swaying low-pass.
        float lp = 0, lp2 = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SoundSynth.SampleRate;
            float sway = 0.5f + 0.3f * MathF.Sin(MathF.Tau * t / 4.5f) + 0.2f * MathF.Sin(MathF.Tau * t / 1.7f + 1f);
            float cutoff = (style == AmbientStyle.Insects ? 0.03f : 0.02f) + 0.02f * sway;
            lp += (s.Noise() - lp) * cutoff;
            lp2 += (lp - lp2) * cutoff;
            b[i] = lp2 * 6f * (0.35f + 0.4f * sway);
        }
        if (style == AmbientStyle.Birdsong)
        {
            // Birdsong: short chirps now and then.
            float[] at = { 0.8f, 1.05f, 3.1f, 3.3f, 3.45f, 5.6f, 6.9f, 7.1f };
            for (int i = 0; i < at.Length; i++)
            {
                float f = 2400 + (i * 373 % 900);
                s.Tone(b, at[i], 0.09f, f, f * 1.25f, 0.22f, new[] { 1f, 0.1f }, 0.03f, 30f, 0.01f, 0.05f);
            }
        }
        else if (style == AmbientStyle.Insects)
        {
            // Insects: a high buzz that swells and fades.
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)SoundSynth.SampleRate;
                float sw = MathF.Max(0, MathF.Sin(MathF.Tau * t / 3f));
                b[i] += MathF.Sin(MathF.Tau * 3900f * t) * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 45f * t)) * 0.05f * sw * sw;
            }
            s.Tone(b, 2.2f, 0.5f, 900, 700, 0.15f, new[] { 1f, 0.4f }, 0.05f, 8f, 0.05f, 0.2f);
        }
        else
        {
            // A soft pad and sparkles.
            float[] chord = { 261.6f, 329.6f, 392f, 493.9f };
            foreach (var f in chord) s.Tone(b, 0, total, f, f, 0.05f, new[] { 1f, 0.2f }, 0.004f, 0.3f, 1.5f, 1.5f);
            float[] at = { 0.6f, 1.9f, 2.4f, 4.2f, 5.1f, 6.6f, 7.4f };
            for (int i = 0; i < at.Length; i++) s.Bell(b, at[i], 0.8f, 1568f + i * 211f, 0.1f);
        }
        return SoundSynth.LoopCrossfade(b, 1f, 0.3f);
    }
}
