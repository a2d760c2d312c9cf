using Microsoft.Extensions.Hosting;

namespace Plankway.TuningStore;

/// <summary>A store inside the game leaves Ctrl+C and SIGTERM to the game; it stops when the game disposes it.</summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
