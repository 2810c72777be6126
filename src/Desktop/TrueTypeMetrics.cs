/*
 * Parses a font's big-endian tables once and keeps the results, so later lookups touch only a
 * dictionary. TryRead guards Read, which finds the tables, picks a cmap subtable, then turns each
 * requested codepoint into a glyph and that glyph into an advance. All lengths are divided by the
 * font's units per em, so multiplying by a font size gives pixels.
 */
using System.Buffers.Binary;

namespace PassBreaker.Desktop;

/// <summary>
/// Advance widths read straight from a TrueType file's cmap and hmtx tables, in ems. Raylib rounds
/// advances to whole pixels at the loaded size, which would make wrapping disagree with drawing.
/// </summary>
internal sealed class TrueTypeMetrics
{
    private readonly Dictionary<int, float> advances;

    private TrueTypeMetrics(Dictionary<int, float> advances, float fallback, float ascent, float descent, float lineGap)
    {
        this.advances = advances;
        Fallback = fallback;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
    }

    public float Fallback { get; }

    /// <summary>Ascender above the baseline, in ems.</summary>
    public float Ascent { get; }

    /// <summary>Descender below the baseline (positive), in ems.</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>
    /// A codepoint that was not requested at reading time gets Fallback too, even if the font has
    /// it.
    /// </summary>
    public float Advance(int codepoint) => advances.TryGetValue(codepoint, out var a) ? a : Fallback;

    public bool Has(int codepoint) => advances.ContainsKey(codepoint);

    /// <summary>Reads the metrics of <paramref name="codepoints"/>; null when the file is not a TrueType font we understand.</summary>
    public static TrueTypeMetrics? TryRead(byte[] f, IEnumerable<int> codepoints)
    {
        try
        {
            // Offsets come from the file unchecked; a truncated or corrupt one throws on the span
            // access and ends as null.
            return Read(f, codepoints);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            return null;
        }
    }

    private static TrueTypeMetrics? Read(byte[] f, IEnumerable<int> codepoints)
    {
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));
        short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(at));
        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at));

        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        int numTables = U16(4);
        for (var i = 0; i < numTables; i++)
        {
            // The directory follows a 12-byte header in 16-byte records, so record 2 starts at 44;
            // its table offset is at byte 8.
            var rec = 12 + (i * 16);
            tables[System.Text.Encoding.ASCII.GetString(f, rec, 4)] = (int)U32(rec + 8);
        }

        if (!tables.TryGetValue("head", out var head) || !tables.TryGetValue("hhea", out var hhea)
            || !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("cmap", out var cmap))
        {
            return null;
        }

        float em = U16(head + 18);
        var ascent = S16(hhea + 4) / em;
        // The file stores the descender as a negative number below the baseline, hence the sign
        // change.
        var descent = -S16(hhea + 6) / em;
        var lineGap = S16(hhea + 8) / em;
        int numMetrics = U16(hhea + 34);

        // a Unicode BMP subtable of format 4
        var sub = -1;
        int numSub = U16(cmap + 2);
        for (var i = 0; i < numSub; i++)
        {
            var rec = cmap + 4 + (i * 8);
            int platform = U16(rec);
            int encoding = U16(rec + 2);
            var off = cmap + (int)U32(rec + 4);
            if (U16(off) == 4 && (platform == 0 || (platform == 3 && encoding == 1)))
            {
                sub = off;
                break;
            }
        }

        if (sub < 0)
        {
            return null;
        }

        // This is twice the segment count, so it is also the byte length of each parallel array.
        int segX2 = U16(sub + 6);
        var ends = sub + 14;
        // The extra 2 skips a padding word after the end codes.
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;

        int GlyphOf(int cp)
        {
            for (var s = 0; s < segX2; s += 2)
            {
                // Segments are sorted by end code, so the first one reaching cp decides; a start
                // above cp means a gap.
                if (cp > U16(ends + s))
                {
                    continue;
                }

                int start = U16(starts + s);
                if (cp < start)
                {
                    return 0;
                }

                int ro = U16(rangeOffsets + s);
                if (ro == 0)
                {
                    // The sum wraps at 16 bits: cp 65 with delta -29 gives glyph 36.
                    return (cp + S16(deltas + s)) & 0xFFFF;
                }

                // The range offset counts bytes from its own position in the table.
                var g = U16(rangeOffsets + s + ro + ((cp - start) * 2));
                return g == 0 ? 0 : (g + S16(deltas + s)) & 0xFFFF;
            }

            return 0;
        }

        // Glyphs past the last 4-byte record share its advance: with 3 records, glyph 10 reads
        // record 2.
        float AdvanceOf(int glyph) => U16(hmtx + (Math.Min(glyph, numMetrics - 1) * 4)) / em;

        var map = new Dictionary<int, float>();
        foreach (var cp in codepoints)
        {
            var g = GlyphOf(cp);
            // Glyph 0 means missing; leaving it out keeps Has false.
            if (g != 0)
            {
                map[cp] = AdvanceOf(g);
            }
        }

        var fallback = map.TryGetValue('?', out var q) ? q : AdvanceOf(0);
        return new TrueTypeMetrics(map, fallback, ascent, descent, lineGap);
    }
}
