using Ludo.WebService.Hosting;

using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Ops;

public static class OpsServices
{
    /// <summary>The back office's second factor, with data-protection keys kept in the data folder's owner-only "keys", and its session filter.</summary>
    public static IServiceCollection AddBackOffice(this IServiceCollection services)
    {
        services.AddDataProtection().SetApplicationName("Ludo");
        services.AddSingleton<IConfigureOptions<KeyManagementOptions>>(provider => new ConfigureOptions<KeyManagementOptions>(keys =>
            keys.XmlRepository = new FileSystemXmlRepository(
                new DirectoryInfo(provider.GetRequiredService<DataFolder>().Private("keys")), provider.GetRequiredService<ILoggerFactory>())));
        services.TryAddSingleton<SecondFactor>();
        services.AddSingleton<OpsSessionFilter>();
        return services;
    }
}
