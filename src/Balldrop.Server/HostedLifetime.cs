using Microsoft.Extensions.Hosting;

namespace Balldrop.Server;

/// <summary>
/// The lifetime of a server hosted inside another program: it waits for nothing and listens to no signal,
/// so Ctrl+C and SIGTERM reach the host program, which stops the server itself.
/// </summary>
internal sealed class HostedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
