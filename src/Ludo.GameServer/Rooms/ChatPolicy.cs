using System.Text;
using Ludo.Protocol.Chat;

namespace Ludo.GameServer.Rooms;

/// <summary>
/// Decides what becomes of one chat line at a table: an emoji must name a known picture; text must be well-formed
/// (it is sent on as UTF-8), loses its control characters and is cut to the length limit; a public table relays only
/// the ready-made phrases, a private one typed text too. Each player has a burst of lines and a rate per minute on
/// the room's clock; whatever fails is dropped without a reply.
/// </summary>
internal sealed class ChatPolicy(ChatOptions options, bool typedText)
{
    private static readonly HashSet<string> Phrases = ChatVocabulary.Phrases
        .SelectMany(p => new[] { p.English, p.Hindi })
        .Select(p => p.Normalize(NormalizationForm.FormC))
        .ToHashSet(StringComparer.Ordinal);

    private static readonly HashSet<string> Emoji = ChatVocabulary.Emoji.ToHashSet(StringComparer.Ordinal);

    private readonly Dictionary<long, (double Lines, DateTimeOffset At)> _allowance = [];

    /// <summary>The line to relay, or null when it is dropped. Only a line that would be relayed uses the player's allowance.</summary>
    public string? Accept(long accountId, int type, string message, DateTimeOffset now)
    {
        string? line = type switch
        {
            1 => Emoji.Contains(message) ? message : null,
            0 => Text(message),
            _ => null,
        };
        return line is not null && TakeAllowance(accountId, now) ? line : null;
    }

    private string? Text(string message)
    {
        string? text = TypedText.Clean(message, options.MaxChars);
        return text is null || typedText || Phrases.Contains(text) ? text : null;
    }

    private bool TakeAllowance(long accountId, DateTimeOffset now)
    {
        (double lines, DateTimeOffset at) = _allowance.TryGetValue(accountId, out var held) ? held : (options.Burst, now);
        lines = Math.Min(options.Burst, lines + ((now - at).TotalMinutes * options.PerMinute));
        if (lines < 1)
        {
            _allowance[accountId] = (lines, now);
            return false;
        }
        _allowance[accountId] = (lines - 1, now);
        return true;
    }
}
