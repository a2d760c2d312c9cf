/*
 * Decides whether a font file can be handed to native code, giving either its bytes or a reason.
 * TryRead loads the file and passes it to Problem, which checks the header, then the table
 * directory, then that the needed tables exist, and only then looks inside them. That order
 * matters: each step proves the bounds the next one reads by, and the U16 and U32 helpers throw
 * when a read falls outside the data. The first problem found ends the check.
 */
using System.Buffers.Binary;

namespace Plankway.Desktop.Hosting;

/// <summary>
/// Looks a font file over before its bytes go to raylib's rasteriser, which trusts every offset in the
/// file: a truncated or garbage font would take the whole process down with it. This is a sanity check
/// of the header and the tables the rasteriser walks (directory, cmap, metrics, glyph locations), not a
/// full validator; a file that passes is one whose offsets stay inside it.
/// </summary>
internal static class FontFileCheck
{
    private const uint TrueTypeVersion = 0x00010000;
    private const uint AppleTrueType = 0x74727565; // 'true'
    private const uint OpenTypeCff = 0x4F54544F; // 'OTTO'
    private const int MaxTables = 512;

    /// <summary>The file's bytes when it looks like a usable font, else null with the reason (naming the file).</summary>
    public static byte[]? TryRead(string path, out string? problem)
    {
        // Only I/O and access errors become a problem text; other exceptions, such as one for an
        // empty path, reach the caller.
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"font {path} could not be read: {e.Message}";
            return null;
        }
        if (Problem(bytes) is { } reason)
        {
            problem = $"font {path} is not usable: {reason}";
            return null;
        }
        problem = null;
        return bytes;
    }

    /// <summary>What is wrong with the font in <paramref name="data"/>, or null when it passes.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
        {
            return $"{data.Length} bytes is too short for a font file";
        }
        var version = U32(data, 0);
        if (version != TrueTypeVersion && version != AppleTrueType && version != OpenTypeCff)
        {
            return "it does not start like a TrueType or OpenType font";
        }
        var tableCount = U16(data, 4);
        if (tableCount == 0 || tableCount > MaxTables)
        {
            return $"its table directory claims {tableCount} tables";
        }
        // The header takes 12 bytes and each table record 16, so 10 tables end at byte 172. The
        // cap on the count keeps this well inside an int.
        var directoryEnd = 12 + tableCount * 16;
        if (directoryEnd > data.Length)
        {
            return $"the table directory ({tableCount} tables) runs past the end of the file ({data.Length} bytes): the file may be cut short";
        }
        Span<(int Offset, int Length)> tables = stackalloc (int, int)[Wanted.Length];
        // An offset of -1 marks a table not seen yet; a found one always starts at or after the
        // directory's end.
        tables.Fill((-1, 0));
        for (var i = 0; i < tableCount; i++)
        {
            var record = 12 + i * 16;
            var tag = U32(data, record);
            // Widened to long so that the sum of two 32-bit values cannot wrap round and look
            // small.
            var offset = (long)U32(data, record + 8);
            var length = (long)U32(data, record + 12);
            if (offset < directoryEnd || offset + length > data.Length)
            {
                return $"table '{TagName(tag)}' ({offset} + {length} bytes) lies outside the file ({data.Length} bytes): the file may be cut short";
            }
            var wanted = Array.IndexOf(Wanted, tag);
            if (wanted >= 0)
            {
                // Both values fit an int, having just been held to the data's length. If a tag
                // occurs twice, the later record wins.
                tables[wanted] = ((int)offset, (int)length);
            }
        }
        var cff = version == OpenTypeCff;
        for (var i = 0; i < Wanted.Length; i++)
        {
            // The first five tables are needed by every font. Beyond them, a font with the OTTO
            // header needs only the CFF table, any other both loca and glyf.
            var required = i <= Cmap || (cff ? Wanted[i] == Cff : i is Loca or Glyf);
            if (required && tables[i].Offset < 0)
            {
                return $"the '{TagName(Wanted[i])}' table is missing";
            }
        }
        return CheckMetrics(data, tables) ?? CheckCharacterMap(data, tables[Cmap]) ?? (cff ? null : CheckGlyphLocations(data, tables));
    }

    // Indexes into the list below.
    private const int Head = 0;
    /// <summary>
    /// These indexes must match the order of the Wanted array, and the tables up to Cmap must stay
    /// first because the required test compares against it. The CFF entry has no index and is found
    /// by its tag.
    /// </summary>
    private const int Hhea = 1;
    private const int Hmtx = 2;
    private const int Maxp = 3;
    private const int Cmap = 4;
    private const int Loca = 5;
    private const int Glyf = 6;
    private const uint Cff = 0x43464620;

    private static readonly uint[] Wanted =
    [
        0x68656164, // head
        0x68686561, // hhea
        0x686D7478, // hmtx
        0x6D617870, // maxp
        0x636D6170, // cmap
        0x6C6F6361, // loca
        0x676C7966, // glyf
        Cff,
    ];

    private static string? CheckMetrics(ReadOnlySpan<byte> data, ReadOnlySpan<(int Offset, int Length)> tables)
    {
        // These lengths cover the fixed positions read from the three tables here and in
        // CheckGlyphLocations, the furthest being bytes 50 and 51 of head.
        if (tables[Head].Length < 54 || tables[Hhea].Length < 36 || tables[Maxp].Length < 6)
        {
            return "the head, hhea or maxp table is shorter than its fixed part";
        }
        if (U16(data, tables[Head].Offset + 18) is < 16 or > 16384)
        {
            return "its units per em are out of range";
        }
        var glyphCount = U16(data, tables[Maxp].Offset + 4);
        var metricCount = U16(data, tables[Hhea].Offset + 34);
        if (glyphCount == 0 || metricCount == 0 || metricCount > glyphCount)
        {
            return $"it claims {glyphCount} glyphs with {metricCount} advance widths";
        }
        // Glyphs with an advance width take 4 bytes and the rest 2: 100 glyphs with 40 widths need
        // 160 + 120 = 280 bytes. The earlier test keeps the subtraction from going negative.
        if (4L * metricCount + 2L * (glyphCount - metricCount) > tables[Hmtx].Length)
        {
            return $"the hmtx table is too short for {glyphCount} glyphs";
        }
        return null;
    }

    private static string? CheckCharacterMap(ReadOnlySpan<byte> data, (int Offset, int Length) cmap)
    {
        if (cmap.Length < 4)
        {
            return "the cmap table is shorter than its header";
        }
        var count = U16(data, cmap.Offset + 2);
        if (4L + 8L * count > cmap.Length)
        {
            return "the cmap table's encoding list runs past the table";
        }
        for (var i = 0; i < count; i++)
        {
            // Each encoding record is 8 bytes after a 4-byte header, with the subtable's offset in
            // its last four; the offset counts from the start of cmap, not of the file.
            var sub = (long)U32(data, cmap.Offset + 4 + i * 8 + 4);
            if (sub + 4 > cmap.Length)
            {
                return "a cmap subtable lies outside the cmap table";
            }
            var at = cmap.Offset + (int)sub;
            var format = U16(data, at);
            // Formats 0, 2, 4 and 6 state a 16-bit length; 12 and 13 a 32-bit one after a reserved word.
            long length = format switch
            {
                0 or 2 or 4 or 6 => U16(data, at + 2),
                12 or 13 when sub + 8 <= cmap.Length => U32(data, at + 4),
                _ => 0,
            };
            // Formats not listed above get length 0 and skip this test.
            if (length > 0 && sub + length > cmap.Length)
            {
                return $"a cmap subtable (format {format}) runs past the cmap table";
            }
        }
        return null;
    }

    private static string? CheckGlyphLocations(ReadOnlySpan<byte> data, ReadOnlySpan<(int Offset, int Length)> tables)
    {
        var longOffsets = U16(data, tables[Head].Offset + 50);
        if (longOffsets > 1)
        {
            return $"head says its glyph locations are of kind {longOffsets} (0 or 1)";
        }
        var glyphCount = U16(data, tables[Maxp].Offset + 4);
        var loca = tables[Loca];
        var step = longOffsets == 1 ? 4 : 2;
        // There is one entry more than there are glyphs, because a glyph ends where the next
        // begins: 100 glyphs need 202 bytes in the short form, 404 in the long.
        if ((long)(glyphCount + 1) * step > loca.Length)
        {
            return $"the loca table is too short for {glyphCount} glyphs";
        }
        var glyf = tables[Glyf].Length;
        var previous = 0L;
        for (var i = 0; i <= glyphCount; i++)
        {
            var at = loca.Offset + i * step;
            // The short form stores half the offset, so a stored 150 means byte 300.
            var location = longOffsets == 1 ? U32(data, at) : U16(data, at) * 2L;
            // Locations may repeat, which marks an empty glyph, but never go back: 0, 40, 40, 96
            // passes for three glyphs in a 96-byte glyf table.
            if (location < previous || location > glyf)
            {
                return $"glyph {i} lies outside the glyf table";
            }
            previous = location;
        }
        return null;
    }

    /// <summary>
    /// Font files store numbers big-endian whatever the machine's own order.
    /// </summary>
    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    /// <summary>
    /// Takes the tag's highest byte first and shows unprintable bytes as '?', since a garbage file
    /// can put anything in a message.
    /// </summary>
    private static string TagName(uint tag)
    {
        Span<char> name = stackalloc char[4];
        for (var i = 0; i < 4; i++)
        {
            var c = (char)((tag >> (24 - 8 * i)) & 0xFF);
            name[i] = c is >= ' ' and <= '~' ? c : '?';
        }
        return new string(name);
    }
}
