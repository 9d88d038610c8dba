namespace Ludo.WebService.Hosting;

/// <summary>Limits and money settings of the web service, bound from the "WebService" configuration section.</summary>
public sealed record WebServiceOptions
{
    public const string Section = "WebService";

    /// <summary>
    /// Base address players reach the service at: pictures, payment and mail links are made under it, never under the
    /// Host header a caller sends. Unset, only a run on this machine (a loopback Host) makes links, and mails sent outside
    /// a web call use the first served address.
    /// </summary>
    public string? PublicAddress { get; init; }

    /// <summary>Days an access token is accepted after sign-in.</summary>
    public int TokenLifetimeDays { get; init; } = 90;

    /// <summary>Largest picture or report accepted by an upload, in bytes.</summary>
    public long MaxUploadBytes { get; init; } = 1024 * 1024;

    /// <summary>Largest PAN card or passbook picture accepted, in bytes.</summary>
    public long MaxKycPictureBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Pictures one player may upload in 24 hours, kept or not, and their bytes.</summary>
    public int PictureUploadsPerPlayerPerDay { get; init; } = 20;

    public long PictureBytesPerPlayerPerDay { get; init; } = 40 * 1024 * 1024;

    /// <summary>Pictures all players at one address may upload in 24 hours, and their bytes.</summary>
    public int PictureUploadsPerAddressPerDay { get; init; } = 60;

    public long PictureBytesPerAddressPerDay { get; init; } = 120 * 1024 * 1024;

    /// <summary>Largest log a problem report may carry, in bytes.</summary>
    public int MaxReportLogBytes { get; init; } = 256 * 1024;

    /// <summary>Problem reports one player may send in 24 hours.</summary>
    public int ReportsPerPlayerPerDay { get; init; } = 10;

    /// <summary>Problem reports all players at one address may send in 24 hours.</summary>
    public int ReportsPerAddressPerDay { get; init; } = 30;

    /// <summary>OTP requests and checks one address may make per minute; more get HTTP 429.</summary>
    public int OtpRequestsPerAddressPerMinute { get; init; } = 30;

    /// <summary>OTP messages sent at one address's asking in 24 hours; past it the address is refused and the operators alerted.</summary>
    public int SmsPerAddressPerDay { get; init; } = 20;

    /// <summary>OTP messages the service sends in 24 hours; past it every request is refused and the operators alerted.</summary>
    public int SmsPerDay { get; init; } = 20_000;

    /// <summary>Addresses of the TLS proxies in front of the service, whose forwarded-client headers are believed.</summary>
    public IReadOnlyList<string> TrustedProxies { get; init; } = [];
}
