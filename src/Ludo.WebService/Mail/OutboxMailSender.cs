using Ludo.Data.Accounts;
using Ludo.WebService.Hosting;

namespace Ludo.WebService.Mail;

/// <summary>
/// The local stand-in for a mail provider: each e-mail is appended to "mail-outbox.log" in the data folder as
/// a "To:" line, a "Subject:" line, the body and a closing "." line, where the developer reads it. Unlike the
/// SMS outbox nothing goes to the console, since a reset code there would sit in every log collector.
/// </summary>
public sealed class OutboxMailSender(DataFolder folder) : IAccountMail, IDisposable
{
    public const string FileName = "mail-outbox.log";

    private readonly OutboxFile outbox = new(folder, FileName);

    public Task SendAsync(string address, string subject, string body, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(body);
        return outbox.AppendAsync($"To: {address}\nSubject: {subject}\n\n{body.TrimEnd()}\n.\n", cancellationToken);
    }

    public void Dispose() => outbox.Dispose();
}
