using Ludo.Data;
using Ludo.WebService.Security;

using Microsoft.Extensions.Hosting;

namespace Ludo.WebService.Hosting;

/// <summary>Before the service takes calls: brings the schema up to date and settles the signature secret.</summary>
internal sealed class DataStartup(LudoData data, SignatureSecret secret) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        _ = secret.Value;
        await data.MigrateAsync(cancellationToken).ConfigureAwait(false);
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
