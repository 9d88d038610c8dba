namespace Ludo.Client.Account.SignIn.Sms;

/// <summary>
/// The desktop's stand-in for the phone's SMS inbox, for the embedded backend only: the local web service
/// appends each OTP it sends as a "&lt;mobile&gt; &lt;otp&gt;" line to its outbox file, and this reader turns every
/// line added after it was created into the text the phone would have received. The line's number becomes
/// the message's <see cref="SmsMessage.Sender"/>, so the OTP screen can keep only codes for its own number.
/// </summary>
public sealed class OutboxSmsReader : ISmsReader
{
    /// <summary>The wording of the OTP message, which the OTP filler recognises.</summary>
    public const string MessageSuffix = " is the OTP for your G account.";

    private readonly string _path;
    private long _offset;
    private string _partial = string.Empty;

    public OutboxSmsReader(string outboxPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(outboxPath);
        _path = outboxPath;
        // Codes sent before this run are stale; only new lines are delivered.
        _offset = File.Exists(_path) ? new FileInfo(_path).Length : 0;
    }

    public event Action<SmsMessage>? Received;

    public void Poll()
    {
        string added;
        try
        {
            if (!File.Exists(_path))
            {
                return;
            }

            using var stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length < _offset)
            {
                _offset = 0;
            }

            stream.Seek(_offset, SeekOrigin.Begin);
            using var reader = new StreamReader(stream);
            added = reader.ReadToEnd();
            _offset = stream.Length;
        }
        catch (IOException)
        {
            return;
        }

        string text = _partial + added;
        int end = text.LastIndexOf('\n');
        _partial = end < 0 ? text : text[(end + 1)..];
        if (end < 0)
        {
            return;
        }

        foreach (string line in text[..end].Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] parts = line.Split(' ', 2, StringSplitOptions.TrimEntries);
            if (parts.Length == 2)
            {
                Received?.Invoke(new SmsMessage(parts[0], parts[1] + MessageSuffix));
            }
        }
    }
}
