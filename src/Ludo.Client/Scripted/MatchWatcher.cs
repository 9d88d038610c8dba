using System.Globalization;

using Ludo.Client.FairPlay;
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
    private readonly MatchFairness _fairness = new();
    private readonly ServerManager _session;

    public MatchWatcher(ServerManager session)
    {
        ArgumentNullException.ThrowIfNull(session);
        _session = session;
        session.InitGameEventer += _fairness.OnInitGame;
        session.PinTrunEventer += _fairness.OnRoll;
        session.WinnerEventer += _fairness.OnWinner;
    }

    public string SeedHash => _fairness.Hash;

    /// <summary>The seed revealed with the winner; null until the match ends.</summary>
    public string? Seed => _fairness.Seed;

    /// <summary>The rolls in the order the seed produced them.</summary>
    public IReadOnlyList<int> Rolls => _fairness.Rolls;

    /// <summary>The report details of the proof: hash, seed and the rolls, comma separated.</summary>
    public string Describe() =>
        SeedHash + " " + Seed + " " + string.Join(",", Rolls.Select(r => r.ToString(CultureInfo.InvariantCulture)));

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
        _session.InitGameEventer -= _fairness.OnInitGame;
        _session.PinTrunEventer -= _fairness.OnRoll;
        _session.WinnerEventer -= _fairness.OnWinner;
    }
}
