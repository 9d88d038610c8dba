/*
 * Holds the wording shared by the verification panels, together with the bank list. Most entries
 * are plain captions and messages, but Banks is also data: BankPanel uses the drop-down's index to
 * look up the name in the same array, so its order and its first entry matter to the code.
 */
namespace Ludo.Client.Cashier.Kyc;

/// <summary>The verification screen's texts.</summary>
internal static class KycTexts
{
    public const string Title = "Verify Account";
    public const string PleaseWait = "Please wait...";
    public const string PanName = "Please Enter name from Pan Card!";
    public const string PanNumber = "Please Enter Pan Card Number!";
    public const string PanImage = "Please select Pan Card Image!";
    /// <summary>
    /// Shown when a request comes back without a usable answer: a null reply in the e-mail row, or
    /// an empty reply or one without a message after a PAN submit.
    /// </summary>
    public const string NoReply = "Something went wrong. \nPlease restart app then retry!";
    public const string BankName = "Please Enter Bank name!";
    public const string HolderName = "Please Enter account holder name!";
    public const string AccountNumber = "Please Enter bank account no!";
    public const string Ifsc = "Please Enter IFSC code!";
    public const string Upi = "Please Enter Upi!";
    public const string PickTitle = "Pick Image";
    /// <summary>
    /// The picture label's text after a reset and for a record without an image; PictureOnFile
    /// replaces it when the record has one, and a picked file's name replaces either.
    /// </summary>
    public const string NoPicture = "No picture chosen";
    public const string PictureOnFile = "Picture on file";
    public const string MobileVerified = "Your mobile number is verified.";
    public const string MobileNotVerified = "Your mobile number is not verified yet.";
    public const string EmailVerified = "Your e-mail address is verified.";
    public const string EmailNotVerified = "Your e-mail address is not verified yet.";
    public const string InvalidEmail = "Please enter valid email id!";
    public const string InvalidEmailOtp = "Please enter valid email id otp!";

    /// <summary>The bank drop-down's entries, in order; the first asks for a choice and the last is empty.</summary>
    public static readonly string[] Banks =
    [
        "Select bank name", "STATE BANK OF INDIA", "HDFC Bank", "ICICI Bank", "Punjab National Bank", "Bank of Baroda", "Axis Bank",
        "Kotak Mahindra Bank", "Bank of India", "Canara Bank", "IndusInd Bank", "YES Bank", "Karnataka Bank", "Indian Overseas Bank",
        "RBL Bank", "UCO Bank", "Union Bank of India", "",
    ];
}
