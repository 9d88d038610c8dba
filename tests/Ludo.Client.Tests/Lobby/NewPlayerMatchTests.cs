using System.Globalization;

using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Selection;
using Ludo.Client.Match.Autoplay;
using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Results;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Web;

namespace Ludo.Client.Tests.Lobby;

/// <summary>
/// A new player's whole first visit against the real servers: sign-up through the OTP in the outbox, a
/// deposit, Classic for two at the lowest paid fee, a match against a server bot played by the autoplayer
/// to the result screen, and the lobby's balance afterwards agreeing with the service's wallet.
/// </summary>
public sealed class NewPlayerMatchTests
{
    private const int Deposit = 100;

    // Server seconds per real second: the bot fill, countdown and bot thinking pass quickly while each
    // turn limit still leaves the autoplayer seconds of real time on a loaded machine.
    private const double ServerSpeed = 6;

    private static readonly TimeSpan MatchLimit = TimeSpan.FromMinutes(4);

    [Fact]
    public async Task A_new_player_signs_up_deposits_plays_classic_for_two_against_a_bot_and_the_wallet_settles()
    {
        await using var client = await LobbyHarness.StartInLobbyAsync();
        await client.SignInAsync("9123400019", "Meera Iyer");
        await client.RunUntilAsync(() => client.Text("ChipsText") == "₹0", "the empty wallet of a new player");

        await client.DepositAsync(Deposit);
        await client.RunUntilAsync(() => client.Text("ChipsText") == Rupees(Deposit), "the deposited balance");

        using var autoplay = Autoplay.Install(client.Host.Stage, tapDelaySeconds: 0.1);
        await using var pump = new ServerClockPump(client.Backend.Clock, ServerSpeed);

        var table = await ChooseCheapestCashClassicForTwoAsync(client);
        client.Host.Click("PlayButton");
        await client.RunUntilAsync(() => client.Host.Stage.Scenes.Current == BoardScene.Name, "the board");

        ResultPanel result = await PlayToResultAsync(client);
        bool won = result is CongratulationView;
        decimal expected = Deposit - (decimal)table.MinAmount + (won ? (decimal)table.WinAmount : 0);

        client.Host.Click(result.Node.Name + "/Card/BackButton");
        await client.RunUntilAsync(() => client.Host.Stage.Scenes.Current == LobbyScene.Name, "the lobby after the match");
        await client.RunUntilAsync(() => client.Text("ChipsText") == Rupees(expected), $"the settled balance {Rupees(expected)} (won: {won})");

        Wallet? served = null;
        client.Api.refreshWallet(w => served = w);
        await client.RunUntilAsync(() => served is not null, "the service's wallet");
        Assert.Equal(expected, served!.totalAmount);

        // The stake counts towards the day's lottery, read from the ledger by the lobby that came back.
        string bet = "Current Bet: ₹" + Client.Rewards.RewardTexts.Amount(table.MinAmount);
        await client.RunUntilAsync(() => client.Text("LotteryCurrentText") == bet, "the day's bet on the lottery bar");
    }

    /// <summary>Opens Classic, picks two players and steps to the lowest CASH fee; returns that table.</summary>
    private static async Task<Game> ChooseCheapestCashClassicForTwoAsync(LobbyHarness client)
    {
        client.Host.Click("ClassicButton");
        SelectionColor selection = client.Lobby.selectColorAndPlayerPanel;
        await client.RunUntilAsync(() => selection.filtergame.Count > 0, "the Classic tables");
        client.Host.Click("SelectColorAndPlayerPanel/Card/PlayerGroup/" + SelectionToggles.TwoPlayers);
        client.Host.Advance(0.5);

        var cash = selection.filtergame.Where(g => g.GameType == GameType.CASH).ToList();
        Assert.NotEmpty(cash);
        Assert.All(selection.filtergame, g => Assert.Equal(2, g.MaxPlayer));
        Game cheapest = cash.MinBy(g => g.MinAmount)!;
        int index = selection.filtergame.ToList().IndexOf(cheapest);
        while (selection.increaseDecreaseNumber < index)
        {
            client.Host.Click("PlusButton");
        }

        Assert.Equal(cheapest.Id, selection.gameID);
        return cheapest;
    }

    /// <summary>
    /// Steps the match until a result screen shows. Each wait lasts until the next turn begins, so a long
    /// match is judged by its progress, and the whole match by <see cref="MatchLimit"/>.
    /// </summary>
    private static async Task<ResultPanel> PlayToResultAsync(LobbyHarness client)
    {
        int turns = 0;
        void OnTurn(KXObject param) => turns++;
        ResultPanel? Showing() =>
            client.Host.Stage.Screens.Get<CongratulationView>() is { IsShowing: true } won ? won
            : client.Host.Stage.Screens.Get<LoseView>() is { IsShowing: true } lost ? lost
            : null;

        client.Session.DiceTurnEventer += OnTurn;
        try
        {
            long started = TimeProvider.System.GetTimestamp();
            while (Showing() is null)
            {
                Assert.True(TimeProvider.System.GetElapsedTime(started) < MatchLimit, $"The match ran past {MatchLimit} after {turns} turns.");
                int seen = turns;
                await client.RunUntilAsync(() => Showing() is not null || turns > seen, $"turn {seen + 1} or the result screen");
            }

            return Showing()!;
        }
        finally
        {
            client.Session.DiceTurnEventer -= OnTurn;
        }
    }

    private static string Rupees(decimal amount) => "₹" + amount.ToString(CultureInfo.InvariantCulture);
}
