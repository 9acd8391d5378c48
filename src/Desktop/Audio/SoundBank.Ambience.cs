/*
 * Synthesises the looping background layers, one clip per name in AmbienceLayers. Build calls
 * AddAmbienceLayers, which only lists definitions; the samples are made later, when the audio
 * backend calls Make for each clip from the thread pool. Layer therefore creates its own synth and
 * buffer on every call and shares nothing that changes. Each case writes nine seconds and hands
 * them to LoopCrossfade, so the sways and notes need not fit the loop length.
 */
namespace Herdlands.Desktop.Audio;

public static partial class SoundBank
{
    /// <summary>The layers a place's background is mixed from, as named in the clips ("amb_LAYER").</summary>
    public static readonly string[] AmbienceLayers = { "wind", "birds", "water", "village", "insects", "chimes" };

    /// <summary>
    /// Seconds of the finished loop. Layer renders one second more, which must match the 1f given
    /// to LoopCrossfade.
    /// </summary>
    const float LayerLength = 8f;

    static void AddAmbienceLayers(List<Definition> list)
    {
        foreach (var layer in AmbienceLayers)
        {
            var name = layer;
            list.Add(new("amb_" + name, LayerLength, () => Layer(name), SoundCategory.Ambience, true));
        }
    }

    static float[] Layer(string layer)
    {
        // The seed comes from the layer's position, 3000 for wind up to 3005 for chimes, so
        // reordering AmbienceLayers changes the noise of the moved layers.
        var s = new SoundSynth((uint)(3000 + Array.IndexOf(AmbienceLayers, layer)));
        float total = LayerLength + 1f;
        var b = Buf(total);
        int n = b.Length;
        const float sr = SoundSynth.SampleRate;
        switch (layer)
        {
            case "wind":
            {
                float lp = 0, lp2 = 0;
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    // The two sines add up to a sway between 0 and 1, which moves the filter
                    // coefficient between 0.02 and 0.04 and the gain between 0.35 and 0.75, so
                    // stronger gusts are both brighter and louder.
                    float sway = 0.5f + 0.3f * MathF.Sin(MathF.Tau * t / 4.5f) + 0.2f * MathF.Sin(MathF.Tau * t / 1.7f + 1f);
                    float cutoff = 0.02f + 0.02f * sway;
                    lp += (s.Noise() - lp) * cutoff;
                    lp2 += (lp - lp2) * cutoff;
                    b[i] = lp2 * 6f * (0.35f + 0.4f * sway);
                }
                return SoundSynth.LoopCrossfade(b, 1f, 0.3f);
            }
            case "birds":
            {
                // Two birds answering each other: a trill and a falling whistle.
                float[] at = { 0.5f, 0.75f, 2.1f, 3.1f, 3.3f, 3.45f, 4.9f, 5.6f, 6.4f, 6.9f, 7.1f, 8.3f };
                for (int i = 0; i < at.Length; i++)
                {
                    // Spreads the pitches without a random draw: i = 0, 1, 2, 3 give 2300, 2673,
                    // 3046 and 2319 Hz. Every third note is the falling whistle.
                    float f = 2300 + (i * 373 % 1100);
                    if (i % 3 == 2) s.Tone(b, at[i], 0.22f, f * 1.2f, f * 0.8f, 0.25f, new[] { 1f, 0.08f }, 0.01f, 12f, 0.02f, 0.08f);
                    else s.Tone(b, at[i], 0.09f, f, f * 1.25f, 0.25f, new[] { 1f, 0.1f }, 0.03f, 30f, 0.01f, 0.05f);
                }
                s.NoiseBurst(b, 0, total, 0.04f, 0.05f, 1f, 1f); // leaves in the air, so the layer never drops to nothing
                return SoundSynth.LoopCrossfade(b, 1f, 0.3f);
            }
            case "water":
            {
                // Lapping: slow swells of soft noise with small bubbling notes.
                float lp = 0;
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    // The product of two sines with unrelated periods keeps the swells irregular.
                    // The result stays within 0 to 1 and is squared below, so the quiet stretches
                    // last longer than the crests.
                    float swell = 0.5f + 0.5f * MathF.Sin(MathF.Tau * t / 2.3f) * MathF.Sin(MathF.Tau * t / 3.7f + 0.5f);
                    lp += (s.Noise() - lp) * 0.12f;
                    b[i] = lp * (0.25f + 0.6f * swell * swell);
                }
                for (int i = 0; i < 14; i++)
                {
                    // The last bubble starts at 0.3 + 13 * 0.61 = 8.23 s, inside the extra second.
                    float t = 0.3f + i * 0.61f, f = 380 + (i * 211 % 500);
                    s.Tone(b, t, 0.07f, f, f * 1.8f, 0.1f, attack: 0.005f, release: 0.05f);
                }
                return SoundSynth.LoopCrossfade(b, 1f, 0.3f);
            }
            case "village":
            {
                // Far off: a murmur of voices, a hammer now and then, a door.
                float lp = 0, bp = 0;
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    float syll = MathF.Max(0f, MathF.Sin(MathF.Tau * t * 3.1f) * MathF.Sin(MathF.Tau * t * 0.7f));
                    lp += (s.Noise() - lp) * 0.15f;
                    // bp follows the slow part of lp, and subtracting it below leaves a middle
                    // band, which sounds distant and without rumble.
                    bp += (lp - bp) * 0.03f;
                    b[i] = (lp - bp) * (0.2f + 0.5f * syll);
                }
                foreach (float t in new[] { 1.2f, 1.55f, 1.9f, 5.3f, 5.65f })
                {
                    s.Tone(b, t, 0.08f, 330, 300, 0.3f, new[] { 1f, 0.5f, 0.25f }, attack: 0.001f, release: 0.07f);
                    s.NoiseBurst(b, t, 0.03f, 0.2f, 0.6f, 0.001f, 0.025f, highpass: 0.3f);
                }
                s.Tone(b, 3.6f, 0.4f, 180, 150, 0.18f, new[] { 1f, 0.6f }, attack: 0.02f, release: 0.2f);
                return SoundSynth.LoopCrossfade(b, 1f, 0.25f);
            }
            case "insects":
            {
                for (int i = 0; i < n; i++)
                {
                    float t = i / sr;
                    // Never falls below 0.3, so after squaring the buzz keeps at least 9 % of its
                    // level between swells.
                    float sw = 0.3f + 0.7f * MathF.Max(0, MathF.Sin(MathF.Tau * t / 3f));
                    b[i] = MathF.Sin(MathF.Tau * 3900f * t) * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 45f * t)) * 0.3f * sw * sw
                         + MathF.Sin(MathF.Tau * 4700f * t) * MathF.Max(0, MathF.Sin(MathF.Tau * 17f * t)) * 0.12f;
                }
                return SoundSynth.LoopCrossfade(b, 1f, 0.22f);
            }
            // Also takes any name without a case of its own, so a new layer without one would
            // sound as chimes.
            default: // chimes
            {
                float[] chord = { 261.6f, 329.6f, 392f, 493.9f };
                foreach (var f in chord) s.Tone(b, 0, total, f, f, 0.05f, new[] { 1f, 0.2f }, 0.004f, 0.3f, 1.5f, 1.5f);
                float[] at = { 0.6f, 1.9f, 2.4f, 4.2f, 5.1f, 6.6f, 7.4f };
                for (int i = 0; i < at.Length; i++) s.Bell(b, at[i], 0.8f, 1568f + i * 211f, 0.14f);
                return SoundSynth.LoopCrossfade(b, 1f, 0.3f);
            }
        }
    }
}
