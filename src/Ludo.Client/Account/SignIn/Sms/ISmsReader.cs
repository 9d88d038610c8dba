namespace Ludo.Client.Account.SignIn.Sms;

/// <summary>
/// The device's incoming text messages as the sign-in screens see them. <see cref="Poll"/> runs on the
/// main thread and raises <see cref="Received"/> for every message that arrived since the last poll.
/// </summary>
public interface ISmsReader
{
    event Action<SmsMessage>? Received;

    void Poll();
}
