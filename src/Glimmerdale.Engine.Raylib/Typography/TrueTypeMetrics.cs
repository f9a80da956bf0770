/*
 * Reads a font file's big-endian tables straight from its bytes, without a rasteriser. The
 * constructor locates the required tables, checks the metrics and picks one Unicode character map;
 * GlyphIndex then searches that map on each call, and HasGlyph and AdvanceUnits build on it.
 * FontFace uses them once per character when it is created, to choose its glyph slots and store
 * their advances.
 */
using System.Buffers.Binary;

namespace Glimmerdale.Engine.Raylib.Typography;

/// <summary>
/// The few numbers of a TrueType file that layout needs: the em, the line metrics the rasteriser scales by, and
/// exact advance widths, so that text measures the same whichever rasterised size draws it.
/// </summary>
internal sealed class TrueTypeMetrics
{
    private readonly byte[] _data;
    /// <summary>
    /// _hmtx and _cmapSubtable are byte positions from the start of the file, not from their
    /// tables.
    /// </summary>
    private readonly int _hmtx, _numberOfHMetrics, _cmapSubtable, _cmapFormat, _numGlyphs;

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }

    public TrueTypeMetrics(byte[] data)
    {
        _data = data;
        if (data.Length < 12) throw new InvalidDataException("Not a TrueType font: too short.");
        var numTables = U16(4);
        int head = -1, hhea = -1, hmtx = -1, maxp = -1, cmap = -1;
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + i * 16;
            if (rec + 16 > data.Length) throw new InvalidDataException("Not a TrueType font: table directory cut short.");
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
            switch (System.Text.Encoding.ASCII.GetString(data, rec, 4))
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "maxp": maxp = offset; break;
                case "cmap": cmap = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || maxp < 0 || cmap < 0)
            throw new InvalidDataException("Not a TrueType font: a required table is missing.");

        UnitsPerEm = U16(head + 18);
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        _numberOfHMetrics = U16(hhea + 34);
        _numGlyphs = U16(maxp + 4);
        _hmtx = hmtx;
        // FontFace divides by the em and FontTier by ascender minus descender, so neither may be
        // zero. Descender is normally negative: 1000 and -250 span 1250 units.
        if (UnitsPerEm == 0 || Ascender - Descender <= 0 || _numberOfHMetrics == 0)
            throw new InvalidDataException("Not a usable TrueType font: bad metrics.");

        // Prefer the full-repertoire Unicode map, then the basic-plane one.
        int best = -1, bestRank = 0;
        var count = U16(cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            var format = U16(sub);
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, _, 12) => 3,
                (3, 1, 4) or (0, _, 4) => 2,
                _ => 0,
            };
            // Rank 0 is never taken and a tie keeps the earlier map, so the chosen format is 12 or
            // 4, the two that GlyphIndex reads.
            if (rank > bestRank) { best = sub; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("Not a usable TrueType font: no Unicode character map.");
        _cmapSubtable = best;
        _cmapFormat = U16(best);
    }

    /// <summary>The font's glyph for a character; 0 when it has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (_cmapFormat == 12)
        {
            var groups = (int)U32(_cmapSubtable + 12);
            for (var i = 0; i < groups; i++)
            {
                var g = _cmapSubtable + 16 + i * 12;
                var start = U32(g);
                var end = U32(g + 4);
                // Glyphs run in step with characters inside a group: if 0x41 maps to 36, 0x43 maps
                // to 38.
                if (codepoint >= start && codepoint <= end) return (int)(U32(g + 8) + ((uint)codepoint - start));
            }
            return 0;
        }
        if (codepoint > 0xFFFF) return 0;
        // The file stores twice the segment count. The extra 2 bytes in startCodes skip a padding
        // word after the end codes.
        var segCount = U16(_cmapSubtable + 6) / 2;
        var endCodes = _cmapSubtable + 14;
        var startCodes = endCodes + segCount * 2 + 2;
        var deltas = startCodes + segCount * 2;
        var rangeOffsets = deltas + segCount * 2;
        for (var i = 0; i < segCount; i++)
        {
            // Segments are sorted by end code, so the first one ending at or after the character
            // is the only candidate; if it starts later, the character lies in a gap.
            if (U16(endCodes + i * 2) < codepoint) continue;
            var start = U16(startCodes + i * 2);
            if (start > codepoint) return 0;
            var delta = S16(deltas + i * 2);
            var rangeOffset = U16(rangeOffsets + i * 2);
            // The sum wraps at 65536: character 64257 with delta 2000 gives 66257, which becomes
            // glyph 721.
            if (rangeOffset == 0) return (codepoint + delta) & 0xFFFF;
            // The range offset counts bytes from its own position in the file, hence rangeOffsets
            // + i * 2 in the sum.
            var at = rangeOffsets + i * 2 + rangeOffset + 2 * (codepoint - start);
            if (at + 2 > _data.Length) return 0;
            var glyph = U16(at);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>
    /// Glyph 0 means missing, and a map entry beyond the font's glyph count is treated as missing
    /// too.
    /// </summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) is > 0 and var g && g < _numGlyphs;

    /// <summary>Advance width of a character in font units.</summary>
    public int AdvanceUnits(int codepoint)
    {
        var glyph = GlyphIndex(codepoint);
        // Glyphs past the last full record share its advance: with 3 records, glyph 7 reads record
        // 2, at _hmtx + 8.
        var i = Math.Min(glyph, _numberOfHMetrics - 1);
        return U16(_hmtx + i * 4);
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));
    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
}
