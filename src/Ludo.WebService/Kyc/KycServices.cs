/*
 * Chooses from configuration which verifier decides on submitted records.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Ludo.WebService.Kyc;

public static class KycServices
{
    /// <summary>The verifier "Kyc:Verifier" names: "review" (the default) or "auto" for local play.</summary>
    public static IServiceCollection AddKyc(this IServiceCollection services, IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        // The factory runs when the verifier is first resolved, so an unknown value throws then
        // and not during registration. Trimming and lower-casing make " Auto " count as "auto".
        services.TryAddSingleton<IKycVerifier>(_ => configuration["Kyc:Verifier"]?.Trim().ToLowerInvariant() switch
        {
            null or "" or "review" => new ReviewQueueVerifier(),
            "auto" => new AutoApproveVerifier(),
            _ => throw new InvalidOperationException("Kyc:Verifier is review or auto."),
        });
        return services;
    }
}
