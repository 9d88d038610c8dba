using Ludo.Data;
using Ludo.WebService.Hosting;

using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Ops;

public static class OpsServices
{
    /// <summary>The back office's second factor, with the data-protection key ring every instance shares in the database, and its session filter.</summary>
    public static IServiceCollection AddBackOffice(this IServiceCollection services)
    {
        services.AddDataProtection().SetApplicationName("Ludo");
        services.AddSingleton<IConfigureOptions<KeyManagementOptions>>(provider => new ConfigureOptions<KeyManagementOptions>(keys =>
            keys.XmlRepository = new DatabaseKeyRing(provider.GetRequiredService<LudoData>(), provider.GetRequiredService<DataFolder>())));
        services.TryAddSingleton<SecondFactor>();
        services.AddSingleton<OpsSessionFilter>();
        return services;
    }
}
