/*
 * Turns two font files into glyph advances for text layout. The constructor parses both files at
 * once through Read, which finds the tables by tag and hands the character map to ReadCmap; a
 * missing table or usable map throws there. Advance then works only from the parsed faces, and
 * remembers each rounded width by weight, atlas and character.
 */
using System.Buffers.Binary;

namespace Herdlands.Engine.UI;

/// <summary>
/// Character widths read from TrueType files (regular and bold), measured as the desktop's rasterised fonts measure
/// them: advances scaled to the face's ascent-to-descent height and rounded down at the atlas size the text picks. So a
/// headless layout wraps and shrinks a text where the window would.
/// </summary>
public sealed class FontFileMetrics : IGlyphMetrics
{
    /// <summary>The desktop's atlas sizes and the rule that picks one.</summary>
    public const int SmallAtlas = 30, LargeAtlas = 64;
    /// <summary>
    /// The switch comes above 34.5 units: size 34 uses atlas 30, size 35 uses atlas 64.
    /// </summary>
    public static int AtlasFor(float size) => size > SmallAtlas * 1.15f ? LargeAtlas : SmallAtlas;

    sealed class Face
    {
        public ushort[] advances = Array.Empty<ushort>();
        public Dictionary<int, int> glyphOf = new();
        public float heightUnits = 1;
        public int fallbackGlyph;
    }

    readonly Face regular, bold;
    /// <summary>
    /// Keyed by atlas size, not text size, since the rounding depends only on the atlas; Advance
    /// scales the stored whole width afterwards.
    /// </summary>
    readonly Dictionary<(bool, int, char), int> rounded = new();

    public FontFileMetrics(byte[] regularFile, byte[] boldFile)
    {
        regular = Read(regularFile);
        bold = Read(boldFile);
    }

    /// <summary>DejaVuSans.ttf and DejaVuSans-Bold.ttf from a folder.</summary>
    public static FontFileMetrics FromFolder(string dir)
        => new(File.ReadAllBytes(Path.Combine(dir, "DejaVuSans.ttf")), File.ReadAllBytes(Path.Combine(dir, "DejaVuSans-Bold.ttf")));

    public float Advance(char ch, bool isBold, float size)
    {
        int atlas = AtlasFor(size);
        if (!rounded.TryGetValue((isBold, atlas, ch), out int whole))
        {
            var f = isBold ? bold : regular;
            int g = f.glyphOf.TryGetValue(ch, out var gi) ? gi : f.fallbackGlyph;
            // Glyphs past the end of the advance table share its last entry, as TrueType specifies
            // for runs of equal widths.
            int units = f.advances.Length == 0 ? 0 : f.advances[Math.Min(g, f.advances.Length - 1)];
            // The cast drops the fraction before scaling to the text size: 1000 units in a face
            // 2100 high give 14.28, so 14 at atlas 30, and 11.2 at size 24.
            whole = (int)(units * (atlas / f.heightUnits));
            rounded[(isBold, atlas, ch)] = whole;
        }
        return whole * size / atlas;
    }

    static Face Read(byte[] b)
    {
        var face = new Face();
        int numTables = U16(b, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(b, rec, 4);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(rec + 8));
            switch (tag) { case "head": head = off; break; case "hhea": hhea = off; break; case "hmtx": hmtx = off; break; case "cmap": cmap = off; break; }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("not a TrueType font with the tables needed");
        // Both are signed, and descent is normally negative, so subtracting it adds the depth
        // below the baseline: 1900 and -500 give 2400.
        short ascent = (short)U16(b, hhea + 4), descent = (short)U16(b, hhea + 6);
        face.heightUnits = ascent - descent;
        int n = U16(b, hhea + 34);
        face.advances = new ushort[n];
        // Entries are four bytes, the advance followed by a side bearing that is skipped.
        for (int i = 0; i < n; i++) face.advances[i] = (ushort)U16(b, hmtx + i * 4);
        ReadCmap(b, cmap, face.glyphOf);
        face.fallbackGlyph = face.glyphOf.TryGetValue('?', out var q) ? q : 0;
        return face;
    }

    static void ReadCmap(byte[] b, int cmap, Dictionary<int, int> map)
    {
        int count = U16(b, cmap + 2);
        int sub = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(b, rec), encoding = U16(b, rec + 2);
            int off = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(rec + 4));
            // Only subtable format 4 is parsed below, so other formats are passed over even when
            // their platform fits.
            if (U16(b, off) != 4) continue;
            if (platform == 3 && encoding == 1 || platform == 0) { sub = off; break; }
        }
        if (sub < 0) throw new InvalidDataException("the font has no Unicode character map");
        int segX2 = U16(b, sub + 6);
        // Four parallel arrays of segX2 bytes each; the extra 2 skips a padding word after the end
        // codes.
        int ends = sub + 14, startsAt = ends + segX2 + 2, deltas = startsAt + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(b, ends + s * 2), start = U16(b, startsAt + s * 2);
            short delta = (short)U16(b, deltas + s * 2);
            int rangeOff = U16(b, ranges + s * 2);
            // The character map reaches far beyond the texts' alphabets; only the planes the game writes in matter.
            for (int c = start; c <= end && c != 0xFFFF && c < 0x2300; c++)
            {
                int g;
                // The mask wraps the sum to 16 bits, so a delta stored as negative works:
                // character 65 with delta -29 is glyph 36.
                if (rangeOff == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own slot in the array, not from the start
                    // of the table.
                    int at = ranges + s * 2 + rangeOff + (c - start) * 2;
                    g = U16(b, at);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                // Glyph 0 means missing; leaving it out lets Advance use the question mark's
                // glyph.
                if (g != 0) map[c] = g;
            }
        }
    }

    static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));
}
