namespace Ludo.WebService.Hosting;

/// <summary>Limits and money settings of the web service, bound from the "WebService" configuration section.</summary>
public sealed record WebServiceOptions
{
    public const string Section = "WebService";

    /// <summary>Base address players reach the service at, for links in e-mails sent outside a web call; unset, the first served address.</summary>
    public string? PublicAddress { get; init; }

    /// <summary>Days an access token is accepted after sign-in.</summary>
    public int TokenLifetimeDays { get; init; } = 90;

    /// <summary>Largest picture or report accepted by an upload, in bytes.</summary>
    public long MaxUploadBytes { get; init; } = 1024 * 1024;

    /// <summary>Largest PAN card or passbook picture accepted, in bytes.</summary>
    public long MaxKycPictureBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>OTP requests and checks one address may make per minute; more get HTTP 429.</summary>
    public int OtpRequestsPerAddressPerMinute { get; init; } = 30;
}
