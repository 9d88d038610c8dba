namespace Ludo.WebService.SocialSignIn;

/// <summary>Sign-in through Google and Facebook, bound from the "Social" configuration section.</summary>
public sealed record SocialOptions
{
    public const string Section = "Social";

    /// <summary>
    /// The desktop stand-in for the providers: the app's sign-in panel asks this service for a signed identity
    /// of whatever address the player types. For local play only, since anyone can then be anyone: such
    /// identities never join an existing account, and it is off unless turned on here.
    /// </summary>
    public bool LocalStandIn { get; init; }

    /// <summary>This app's OAuth client id at Google; unset, Google's own identities are not accepted.</summary>
    public string? GoogleClientId { get; init; }

    /// <summary>This app's id at Facebook (Limited Login identities); unset, Facebook's own identities are not accepted.</summary>
    public string? FacebookAppId { get; init; }
}
