/*
 * Checks the text buffer Utf8Line fills by chained Append calls: number format, terminating zero,
 * reuse after Clear and cutting at capacity.
 */
using System.Text;
using Plankway.Desktop.Hosting;

namespace Plankway.Desktop.Tests.Hosting;

public sealed class Utf8LineTests
{
    [Fact]
    public void Text_and_numbers_come_out_as_zero_terminated_utf8_whatever_the_culture()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a culture-bound format would give 16,67.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var line = new Utf8Line(64).Append("frame ").Append(16.666f, 2).Append(" ms · fps ").Append(60);
            Assert.Equal("frame 16.67 ms · fps 60", Encoding.UTF8.GetString(line.Bytes));
            Assert.Equal(0, line.Buffer[line.Length]);
            Assert.Equal("", Encoding.UTF8.GetString(line.Clear().Bytes));
            Assert.Equal(0, line.Buffer[0]);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_long_line_is_cut_at_a_whole_character()
    {
        // 'é' takes two bytes: a cut must never leave half of one.
        var line = new Utf8Line(5).Append("abcé").Append("é");
        // Three letters and a two-byte é fill the 5 bytes exactly, so the second é is dropped
        // whole.
        Assert.Equal("abcé", Encoding.UTF8.GetString(line.Bytes));
        Assert.Equal(5, line.Length);
        // The terminator lies beyond the capacity: 5 bytes of text need a buffer of at least 6.
        Assert.Equal(0, line.Buffer[5]);
        line.Append(123456);
        Assert.Equal("abcé", Encoding.UTF8.GetString(line.Bytes));
    }
}
