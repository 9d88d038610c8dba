namespace Ludo.Data.Accounts;

/// <summary>Delivers the e-mails of accounts; a deployment plugs in its mail provider here.</summary>
public interface IAccountMail
{
    Task SendAsync(string address, string subject, string body, CancellationToken cancellationToken);
}
