using Ludo.Data;
using Ludo.WebService.Security;

using Microsoft.Extensions.Hosting;

namespace Ludo.WebService.Hosting;

/// <summary>
/// Before anything else in the host starts (the game server's start-up already reads the data): brings
/// the schema up to date and settles the signature secret.
/// </summary>
internal sealed class DataStartup(LudoData data, SignatureSecret secret) : IHostedLifecycleService
{
    public async Task StartingAsync(CancellationToken cancellationToken)
    {
        _ = secret.Value;
        await data.MigrateAsync(cancellationToken).ConfigureAwait(false);
    }

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
