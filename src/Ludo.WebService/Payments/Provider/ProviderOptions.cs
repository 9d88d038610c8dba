namespace Ludo.WebService.Payments.Provider;

/// <summary>The payment provider's account with the operator, bound from "Payments:Provider". The keys are secrets: settings, never code.</summary>
public sealed record ProviderOptions
{
    /// <summary>The provider's API address, ending in "/".</summary>
    public string BaseAddress { get; init; } = "";

    public string KeyId { get; init; } = "";

    public string KeySecret { get; init; } = "";

    /// <summary>The secret the provider signs its webhook calls with.</summary>
    public string WebhookSecret { get; init; } = "";

    /// <summary>How far a webhook's timestamp may be from now, in seconds, before the call is refused as stale.</summary>
    public int WebhookToleranceSeconds { get; init; } = 300;

    /// <summary>Seconds a call to the provider may take.</summary>
    public int TimeoutSeconds { get; init; } = 15;
}
