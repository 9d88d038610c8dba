namespace Ludo.WebService.Sms;

/// <summary>Delivers one-time passwords by SMS; a deployment plugs in its SMS provider here.</summary>
public interface ISmsSender
{
    Task SendOtpAsync(string mobileNo, string otp, CancellationToken cancellationToken);
}
