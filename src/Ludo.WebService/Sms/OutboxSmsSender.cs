using Ludo.WebService.Hosting;

namespace Ludo.WebService.Sms;

/// <summary>
/// The local stand-in for an SMS provider: each OTP is appended as a "&lt;mobile&gt; &lt;otp&gt;" line to
/// "sms-outbox.log" in the data folder, where the developer (or a scripted run) reads it. The console only says
/// that a message went to the outbox: an OTP is never written to a log.
/// </summary>
public sealed class OutboxSmsSender(DataFolder folder) : ISmsSender, IDisposable
{
    public const string FileName = "sms-outbox.log";

    private readonly OutboxFile outbox = new(folder, FileName);

    public string OutboxPath => outbox.Path;

    public async Task SendOtpAsync(string mobileNo, string otp, CancellationToken cancellationToken)
    {
        var line = mobileNo + " " + otp;
        await outbox.AppendAsync(line + "\n", cancellationToken).ConfigureAwait(false);
        Console.WriteLine("SMS for " + mobileNo + " written to " + FileName);
    }

    public void Dispose() => outbox.Dispose();
}
