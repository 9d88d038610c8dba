using Ludo.Client.Account.SignIn.Sms;

namespace Ludo.EndToEnd.Tests.Client;

/// <summary>
/// The server's SMS outbox as one phone sees it: only the messages sent to its own number. Several
/// clients share one outbox here, while a real phone never receives another number's OTP.
/// </summary>
internal sealed class OwnNumberSmsReader : ISmsReader
{
    private readonly OutboxSmsReader _outbox;

    public OwnNumberSmsReader(string outboxPath, string mobileNo)
    {
        _outbox = new OutboxSmsReader(outboxPath);
        _outbox.Received += message =>
        {
            if (message.Sender == mobileNo)
            {
                Received?.Invoke(message);
            }
        };
    }

    public event Action<SmsMessage>? Received;

    public void Poll() => _outbox.Poll();
}
