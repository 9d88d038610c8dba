namespace Ludo.WebService.Payouts;

/// <summary>How withdrawals are paid out, bound from the "Payouts" configuration section.</summary>
public sealed record PayoutOptions
{
    public const string Section = "Payouts";

    /// <summary>"local" (the outbox stand-in) or "gateway".</summary>
    public string Provider { get; init; } = "local";

    /// <summary>Seconds a new request waits before it is sent, so an operator can hold it first.</summary>
    public int SendAfterSeconds { get; init; }

    /// <summary>Seconds between two passes over the requests to send and the transfers to ask about.</summary>
    public int PollSeconds { get; init; } = 10;

    /// <summary>Seconds after which the local stand-in confirms a transfer.</summary>
    public int LocalConfirmSeconds { get; init; } = 30;

    /// <summary>The gateway's payout API, ending in "/".</summary>
    public string GatewayAddress { get; init; } = "";

    public string GatewayClientId { get; init; } = "";

    public string GatewayClientSecret { get; init; } = "";

    /// <summary>The secret the gateway signs its status callbacks with.</summary>
    public string GatewayWebhookSecret { get; init; } = "";

    /// <summary>Oldest callback accepted, in seconds, so a recorded callback cannot be played again later.</summary>
    public int GatewayCallbackMaxAgeSeconds { get; init; } = 300;
}
