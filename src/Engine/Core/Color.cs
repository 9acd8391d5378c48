/*
 * Holds a colour as four floats and converts it to and from hex text. Neither the constructor nor
 * the operators clamp, so channels can leave 0..1 until ToHex clamps them into bytes. Text comes
 * in through TryParseHex, which Hex wraps to throw on failure.
 */
using System.Globalization;

namespace Herdlands.Engine;

/// <summary>A linear RGBA colour with components in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;
    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => new(R, G, B, a);
    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping t keeps the result between a and b: 1.5 gives b, not a point beyond it.
        t = MathX.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
    /// <summary>
    /// Scaling by a number leaves alpha alone, whereas multiplying two colours multiplies their
    /// alphas too.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string? s, out Color c)
    {
        // A failed parse leaves white in c.
        c = White;
        if (string.IsNullOrEmpty(s) || s[0] != '#' || (s.Length != 7 && s.Length != 9)) return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Adds opaque alpha so both lengths unpack alike: #FF8000 becomes 0xFF8000FF.
        if (s.Length == 7) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
    public static Color Hex(string s) => TryParseHex(s, out var c) ? c : throw new FormatException($"not a colour: '{s}'");
    public string ToHex()
    {
        static int By(float f) => (int)MathF.Round(MathX.Clamp01(f) * 255f);
        // Alpha from 0.999 up would round to FF anyway, and parsing six digits restores it as 1.
        return A >= 0.999f ? $"#{By(R):X2}{By(G):X2}{By(B):X2}" : $"#{By(R):X2}{By(G):X2}{By(B):X2}{By(A):X2}";
    }

    /// <summary>
    /// Exact comparison: 0.5 written as hex 80 reads back as 128/255, which is unequal.
    /// </summary>
    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public override string ToString() => ToHex();
}
