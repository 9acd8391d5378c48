/*
 * Draws a clip into one RGB buffer and encodes that as a PNG with no image library. Write paints
 * the waveform in the top rows and the spectrogram below it, on the same columns, so a moment in
 * time lines up in both. Transform supplies the spectrum of each column and Heat its colours.
 * WritePng then packs the finished buffer into chunks.
 */
using System.IO.Compression;
using System.Numerics;

namespace Herdlands.Tools.SoundPreview;

/// <summary>A waveform over a spectrogram of a clip, written as a PNG, so a clip can be looked at where it cannot be heard.</summary>
static class Picture
{
    /// <summary>
    /// Fft must be a power of two for Transform. SpecHeight is half of it, so each spectrogram row
    /// shows exactly one frequency bin.
    /// </summary>
    const int Width = 1000, WaveHeight = 160, SpecHeight = 256, Fft = 512;

    public static void Write(string path, float[] s, int sampleRate)
    {
        int h = WaveHeight + SpecHeight;
        var px = new byte[Width * h * 3];
        // Pixels lie row by row from the top, three bytes each. There is no bounds check, so
        // callers keep x and y in range.
        void Set(int x, int y, (byte r, byte g, byte b) c) { int i = (y * Width + x) * 3; px[i] = c.r; px[i + 1] = c.g; px[i + 2] = c.b; }
        for (int y = 0; y < WaveHeight; y++) for (int x = 0; x < Width; x++) Set(x, y, (24, 26, 32));
        // Waveform: min and max of each column, with lines at 0 and at -1 dBFS.
        int mid = WaveHeight / 2;
        // 0.891 is -1 dB as a factor, 10^(-1/20). Full scale is 78 pixels, leaving a small margin,
        // so the lines sit about 69 pixels from the middle.
        float clipLine = 0.891f * (WaveHeight / 2 - 2);
        for (int x = 0; x < Width; x++)
        {
            Set(x, mid, (70, 74, 84));
            Set(x, (int)(mid - clipLine), (120, 40, 40)); Set(x, (int)(mid + clipLine), (120, 40, 40));
            // The product is taken in 64 bits, since column 999 times 3 million samples is past
            // the range of int. Math.Max gives a column at least one sample when the clip has
            // fewer samples than columns.
            long a = (long)x * s.Length / Width, b = Math.Max(a + 1, (long)(x + 1) * s.Length / Width);
            // Starting from zero makes every bar reach the centre line.
            float lo = 0, hi = 0;
            for (long i = a; i < b && i < s.Length; i++) { lo = MathF.Min(lo, s[i]); hi = MathF.Max(hi, s[i]); }
            int y0 = Math.Clamp((int)(mid - hi * (WaveHeight / 2 - 2)), 0, WaveHeight - 1), y1 = Math.Clamp((int)(mid - lo * (WaveHeight / 2 - 2)), 0, WaveHeight - 1);
            for (int y = y0; y <= y1; y++) Set(x, y, (140, 210, 160));
        }
        // Spectrogram: magnitude in dB, low frequencies at the bottom, up to half the sample rate.
        var window = new float[Fft];
        // A Hann window: fading each slice to zero at its ends keeps a pure tone from smearing
        // over the whole column.
        for (int i = 0; i < Fft; i++) window[i] = 0.5f - 0.5f * MathF.Cos(MathF.Tau * i / (Fft - 1));
        var buf = new Complex[Fft];
        for (int x = 0; x < Width; x++)
        {
            long centre = (long)(x + 0.5) * s.Length / Width;
            for (int i = 0; i < Fft; i++)
            {
                long j = centre - Fft / 2 + i;
                // Positions before the start or past the end count as silence, so clips shorter
                // than the window work too.
                buf[i] = new Complex(j >= 0 && j < s.Length ? s[j] * window[i] : 0, 0);
            }
            Transform(buf);
            for (int y = 0; y < SpecHeight; y++)
            {
                // Row 0 maps to bin 255, just under half the sample rate, and row 255 to bin 0.
                int bin = (SpecHeight - 1 - y) * (Fft / 2) / SpecHeight;
                // The window halves the average level and a real tone splits between two mirrored
                // bins, so a full-scale sine peaks near 512 / 4 = 128, which this turns into 1, or
                // 0 dB.
                double mag = buf[bin].Magnitude / (Fft / 4.0);
                // The floor avoids the logarithm of zero; silence becomes -140 dB.
                float db = (float)(20 * Math.Log10(Math.Max(mag, 1e-7)));
                // Maps -90..0 dB to 0..1, so -45 dB gives 0.5.
                Set(x, WaveHeight + y, Heat(Math.Clamp((db + 90f) / 90f, 0f, 1f)));
            }
        }
        WritePng(path, Width, h, px);
    }

    static (byte, byte, byte) Heat(float k)
    {
        // Dark blue through purple and orange to pale yellow.
        float r = Math.Clamp(k * 1.8f - 0.2f, 0, 1), g = Math.Clamp(k * 1.6f - 0.6f, 0, 1), b = Math.Clamp(0.25f + k * 1.2f - k * k * 1.3f, 0, 1);
        return ((byte)(r * 255), (byte)(g * 255), (byte)(b * 255));
    }

    /// <summary>
    /// Radix-2 FFT, done in place. The length must be a power of two.
    /// </summary>
    static void Transform(Complex[] a)
    {
        int n = a.Length;
        // Puts the entries in bit-reversed order: with 8 entries, 1 (001) trades places with 4
        // (100). The test i < j stops a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Joins neighbouring spectra of half the length into one, doubling until a single one is
        // left.
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k]; var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v; a[i + k + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }

    static void WritePng(string path, int w, int h, byte[] rgb)
    {
        using var f = File.Create(path);
        f.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // The bytes not set below stay zero, which means standard compression and filtering and no
        // interlacing.
        var ihdr = new byte[13];
        BE(ihdr, 0, (uint)w); BE(ihdr, 4, (uint)h);
        ihdr[8] = 8; ihdr[9] = 2; // 8-bit RGB
        Chunk(f, "IHDR", ihdr);
        using var raw = new MemoryStream();
        // Each row starts with filter byte 0, meaning unfiltered. The compressor must be closed
        // before raw is read, or the end of its data would be missing.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < h; y++) { z.WriteByte(0); z.Write(rgb, y * w * 3, w * 3); }
        Chunk(f, "IDAT", raw.ToArray());
        Chunk(f, "IEND", Array.Empty<byte>());
    }

    /// <summary>
    /// PNG stores its numbers with the highest byte first.
    /// </summary>
    static void BE(byte[] b, int at, uint v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    /// <summary>
    /// The length counts only the data, but the checksum covers the type and the data.
    /// </summary>
    static void Chunk(Stream f, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, (uint)data.Length); f.Write(len);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        f.Write(t); f.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, t), data) ^ 0xFFFFFFFFu;
        var c = new byte[4]; BE(c, 0, crc); f.Write(c);
    }

    static readonly uint[] table = MakeTable();
    static uint[] MakeTable()
    {
        var t = new uint[256];
        // Each entry is the CRC-32 of one byte value, worked out bit by bit, lowest bit first.
        for (uint n = 0; n < 256; n++) { uint c = n; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1; t[n] = c; }
        return t;
    }
    /// <summary>
    /// Passes the running value through, so calls can be chained. The inversion before and after is
    /// left to the caller.
    /// </summary>
    static uint Crc(uint c, byte[] d) { foreach (var b in d) c = table[(c ^ b) & 0xFF] ^ (c >> 8); return c; }
}
