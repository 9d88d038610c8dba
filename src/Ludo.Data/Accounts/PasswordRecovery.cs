using System.Globalization;

namespace Ludo.Data.Accounts;

/// <summary>
/// "Forgot password": mails a single-use reset code, with a link to the reset page that carries it, to the
/// address of the account. Whether or not an account has the address (or it asked too often) the caller
/// learns nothing, so the request cannot probe for accounts.
/// </summary>
/// <param name="resets">the reset codes.</param>
/// <param name="mail">delivers the e-mail.</param>
/// <param name="defaultResetPage">the reset page's address for callers that know none (the game server), or null.</param>
public sealed class PasswordRecovery(PasswordResets resets, IAccountMail mail, string? defaultResetPage)
{
    public const string Subject = "Reset your Ludo password";

    /// <param name="email">the address the player typed.</param>
    /// <param name="resetPage">address of the reset page, or null for the default one.</param>
    /// <param name="cancellationToken">ends the wait.</param>
    public async Task RequestAsync(string email, string? resetPage, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(email);
        if (!EmailAddresses.IsValid(email) || await resets.IssueAsync(email, cancellationToken).ConfigureAwait(false) is not { } issued)
        {
            return;
        }

        var minutes = (int)PasswordResets.Validity.TotalMinutes;
        var page = resetPage ?? defaultResetPage;
        var link = page is null ? "" : $"\nOpen {page}?code={issued.Code} to choose a new password.\n";
        var body = string.Create(
            CultureInfo.InvariantCulture,
            $"""
            Hello {issued.Player.FullName},

            Someone asked to reset the password of your Ludo account. Your reset code is {issued.Code}.
            It works once, within {minutes} minutes.
            {link}
            If you did not ask for this, ignore this e-mail: your password stays as it is.
            """);
        await mail.SendAsync(issued.Player.Email!, Subject, body, cancellationToken).ConfigureAwait(false);
    }
}
