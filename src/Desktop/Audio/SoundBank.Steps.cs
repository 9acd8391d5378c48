namespace Herdlands.Desktop.Audio;

public static partial class SoundBank
{
    /// <summary>The grounds a footstep can fall on, as named in the step clips ("step_SURFACE_FOOT").</summary>
    public static readonly string[] StepSurfaces = { "grass", "sand", "road", "wood", "water", "crystal" };
    /// <summary>The kinds of feet: soft pads, hard hooves, pads with claws that tick.</summary>
    public static readonly string[] StepFeet = { "paw", "hoof", "claw" };

    const float StepLength = 0.5f;

    static void AddSteps(List<Definition> list)
    {
        for (int s = 0; s < StepSurfaces.Length; s++)
            for (int f = 0; f < StepFeet.Length; f++)
            {
                string surface = StepSurfaces[s], foot = StepFeet[f];
                uint seed = (uint)(200 + s * 10 + f);
                list.Add(new("step_" + surface + "_" + foot, StepLength, () => Steps(surface, foot, seed), SoundCategory.Step, true));
            }
        list.Add(new("splash", 0.7f, Splash, SoundCategory.Effect));
        list.Add(new("wings", 0.6f, Wings, SoundCategory.Step, true));
    }

    // Two footfalls a loop; the pitch of the looping source paces them with the gait.
    static float[] Steps(string surface, string foot, uint seed)
    {
        var s = new SoundSynth(seed);
        var b = Buf(StepLength);
        bool hoof = foot == "hoof", claw = foot == "claw";
        foreach (float t in new[] { 0.02f, 0.27f })
        {
            // The body's weight: a low thump, harder and higher for hooves.
            float thud = hoof ? 0.7f : 0.45f;
            s.Tone(b, t, 0.08f, hoof ? 130 : 95, hoof ? 85 : 70, thud, attack: hoof ? 0.0015f : 0.004f, release: 0.06f);
            switch (surface)
            {
                case "grass":
                    s.NoiseBurst(b, t, 0.09f, 0.8f, 0.12f, 0.004f, 0.07f);
                    s.NoiseBurst(b, t + 0.01f, 0.06f, 0.3f, 0.5f, 0.002f, 0.045f, highpass: 0.2f);
                    break;
                case "sand":
                    // A dull, grainy crunch that lasts a little longer.
                    for (int g = 0; g < 6; g++) s.NoiseBurst(b, t + g * 0.018f, 0.03f, 0.5f - g * 0.05f, 0.35f, 0.002f, 0.025f, highpass: 0.15f);
                    s.NoiseBurst(b, t, 0.14f, 0.35f, 0.08f, 0.01f, 0.1f);
                    break;
                case "road":
                    s.NoiseBurst(b, t, 0.035f, 0.6f, 0.7f, 0.001f, 0.03f, highpass: 0.4f);
                    if (hoof) s.Tone(b, t, 0.06f, 620, 480, 0.45f, new[] { 1f, 0.4f, 0.2f }, attack: 0.001f, release: 0.05f);
                    break;
                case "wood":
                    // A hollow knock: two resonances of a board.
                    s.Tone(b, t, 0.09f, 210, 200, 0.55f, new[] { 1f, 0.3f }, attack: 0.001f, release: 0.08f);
                    s.Tone(b, t, 0.05f, 470, 460, 0.3f, attack: 0.001f, release: 0.045f);
                    s.NoiseBurst(b, t, 0.03f, 0.3f, 0.5f, 0.001f, 0.025f, highpass: 0.3f);
                    break;
                case "water":
                    s.NoiseBurst(b, t, 0.16f, 0.7f, 0.45f, 0.004f, 0.12f, highpass: 0.25f);
                    s.Tone(b, t + 0.03f, 0.08f, 450, 900, 0.25f, attack: 0.005f, release: 0.06f);
                    break;
                case "crystal":
                    // Packed, glassy grains with a faint ring.
                    for (int g = 0; g < 5; g++) s.NoiseBurst(b, t + g * 0.015f, 0.025f, 0.45f, 0.8f, 0.001f, 0.02f, highpass: 0.55f);
                    s.Bell(b, t, 0.2f, 2300 + (seed % 7) * 90, 0.12f);
                    break;
            }
            if (claw)
                for (int c = 0; c < 2; c++) s.NoiseBurst(b, t + 0.004f + c * 0.012f, 0.008f, 0.35f, 0.9f, 0.0005f, 0.006f, highpass: 0.6f);
        }
        return SoundSynth.Finish(b, 0.45f);
    }

    static float[] Splash()
    {
        var s = new SoundSynth(251);
        var b = Buf(0.7f);
        s.NoiseBurst(b, 0, 0.5f, 1f, 0.5f, 0.004f, 0.4f, highpass: 0.15f);
        s.NoiseBurst(b, 0, 0.25f, 0.6f, 0.06f, 0.002f, 0.2f);
        for (int i = 0; i < 5; i++) s.Tone(b, 0.12f + i * 0.08f, 0.06f, 500 + i * 90, 1100 + i * 120, 0.18f, attack: 0.004f, release: 0.04f);
        return SoundSynth.Finish(b, 0.55f);
    }

    // Two wing beats a loop: a soft push of air with a papery flutter.
    static float[] Wings()
    {
        var s = new SoundSynth(261);
        var b = Buf(0.6f);
        foreach (float t in new[] { 0.02f, 0.32f })
        {
            s.NoiseBurst(b, t, 0.2f, 1f, 0.08f, 0.05f, 0.12f);
            s.NoiseBurst(b, t + 0.03f, 0.12f, 0.3f, 0.4f, 0.02f, 0.08f, highpass: 0.3f);
        }
        return SoundSynth.Finish(b, 0.4f);
    }
}
