/*
 * Turns a nullable verification status into its caption, reading null as not submitted and any
 * value besides Approved and Decline as pending.
 */
using Ludo.Protocol.Web;

namespace Ludo.Client.Cashier.Kyc;

/// <summary>How a verification's state reads on its panel.</summary>
internal static class KycStatusText
{
    public const string None = "Not submitted";

    public static string Of(VerificationStatus? status) => status switch
    {
        null => None,
        VerificationStatus.Approved => "Approved",
        VerificationStatus.Decline => "Declined",
        _ => "Pending",
    };
}
