/*
 * Parses big-endian font data in two stages. Read checks the header, the table directory and the
 * fixed parts of the tables it needs, throwing on bad input, then builds an instance holding a few
 * numbers and byte positions. After that, text is measured by passing a character through
 * GlyphIndex and its result to Advance; both read the raw bytes again on each call. The segments
 * and groups of the character map are not checked by Read, so the lookups test their bounds and
 * answer glyph 0 when data runs out.
 */
using System.Buffers.Binary;

namespace Plankway.Desktop.UI;

/// <summary>
/// The few numbers of a TrueType file that layout needs: units per em, the line's ascender, descender
/// and gap, and each character's advance. Read straight from the file (head, hhea, hmtx, cmap), so text
/// is measured the same with or without a window, and exactly as the rasteriser will space it.
/// </summary>
internal sealed class TrueTypeMetrics
{
    /// <summary>
    /// The caller's array itself, not a copy: every lookup reads it, so its bytes must not change
    /// afterwards.
    /// </summary>
    private readonly byte[] _data;
    private readonly int _hmtx;
    private readonly int _metricCount;
    /// <summary>
    /// Either 4 or 12, as PickCharacterMap accepts nothing else; GlyphIndex relies on that when it
    /// chooses a lookup.
    /// </summary>
    private readonly int _cmapFormat;
    private readonly int _cmapTable;

    private TrueTypeMetrics(byte[] data, int unitsPerEm, int ascender, int descender, int lineGap,
        int hmtx, int metricCount, int cmapFormat, int cmapTable)
    {
        _data = data;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _hmtx = hmtx;
        _metricCount = metricCount;
        _cmapFormat = cmapFormat;
        _cmapTable = cmapTable;
    }

    /// <summary>
    /// Read admits only 16 to 16384, so callers can divide by it.
    /// </summary>
    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, in font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline, in font units (negative).</summary>
    public int Descender { get; }

    /// <summary>
    /// Signed, so it can be negative; UIFontFace counts a negative gap as zero.
    /// </summary>
    public int LineGap { get; }

    /// <summary>Reads the tables; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static TrueTypeMetrics Read(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 12)
        {
            throw new InvalidDataException("too short to be a font file");
        }
        var version = U32(data, 0);
        if (version != 0x00010000 && version != 0x74727565)
        {
            throw new InvalidDataException(version == 0x4F54544F
                ? "a CFF (OpenType) font; only TrueType outlines are supported"
                : "not a TrueType font");
        }
        var tableCount = U16(data, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (var i = 0; i < tableCount; i++)
        {
            // Records are 16 bytes after a 12-byte header, so the second starts at 28. Within one,
            // the tag is at 0, the offset at 8 and the length at 12.
            var record = 12 + i * 16;
            Need(data, record, 16, "table directory");
            var tag = U32(data, record);
            var offset = Offset(U32(data, record + 8));
            var length = Offset(U32(data, record + 12));
            // Applies to tables the switch ignores too: a single one out of bounds rejects the
            // whole font.
            Need(data, offset, length, "a table");
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
        {
            throw new InvalidDataException("a table the layout needs (head, hhea, hmtx or cmap) is missing");
        }
        // The fields below are read at fixed positions whatever length the directory gave, so the
        // room for them is checked separately.
        Need(data, head, 54, "head");
        Need(data, hhea, 36, "hhea");
        var unitsPerEm = U16(data, head + 18);
        if (unitsPerEm is < 16 or > 16384)
        {
            throw new InvalidDataException($"units per em {unitsPerEm} is out of range");
        }
        var metricCount = U16(data, hhea + 34);
        // With no records, Advance would compute index -1 and read in front of the table.
        if (metricCount == 0)
        {
            throw new InvalidDataException("no horizontal metrics");
        }
        Need(data, hmtx, metricCount * 4, "hmtx");
        var (format, table) = PickCharacterMap(data, cmap);
        return new TrueTypeMetrics(data, unitsPerEm, S16(data, hhea + 4), S16(data, hhea + 6), S16(data, hhea + 8),
            hmtx, metricCount, format, table);
    }

    /// <summary>The glyph of a character, 0 (the missing-letter box) when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0)
        {
            return 0;
        }
        return _cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
    }

    /// <summary>Advance of a glyph in font units.</summary>
    public int Advance(int glyph)
    {
        // Glyphs past the last record share its advance: with 3 records, glyph 7 uses index 2, at
        // byte 8 of the table.
        var index = Math.Min(glyph, _metricCount - 1);
        return U16(_data, _hmtx + index * 4);
    }

