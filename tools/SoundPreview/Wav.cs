/*
 * Writes the header field by field and then the samples in one pass, which works because every
 * size is known beforehand.
 */
namespace Herdlands.Tools.SoundPreview;

/// <summary>Writes mono or stereo float samples as a 16-bit PCM WAV file.</summary>
static class Wav
{
    public static void Write(string path, float[] samples, int sampleRate, int channels = 1)
    {
        using var f = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        f.Write("RIFF"u8); f.Write(36 + bytes); f.Write("WAVE"u8);
        f.Write("fmt "u8); f.Write(16); f.Write((short)1); f.Write((short)channels); f.Write(sampleRate);
        f.Write(sampleRate * channels * 2); f.Write((short)(channels * 2)); f.Write((short)16);
        f.Write("data"u8); f.Write(bytes);
        // Samples beyond full scale are clamped instead of wrapping round: 1.2 gives 39320, stored
        // as 32767. Stereo input must be interleaved already.
        foreach (var v in samples) f.Write((short)Math.Clamp((int)MathF.Round(v * 32767f), -32767, 32767));
    }
}
