using Ludo.Protocol.Messages;
using Ludo.Rules;

namespace Ludo.Client.FairPlay;

/// <summary>
/// The dice proof of one match as a player sees it: the seed's hash announced at the start ("FAIR_HASH" in
/// "INIT_GAME_STATE"), every roll by its number in the seed's sequence ("FAIR_ROLL" and "DICE" on the roll), and
/// the seed revealed with the winner ("FAIR_SEED"). Once the seed is in, <see cref="Report"/> holds the verdict of
/// the one verifier the servers and the public page use too.
/// </summary>
public sealed class MatchFairness
{
    /// <summary>More rolls than any match draws; numbers past it are not kept.</summary>
    public const int MaxRolls = 10_000;

    public const string NoHash = "this board came back after the start and never saw the hash";

    private readonly SortedDictionary<int, int> _rolls = [];

    public string Room { get; private set; } = "";

    public string Hash { get; private set; } = "";

    /// <summary>The seed revealed with the winner; null until the match ends.</summary>
    public string? Seed { get; private set; }

    /// <summary>The rolls seen, in the order the seed produced them.</summary>
    public IReadOnlyList<int> Rolls => [.. _rolls.Values];

    /// <summary>The check of the seen rolls against the revealed seed; null until the seed arrives.</summary>
    public FairnessReport? Report { get; private set; }

    /// <summary>Raised when the hash arrives and when the verdict is made.</summary>
    public event Action? Changed;

    public void OnInitGame(KXObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Hash = data.GetUtfString("FAIR_HASH");
        Room = data.GetUtfString(ProtocolKeys.RoomName);
        Changed?.Invoke();
    }

    /// <summary>A turn start numbers its roll too but carries no face yet; only a message with the face counts.</summary>
    public void OnRoll(KXObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        int k = data.GetInt("FAIR_ROLL");
        int dice = data.GetInt("DICE");
        if (k is > 0 and <= MaxRolls && dice > 0)
        {
            _rolls[k] = dice;
        }
    }

    public void OnWinner(KXObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        string seed = data.GetUtfString("FAIR_SEED");
        if (seed.Length == 0)
        {
            return;
        }
        Seed = seed;
        Report = Hash.Length == 0
            ? new FairnessReport(false, 0, NoHash)
            : FairDiceVerifier.Verify(seed, Hash, Room, _rolls);
        Changed?.Invoke();
    }
}
