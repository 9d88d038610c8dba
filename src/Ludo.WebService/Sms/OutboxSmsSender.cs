using Ludo.WebService.Hosting;

namespace Ludo.WebService.Sms;

/// <summary>
/// The local stand-in for an SMS provider: each OTP is appended as a "&lt;mobile&gt; &lt;otp&gt;" line to
/// "sms-outbox.log" in the data folder and printed on the console, where the developer reads it.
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
        Console.WriteLine("SMS " + line);
    }

    public void Dispose() => outbox.Dispose();
}
