namespace Ludo.Client.PrivateTables;

/// <summary>The private tables' own words.</summary>
public static class PrivateTableTexts
{
    public const string Title = "Play with Friends";
    public const string CreateTab = "Create";
    public const string JoinTab = "Join";
    public const string CreateHint = "Choose the entry fee. Your friends join with the code you get.";
    public const string JoinHint = "Enter the code your friend shared with you.";
    public const string CodePlaceholder = "Table code";
    public const string EnterCode = "Please enter the table code.";
    public const string WaitingTitle = "Waiting for friends";
    public const string Waiting = "Waiting...";
    public const string CodeCopied = "Code copied";
    public const string ShareSubject = "Play Ludo with me";
    public const string ExitQuestion = "Leave this table?";
    public const string ExpiredTitle = "Table closed";

    /// <summary>The invitation a member shares: the code and the fee, so a friend knows what to type and what it costs.</summary>
    public static string Invitation(string code, string fee) =>
        "Join my private Ludo table with the code " + code + " (entry ₹" + fee + ").";
}
