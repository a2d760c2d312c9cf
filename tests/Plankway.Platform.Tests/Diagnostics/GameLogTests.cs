using Plankway.Platform.Diagnostics;

namespace Plankway.Platform.Tests.Diagnostics;

public sealed class GameLogTests
{
    [Fact]
    public async Task Lines_written_from_several_threads_at_once_are_all_kept()
    {
        const int Threads = 4;
        const int Lines = 20_000;
        var log = new GameLog(Threads * Lines, sink: null);
        using var go = new ManualResetEventSlim();

        // A store's request thread and the frame thread may both write at once: no line may be lost.
        var writers = Enumerable.Range(0, Threads).Select(t => Task.Run(() =>
        {
            go.Wait();
            for (var i = 0; i < Lines; i++)
            {
                log.Info($"{t}:{i}");
            }
        })).ToArray();
        go.Set();
        await Task.WhenAll(writers);

        Assert.Equal(Threads * Lines, log.Count);
        Assert.Equal(Threads * Lines, log.Snapshot().Select(line => line.Text).Distinct().Count());
    }
}
