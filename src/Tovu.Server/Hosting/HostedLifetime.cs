namespace Tovu.Server.Hosting;

/// <summary>
/// The lifetime of a server inside another program: the host program decides when it stops. The
/// default console lifetime would take SIGTERM and Ctrl+C for itself, stop the server and cancel
/// the signal, leaving the program running on without its server.
/// </summary>
sealed class HostedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
