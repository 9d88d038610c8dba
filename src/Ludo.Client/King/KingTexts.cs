/*
 * Gathers the wording shown by the King list, the code popup and the result form, as constants
 * plus one method that joins both reports. Some of the texts repeat rules enforced in the views,
 * so text and check must change together.
 */
namespace Ludo.Client.King;

/// <summary>The King tables' own words.</summary>
public static class KingTexts
{
    public const string Title = "King Tables";
    public const string DetailTitle = "Room Code";
    public const string AmountPlaceholder = "Your stake in ₹";
    public const string Post = "Post";
    /// <summary>
    /// The numbers repeat MinStake and MaxStake of KingTablesView.
    /// </summary>
    public const string AmountOutOfRange = "Please enter amount between 100 and 10000";
    public const string InvalidCode = "Plesae enter valid Code!";
    public const string CodePopupTitle = "Enter Room Code";
    /// <summary>
    /// The 8 matches the length codePoppupOkClick demands.
    /// </summary>
    public const string CodePopupHint = "Create a private room in your Ludo app and type its 8-character code here.";
    public const string CodePlaceholder = "Room code";
    /// <summary>
    /// Only fills the label; copyCode reads the model, so this text is not copied.
    /// </summary>
    public const string NoCode = "xxxxxxx";
    public const string WaitingForCode = "(Waiting for room code)";
    public const string TapToCopy = "(Tap on code to copy)";
    public const string Copied = "(Copied)";
    public const string SelectResult = "Please Select Result type";
    public const string SelectProof = "Please Select Image or Video";
    public const string Updated = "Update SuccessFully";
    /// <summary>
    /// Progress adds the percentage to it, as in "Please Wait 45%".
    /// </summary>
    public const string PleaseWait = "Please Wait";
    public const string PickTitle = "Pick Image";
    public const string PickProof = "Pick a screenshot of the result";
    public const string Submit = "Submit";
    public const string ResultHint = "After the match, tell us the result. A win needs a screenshot as proof.";
    public const string Empty = "No tables yet. Post one with your stake.";
    public const string Vs = "Matched";

    /// <summary>What both sides reported, once the player has reported.</summary>
    public static string BothSet(string opponent, string own) => "Oppenent set " + opponent + "\nYou set " + own;
}
