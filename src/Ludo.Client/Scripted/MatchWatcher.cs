using System.Globalization;

using Ludo.Client.Match.Board.Results;
using Ludo.Client.Net.Realtime;
using Ludo.Engine;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Scripted;

/// <summary>
/// Listens to the session's match messages and keeps the dice proof: the seed's hash announced at the
/// start, every roll by its place in the sequence, and the seed revealed at the end. Start it before the
/// join, so the hash and the first rolls are not missed; disposing stops listening.
/// </summary>
public sealed class MatchWatcher : IDisposable
{
    private readonly SortedDictionary<int, int> _rolls = [];
    private readonly ServerManager _session;

    public MatchWatcher(ServerManager session)
    {
        ArgumentNullException.ThrowIfNull(session);
        _session = session;
        session.InitGameEventer += OnInitGame;
        session.PinTrunEventer += OnRoll;
        session.WinnerEventer += OnWinner;
    }

    public string SeedHash { get; private set; } = "";

    /// <summary>The seed revealed with the winner; null until the match ends.</summary>
    public string? Seed { get; private set; }

    /// <summary>The rolls in the order the seed produced them.</summary>
    public IReadOnlyList<int> Rolls => [.. _rolls.Values];

    /// <summary>The report details of the proof: hash, seed and the rolls, comma separated.</summary>
    public string Describe() =>
        SeedHash + " " + Seed + " " + string.Join(",", _rolls.Values.Select(r => r.ToString(CultureInfo.InvariantCulture)));

    /// <summary>"won" or "lost" once a result panel shows on <paramref name="stage"/>, otherwise null.</summary>
    public static string? ShownResult(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return stage.Screens.Get<CongratulationView>()?.IsShowing == true ? "won"
            : stage.Screens.Get<LoseView>()?.IsShowing == true ? "lost"
            : null;
    }

    public void Dispose()
    {
        _session.InitGameEventer -= OnInitGame;
        _session.PinTrunEventer -= OnRoll;
        _session.WinnerEventer -= OnWinner;
    }

    private void OnInitGame(KXObject data) => SeedHash = data.GetUtfString("FAIR_HASH");

    private void OnWinner(KXObject data) => Seed = data.GetUtfString("FAIR_SEED");

    // The value of a roll arrives with the roll itself, numbered as in the seed's sequence.
    private void OnRoll(KXObject data) => _rolls[data.GetInt("FAIR_ROLL")] = data.GetInt("DICE");
}
