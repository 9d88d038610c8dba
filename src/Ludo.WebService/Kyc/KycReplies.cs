/*
 * Turns stored verification records into the shapes the app reads, with one method for each kind
 * and shared helpers for the picture address and the status.
 */
using Ludo.Data.Kyc;
using Ludo.Protocol.Web;

namespace Ludo.WebService.Kyc;

/// <summary>The app's records of a player's verifications; pictures are addressed under <see cref="KycEndpoints.PicturePath"/> for a short while.</summary>
internal static class KycReplies
{
    public const int PanCardId = 1;

    public static IdCardDetail Pan(KycRecord record, string baseAddress, KycPictureLinks links) => new()
    {
        id = (int)record.Id,
        idCard = new IdCard { id = PanCardId, cardName = "PAN Card" },
        image = PictureAddress(record, baseAddress, links),
        nameOnId = record.Name,
        dobOnId = record.Dob,
        number = record.Number,
        status = Status(record.Status),
        remark = record.Remark,
    };

    public static BankDetail Bank(KycRecord record, string baseAddress, KycPictureLinks links) => new()
    {
        id = (int)record.Id,
        bank = new Protocol.Web.Bank { id = 0, bankName = record.BankName },
        status = Status(record.Status),
        bankName = record.BankName,
        branchName = record.BranchName,
        acHolderName = record.Name,
        accountNumber = record.Number,
        ifsc = record.Ifsc,
        image = PictureAddress(record, baseAddress, links),
        remark = record.Remark,
    };

    /// <summary>
    /// Number is shared by all three kinds: it holds the UPI address here, the account number in
    /// Bank and the card number in Pan.
    /// </summary>
    public static Upi Upi(KycRecord record) => new()
    {
        id = (int)record.Id,
        status = Status(record.Status),
        upi = record.Number,
        remark = record.Remark,
    };

    /// <summary>
    /// A record without a picture gives an empty address. Otherwise each call makes a new token
    /// that ends 15 minutes later, so a reply should not be cached beyond that.
    /// </summary>
    private static string PictureAddress(KycRecord record, string baseAddress, KycPictureLinks links) =>
        record.Image.Length == 0 ? "" : baseAddress + KycEndpoints.PicturePath + links.Token(record.Image);

    /// <summary>
    /// The cast goes by number, so both enums must give each state the same value; reordering one
    /// would change replies without a compile error.
    /// </summary>
    private static VerificationStatus Status(KycStatus status) => (VerificationStatus)(int)status;
}
