namespace Herdlands.Desktop.Audio;

/// <summary>
/// Small, deterministic sound synthesis: oscillators, filtered noise and envelopes into mono float samples.
/// Every clip ends with a fade and is scaled under full scale, so nothing clicks or clips.
/// </summary>
public sealed class SoundSynth
{
    public const int SampleRate = 22050;
    uint rng;

    public SoundSynth(uint seed = 12345) { rng = seed == 0 ? 1u : seed; }

    public float Noise()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng & 0xFFFFFF) / 8388607.5f - 1f;
    }

    public static int Samples(float seconds) => Math.Max(1, (int)(seconds * SampleRate));

    /// <summary>Smooth attack-decay envelope value at time t of a note lasting len seconds.</summary>
    public static float Env(float t, float len, float attack, float release)
    {
        if (t < 0 || t > len) return 0;
        float a = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
        float r = release > 0 ? MathF.Min(1f, (len - t) / release) : 1f;
        a = a * a * (3 - 2 * a); r = r * r * (3 - 2 * r);
        return a * r;
    }

    /// <summary>Adds a tone with a pitch glide and a few harmonics (weights in harmonic order).</summary>
    public void Tone(float[] buf, float start, float len, float f0, float f1, float amp, float[]? harmonics = null, float vibrato = 0, float vibRate = 5f,
        float attack = 0.01f, float release = 0.05f, float breath = 0f)
    {
        harmonics ??= new[] { 1f };
        int s0 = (int)(start * SampleRate), n = Samples(len);
        double phase = 0;
        float lp = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            if (s0 + i < 0) continue;
            float t = i / (float)SampleRate;
            float k = t / len;
            float f = f0 + (f1 - f0) * k;
            f *= 1f + vibrato * MathF.Sin(MathF.Tau * vibRate * t);
            phase += f / SampleRate;
            float v = 0;
            for (int h = 0; h < harmonics.Length; h++) v += harmonics[h] * MathF.Sin((float)(MathF.Tau * (h + 1) * (phase % 1.0)));
            if (breath > 0) { lp += (Noise() - lp) * 0.25f; v += lp * breath; }
            buf[s0 + i] += v * amp * Env(t, len, attack, release);
        }
    }

    /// <summary>Adds low-passed noise (cutoff 0..1 of a one-pole filter) under an envelope.</summary>
    public void NoiseBurst(float[] buf, float start, float len, float amp, float cutoff, float attack = 0.005f, float release = 0.05f, float highpass = 0f)
    {
        int s0 = (int)(start * SampleRate), n = Samples(len);
        float lp = 0, hp = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            if (s0 + i < 0) continue;
            float t = i / (float)SampleRate;
            lp += (Noise() - lp) * cutoff;
            float v = lp;
            if (highpass > 0) { hp += (lp - hp) * highpass; v = lp - hp; }
            buf[s0 + i] += v * amp * Env(t, len, attack, release);
        }
    }

    /// <summary>A bell-like note: a sine with an inharmonic partial, decaying.</summary>
    public void Bell(float[] buf, float start, float len, float freq, float amp)
    {
        int s0 = (int)(start * SampleRate), n = Samples(len);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float e = MathF.Exp(-t * 4.5f) * Env(t, len, 0.004f, 0.08f);
            float v = MathF.Sin(MathF.Tau * freq * t) + 0.35f * MathF.Sin(MathF.Tau * freq * 2.76f * t) * MathF.Exp(-t * 6f) + 0.2f * MathF.Sin(MathF.Tau * freq * 2f * t);
            buf[s0 + i] += v * amp * e;
        }
    }

    /// <summary>Scales to a peak, rounds off any remaining peaks softly and fades both ends.</summary>
    public static float[] Finish(float[] buf, float peak = 0.7f, float fadeIn = 0.004f, float fadeOut = 0.02f)
    {
        float max = 0;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        float g = max > 1e-6f ? peak / max : 0f;
        int fi = Samples(fadeIn), fo = Samples(fadeOut);
        for (int i = 0; i < buf.Length; i++)
        {
            // Gentle saturation that still lands the loudest sample exactly on the peak.
            float v = MathF.Tanh(buf[i] * g * 1.1f) / MathF.Tanh(peak * 1.1f) * peak;
            if (i < fi) v *= i / (float)fi;
            int back = buf.Length - 1 - i;
            if (back < fo) v *= back / (float)fo;
            buf[i] = v;
        }
        return buf;
    }

    /// <summary>Makes a clip loop seamlessly by cross-fading its tail into its head; the result is shorter by the fade.</summary>
    public static float[] LoopCrossfade(float[] buf, float fadeSeconds, float peak)
    {
        int x = Math.Min(Samples(fadeSeconds), buf.Length / 3);
        int len = buf.Length - x;
        var outp = new float[len];
        for (int i = 0; i < len; i++)
        {
            float v = buf[i];
            if (i < x)
            {
                float k = i / (float)x;
                v = buf[len + i] * (1 - k) + buf[i] * k;
            }
            outp[i] = v;
        }
        // A constant offset would thump when the loop starts and stops; taking it out keeps the join intact.
        double mean = 0;
        foreach (var v in outp) mean += v;
        mean /= Math.Max(1, len);
        float max = 0;
        for (int i = 0; i < len; i++) { outp[i] -= (float)mean; max = MathF.Max(max, MathF.Abs(outp[i])); }
        float g = max > 1e-6f ? peak / max : 0;
        for (int i = 0; i < len; i++) outp[i] *= g;
        return outp;
    }
}
