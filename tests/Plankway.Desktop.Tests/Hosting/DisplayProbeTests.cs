/*
 * Pins how X display names split into host and number, and that probing a display nobody serves
 * gives false.
 */
using Plankway.Desktop.Hosting;

namespace Plankway.Desktop.Tests.Hosting;

public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(":0", true, "", 0)]
    [InlineData(":99.0", true, "", 99)]
    [InlineData("unix:7", true, "unix", 7)]
    [InlineData("localhost:10.2", true, "localhost", 10)]
    [InlineData("[::1]:3", true, "[::1]", 3)]
    [InlineData("0", false, "", 0)]
    [InlineData(":", false, "", 0)]
    [InlineData(":x", false, "", 0)]
    [InlineData(":-1", false, "", 0)]
    [InlineData(":99999999999", false, "", 0)]
    public void A_display_name_is_read_as_host_and_number(string display, bool ok, string host, int number)
    {
        Assert.Equal(ok, DisplayProbe.TryParse(display, out var h, out var n));
        // Rows with ok false leave host and number unchecked.
        if (ok)
        {
            Assert.Equal((host, number), (h, n));
        }
    }

    /// <summary>
    /// By X convention display n listens on TCP port 6000 + n, so 60000 would need 66000, above the
    /// 65535 limit; that must give false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("", 9876)]
    [InlineData("127.0.0.1", 60000)]
    public void A_display_with_no_server_behind_it_does_not_answer(string host, int number) =>
        Assert.False(DisplayProbe.Answers(host, number));
}