    /// <summary>
    /// A format 12 map replaces a format 4 one found earlier, and is not replaced by one found
    /// later. Among maps of the same format the first wins.
    /// </summary>
    private static (int Format, int Table) PickCharacterMap(byte[] data, int cmap)
    {
        Need(data, cmap, 4, "cmap");
        var count = U16(data, cmap + 2);
        int best = -1, bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + i * 8;
            Need(data, record, 8, "cmap");
            var platform = U16(data, record);
            var encoding = U16(data, record + 2);
            // Subtable offsets count from the start of cmap, not of the file.
            var table = cmap + Offset(U32(data, record + 4));
            Need(data, table, 2, "cmap subtable");
            var format = U16(data, table);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
            {
                continue;
            }
            // The full-range map when there is one, else the basic plane's.
            if (format == 12 && bestFormat != 12)
            {
                best = table;
                bestFormat = 12;
            }
            else if (format == 4 && best < 0)
            {
                best = table;
                bestFormat = 4;
            }
        }
        if (best < 0)
        {
            throw new InvalidDataException("no Unicode character map (format 4 or 12)");
        }
        Need(data, best, bestFormat == 12 ? 16 : 14, "cmap subtable");
        return (bestFormat, best);
    }

    /// <summary>
    /// Binary search over segments, which must be sorted by character. A character in no segment
    /// gives 0.
    /// </summary>
    private int Format4(int codepoint)
    {
        if (codepoint > 0xFFFF)
        {
            return 0;
        }
        var t = _cmapTable;
        // The file stores twice the segment count.
        var segments = U16(_data, t + 6) / 2;
        var ends = t + 14;
        // The extra 2 skips a padding word after the end codes. With 3 segments, ends begin at
        // t+14, starts at t+22, deltas at t+28 and range offsets at t+34.
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        // The range offsets come last of the four arrays, so this one test covers them all.
        if (rangeOffsets + segments * 2 > _data.Length)
        {
            return 0;
        }
        int low = 0, high = segments - 1;
        while (low <= high)
        {
            var mid = (low + high) >> 1;
            var end = U16(_data, ends + mid * 2);
            if (end < codepoint)
            {
                low = mid + 1;
                continue;
            }
            var start = U16(_data, starts + mid * 2);
            if (start > codepoint)
            {
                high = mid - 1;
                continue;
            }
            var delta = S16(_data, deltas + mid * 2);
            var rangeOffset = U16(_data, rangeOffsets + mid * 2);
            if (rangeOffset == 0)
            {
                // The sum wraps at 16 bits: character 65 with delta -29 is glyph 36, and 5 with
                // delta -10 is 65531.
                return (codepoint + delta) & 0xFFFF;
            }
            // The range offset is in bytes from its own position. For segment 1, offset 4 and the
            // character two past the start, that is rangeOffsets + 2 + 4 + 4.
            var at = rangeOffsets + mid * 2 + rangeOffset + (codepoint - start) * 2;
            if (at + 2 > _data.Length)
            {
                return 0;
            }
            var glyph = U16(_data, at);
            // A stored 0 means missing and must skip the delta, which would turn it into some
            // other glyph.
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private int Format12(int codepoint)
    {
        var t = _cmapTable;
        var groups = U32(_data, t + 12);
        // Held as long because the count is an unsigned 32-bit value; a count of 0 makes high -1
        // and skips the loop.
        long low = 0, high = (long)groups - 1;
        while (low <= high)
        {
            var mid = (low + high) >> 1;
            var group = t + 16 + (int)mid * 12;
            if (group + 12 > _data.Length)
            {
                return 0;
            }
            var start = U32(_data, group);
            var end = U32(_data, group + 4);
            if (codepoint < start)
            {
                high = mid - 1;
            }
            else if (codepoint > end)
            {
                low = mid + 1;
            }
            else
            {
                // Glyphs run in step with characters: a group starting at 0x1F600 with first glyph
                // 500 maps 0x1F602 to 502.
                return (int)(U32(_data, group + 8) + (uint)codepoint - start);
            }
        }
        return 0;
    }

    /// <summary>
    /// Capping at half the int range lets two accepted values be added, as cmap plus a subtable
    /// offset is, without overflow.
    /// </summary>
    private static int Offset(uint value) =>
        value <= int.MaxValue / 2 ? (int)value : throw new InvalidDataException("an offset runs past the end of the file");

    private static void Need(byte[] data, int offset, int length, string what)
    {
        // Summed as long so a large offset plus length cannot wrap negative and pass. A range
        // ending exactly at the file's end is accepted.
        if (offset < 0 || length < 0 || (long)offset + length > data.Length)
        {
            throw new InvalidDataException($"{what} runs past the end of the file");
        }
    }

    private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));

    /// <summary>
    /// Signed, as descenders and deltas need: bytes FF 38 read as -200, where U16 gives 65336.
    /// </summary>
    private static int S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));

    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
