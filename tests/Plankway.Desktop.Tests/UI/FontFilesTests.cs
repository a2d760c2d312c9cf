/*
 * Tests the font path from raw bytes to measured text when something is wrong with the file.
 * TrueTypeMetrics.Read is given damaged data directly, while UIFontLibrary is pointed at temporary
 * folders holding a good default font, a broken one or nothing. The results are judged by which
 * face comes back, what the log says and which measurements are used.
 */
using Plankway.Desktop.CommandLine;
using Plankway.Desktop.UI;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.UI;

namespace Plankway.Desktop.Tests.UI;

/// <summary>Font files that are broken, missing or named from outside the fonts folder never cost a text.</summary>
public sealed class FontFilesTests
{
    private static readonly string RealFont = Path.Combine(
        ContentFolder.Resolve(null, [AppContext.BaseDirectory], out _)!, "Fonts", UIText.DefaultFont + ".ttf");

    public static TheoryData<string, byte[]> BrokenFiles()
    {
        var real = File.ReadAllBytes(RealFont);
        // The copy keeps the real bytes intact for the truncated case. The table count is a
        // big-endian 16-bit value at offset 4, so a high byte of 0x7F makes it at least 32,512,
        // and at 16 bytes an entry the directory needs over 520,000 bytes.
        var noTables = (byte[])real.Clone();
        // Claim more tables than the file holds: the directory then runs off the end.
        noTables[4] = 0x7F;
        return new TheoryData<string, byte[]>
        {
            { "too short", [0, 1, 0] },
            { "not a TrueType font", new byte[64] },
            { "CFF", [0x4F, 0x54, 0x54, 0x4F, 0, 1, 0, 0, 0, 0, 0, 0] },
            { "past the end", real[..200] },
            { "past the end", noTables },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_the_reason(string reason, byte[] file)
    {
        // Only a fragment of the message is compared, so its wording may change around the reason.
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Read(file));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_character_map_finds_letters_the_font_has_and_only_those()
    {
        var metrics = TrueTypeMetrics.Read(File.ReadAllBytes(RealFont));
        Assert.NotEqual(0, metrics.GlyphIndex('A'));
        Assert.NotEqual(metrics.GlyphIndex('A'), metrics.GlyphIndex('B'));
        // Index 0 stands for a missing glyph. A negative codepoint gets the same answer instead of
        // an exception.
        Assert.Equal(0, metrics.GlyphIndex(0x4E2D));
        Assert.Equal(0, metrics.GlyphIndex(-1));
        Assert.True(metrics.Advance(metrics.GlyphIndex('W')) > metrics.Advance(metrics.GlyphIndex('i')));
    }

    [Theory]
    [InlineData("Broken", true)]
    [InlineData("NotThere", false)]
    [InlineData("../Fonts/Comfortaa-Bold", false)]
    [InlineData("sub/Comfortaa-Bold", false)]
    public void A_text_naming_a_font_that_cannot_be_read_gets_the_default_one_and_one_log_line(string name, bool reportsTheFile)
    {
        using var folder = new TempFolder();
        File.Copy(RealFont, folder.File(UIText.DefaultFont + ".ttf"));
        File.WriteAllBytes(folder.File("Broken.ttf"), [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13]);
        var log = new GameLog(sink: null);
        var fonts = new UIFontLibrary(folder.Path, log);

        // The second request must return the same face without logging again; the count of one
        // below would catch a repeated report.
        Assert.Same(fonts.Default, fonts.Get(name));
        Assert.Same(fonts.Default, fonts.Get(name));
        Assert.Equal(1, CountLines(log, name));
        // The file name is logged only for the font that exists but cannot be parsed. The other
        // names are reported without it.
        Assert.Equal(reportsTheFile, log.Contains("Broken.ttf"));
    }

    [Fact]
    public void Without_the_default_font_texts_are_measured_by_the_fixed_pitch_guess()
    {
        using var folder = new TempFolder();
        var log = new GameLog(sink: null);
        var fonts = new UIFontLibrary(folder.Path, log);
        // The folder is empty, so there is no face to measure with, and the measurer must give
        // exactly the numbers of ApproximateTextMeasurer.
        var measurer = new FontTextMeasurer(fonts);

        Assert.Null(fonts.Default);
        Assert.True(log.Contains("texts stay hidden"));
        Assert.Equal(ApproximateTextMeasurer.Instance.MeasureWidth("Play", UIText.DefaultFont, 40f), measurer.MeasureWidth("Play", UIText.DefaultFont, 40f));
        Assert.Equal(ApproximateTextMeasurer.Instance.LineHeight(UIText.DefaultFont, 40f), measurer.LineHeight(UIText.DefaultFont, 40f));
    }

    private static int CountLines(GameLog log, string text)
    {
        var count = 0;
        for (var i = 0; i < log.Count; i++)
        {
            // The quotes are part of the match, so a line that mentions Broken.ttf without quoting
            // the bare name is not counted.
            if (log[i].Text.Contains($"'{text}'", StringComparison.Ordinal))
            {
                count++;
            }
        }
        return count;
    }
}
