using System.Security.Cryptography.X509Certificates;

using Ludo.Data;
using Ludo.WebService.Hosting;

using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Ops;

public static class OpsServices
{
    /// <summary>
    /// The back office's second factor, with the data-protection key ring every instance shares in the database, and its
    /// session filter. With "Security:KeyRingCertificatePath" (a PKCS#12 file, "Security:KeyRingCertificatePassword") the
    /// keys are stored encrypted to that certificate, so the database alone does not give them away.
    /// </summary>
    public static IServiceCollection AddBackOffice(this IServiceCollection services, IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var protection = services.AddDataProtection().SetApplicationName("Ludo");
        if (configuration["Security:KeyRingCertificatePath"] is { Length: > 0 } path)
        {
            var certificate = X509CertificateLoader.LoadPkcs12FromFile(path, configuration["Security:KeyRingCertificatePassword"]);
            protection.ProtectKeysWithCertificate(certificate).UnprotectKeysWithAnyCertificate(certificate);
        }

        services.AddSingleton<IConfigureOptions<KeyManagementOptions>>(provider => new ConfigureOptions<KeyManagementOptions>(keys =>
            keys.XmlRepository = new DatabaseKeyRing(provider.GetRequiredService<LudoData>(), provider.GetRequiredService<DataFolder>())));
        services.TryAddSingleton<SecondFactor>();
        services.AddSingleton<OpsSessionFilter>();
        return services;
    }
}
