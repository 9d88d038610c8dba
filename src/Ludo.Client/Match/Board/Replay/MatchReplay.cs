using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

using Ludo.Protocol.Messages;

namespace Ludo.Client.Match.Board.Replay;

/// <summary>One scripted server message: when it arrives (seconds after the board starts), its command and payload.</summary>
public sealed record ReplayStep(double At, string Command, KXObject Param);

/// <summary>
/// A scripted match in a file: one JSON object per line. A line with "prefs" sets preferences before the
/// board starts ({"prefs":{"pinColor":"RedPinToggle","ONLINE_PLAYER":1}}), one with "user" names the
/// signed-in user, and every other line is a server message {"at":1.5,"_URI":"DICE_TURN_EVENT","param":{...}}.
/// Lines without "at" follow the previous one by <see cref="DefaultGap"/> seconds.
/// </summary>
public sealed class MatchReplay
{
    public const double DefaultGap = 0.5;

    public IReadOnlyList<ReplayStep> Steps { get; }

    /// <summary>Preference values to set, texts or whole numbers.</summary>
    public IReadOnlyDictionary<string, JsonNode> Preferences { get; }

    public string? User { get; }

    private MatchReplay(List<ReplayStep> steps, Dictionary<string, JsonNode> preferences, string? user)
    {
        Steps = steps;
        Preferences = preferences;
        User = user;
    }

    /// <summary>A replay made in code: its steps in order, the preferences to set first and the signed-in user.</summary>
    public static MatchReplay Of(IEnumerable<ReplayStep> steps, IReadOnlyDictionary<string, JsonNode> preferences, string? user)
    {
        ArgumentNullException.ThrowIfNull(steps);
        ArgumentNullException.ThrowIfNull(preferences);
        return new MatchReplay([.. steps], new Dictionary<string, JsonNode>(preferences, StringComparer.Ordinal), user);
    }

    // A line naming a key twice is malformed; read as it stands, it would fail only when the key is looked up.
    private static readonly JsonDocumentOptions SingleKeys = new() { AllowDuplicateProperties = false };

    /// <summary>Reads a replay; a malformed line is reported with its number.</summary>
    /// <exception cref="FormatException">A line is not a JSON object of a known form.</exception>
    public static MatchReplay Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        List<ReplayStep> steps = [];
        Dictionary<string, JsonNode> preferences = new(StringComparer.Ordinal);
        string? user = null;
        double at = 0;
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal))
            {
                continue;
            }

            JsonObject item;
            try
            {
                item = JsonNode.Parse(line, documentOptions: SingleKeys) as JsonObject ?? throw new FormatException("not an object");
            }
            catch (JsonException error)
            {
                throw new FormatException($"replay line {i + 1}: {error.Message}", error);
            }

            if (item["prefs"] is JsonObject prefs)
            {
                foreach ((string key, JsonNode? value) in prefs)
                {
                    if (value is not null)
                    {
                        preferences[key] = value.DeepClone();
                    }
                }

                continue;
            }

            if (item["user"] is JsonValue name)
            {
                user = name.ToString();
                continue;
            }

            string command = item["_URI"]?.ToString()
                ?? throw new FormatException($"replay line {i + 1}: no \"_URI\"");
            at = item["at"] is JsonValue time
                ? double.Parse(time.ToString(), CultureInfo.InvariantCulture)
                : at + DefaultGap;
            JsonObject param = item["param"] as JsonObject ?? [];
            steps.Add(new ReplayStep(at, command, new KXObject((JsonObject)param.DeepClone())));
        }

        return new MatchReplay(steps, preferences, user);
    }
}
