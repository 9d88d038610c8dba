using Ludo.Data.Kyc;

namespace Ludo.WebService.Kyc;

/// <summary>A verifier's word on a submitted record: approve it now, or leave it for a reviewer.</summary>
public sealed record KycVerdict(bool Approve, string Remark)
{
    public static KycVerdict Review { get; } = new(false, "Submitted for review.");
}

/// <summary>
/// Decides what happens to a record a player submits once its formats passed: a provider that checks it
/// with the issuing bank or tax department, the operators' review queue, or the local stand-in.
/// </summary>
public interface IKycVerifier
{
    Task<KycVerdict> VerifyAsync(KycRecord record, CancellationToken cancellationToken);
}

/// <summary>Puts every submission into the operators' review queue.</summary>
public sealed class ReviewQueueVerifier : IKycVerifier
{
    public Task<KycVerdict> VerifyAsync(KycRecord record, CancellationToken cancellationToken) => Task.FromResult(KycVerdict.Review);
}

/// <summary>
/// For local play ("Kyc:Verifier" = "auto"): approves every well-formed submission at once, as nothing
/// real can be paid out behind it.
/// </summary>
public sealed class AutoApproveVerifier : IKycVerifier
{
    public Task<KycVerdict> VerifyAsync(KycRecord record, CancellationToken cancellationToken) =>
        Task.FromResult(new KycVerdict(true, "Verified automatically for local play."));
}
