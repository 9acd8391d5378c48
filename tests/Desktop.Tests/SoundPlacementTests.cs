using System.Numerics;
using Herdlands.Desktop.Audio;

namespace Herdlands.Desktop.Tests;

public class SoundPlacementTests
{
    /// <summary>Listener at the origin; its facing as a right-hand vector; where the source stands; which ear must hear it louder.</summary>
    [Theory]
    [InlineData(1f, 0f, 6f, 0f, "right")]   // facing +Z (right is +X), source at +X
    [InlineData(1f, 0f, -6f, 0f, "left")]
    [InlineData(-1f, 0f, 6f, 0f, "left")]   // turned round: the same +X point is now on the left
    [InlineData(0f, 1f, -3f, 20f, "right")] // facing -X (right is +Z), source ahead and to the right
    [InlineData(1f, 0f, 0f, -10f, "centre")] // straight behind
    public void A_source_is_heard_in_the_ear_on_its_side(float rightX, float rightZ, float x, float z, string ear)
    {
        var p = SoundPlacement.Of(Vector3.Zero, new Vector3(rightX, 0, rightZ), new Vector3(x, 1f, z), 1f);
        var (l, r) = p.ChannelGains;
        switch (ear)
        {
            case "right": Assert.True(r > l * 2f, $"left {l}, right {r}"); break;
            case "left": Assert.True(l > r * 2f, $"left {l}, right {r}"); break;
            default: Assert.Equal(l, r, 3); break;
        }
    }

    [Fact]
    public void Flat_sources_stay_centred_and_far_sources_are_fainter_and_duller()
    {
        Assert.Equal(SoundPlacement.Centre, SoundPlacement.Of(Vector3.Zero, Vector3.UnitX, new Vector3(30, 0, 0), 0f));
        Assert.Equal(SoundPlacement.Centre, SoundPlacement.Of(Vector3.Zero, Vector3.UnitX, new Vector3(float.NaN, 0, 0), 1f));
        var near = SoundPlacement.Of(Vector3.Zero, Vector3.UnitX, new Vector3(0, 0, 3), 1f);
        var mid = SoundPlacement.Of(Vector3.Zero, Vector3.UnitX, new Vector3(0, 0, 20), 1f);
        var far = SoundPlacement.Of(Vector3.Zero, Vector3.UnitX, new Vector3(0, 0, 60), 1f);
        Assert.Equal((1f, 0f), (near.Gain, near.Muffle));
        Assert.True(near.Gain > mid.Gain && mid.Gain > far.Gain && far.Gain > 0f);
        Assert.True(mid.Muffle > 0f && far.Muffle > mid.Muffle && far.Muffle < 1f);
    }

    [Fact]
    public void The_far_copy_keeps_the_low_end_and_loses_the_high()
    {
        const int n = SoundSynth.SampleRate;
        float Rms(float[] s) => MathF.Sqrt(s.Skip(2000).Average(v => v * v));
        float[] Tone(float f) => Enumerable.Range(0, n).Select(i => MathF.Sin(MathF.Tau * f * i / n)).ToArray();
        float low = Rms(AudioBackend.Muffled(Tone(150))) / Rms(Tone(150)), high = Rms(AudioBackend.Muffled(Tone(5000))) / Rms(Tone(5000));
        Assert.True(low > 0.9f && high < 0.1f, $"150 Hz kept {low}, 5 kHz kept {high}");
    }
}
