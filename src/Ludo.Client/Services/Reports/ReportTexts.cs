/*
 * Keeps the problem report's wording in compile-time constants, which calling code copies in when
 * it is built.
 */
namespace Ludo.Client.Services.Reports;

/// <summary>The texts of the problem report.</summary>
public static class ReportTexts
{
    public const string Title = "Report a problem";
    /// <summary>
    /// Tells the player that the log is sent too, so keep it true.
    /// </summary>
    public const string Hint = "Tell us what went wrong. The game's recent log goes with your report.";
    public const string Placeholder = "What happened?";
    public const string Send = "Send report";
    public const string Thanks = "Thanks for error report.";
    public const string NotSent = "The report could not be sent. Please try again.";
}
