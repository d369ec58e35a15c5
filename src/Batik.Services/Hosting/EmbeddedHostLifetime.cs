using Microsoft.Extensions.Hosting;

namespace Batik.Services.Hosting;

/// <summary>
/// Lifetime for services embedded in another program: they stop when that program says so, and never take
/// over its Ctrl+C or SIGTERM handling.
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
