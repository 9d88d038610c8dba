/*
 * Runs whole headless clients through LobbyHarness to check that player and wallet state belongs
 * to one run and that the lobby is drawn from it. The first test puts two clients on one backend
 * with different deposits, so a shared static would show up as the wrong name or balance. The
 * second claims a daily bonus over the game session and follows the money back through the
 * WalletChanged event to the lobby's chip count. Both connect and open the lobby before signing
 * in, then step frames until the expected text appears.
 */
using System.Globalization;

using Ludo.Client.Tests.Lobby;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Tests.Account.Startup;

/// <summary>What one game run owns: its player, its wallet and what the screens show of them.</summary>
public sealed class GameRunTests
{
    [Fact]
    public async Task Two_runs_in_one_process_sign_in_as_different_players_and_each_sees_only_its_own_wallet()
    {
        await using var asha = await LobbyHarness.StartAsync();
        // Uses the backend asha started, so both clients talk to the same servers. Disposal runs
        // in reverse order, so ravi is closed while asha is still open.
        await using var ravi = LobbyHarness.Beside(asha.Backend);
        foreach (var run in new[] { asha, ravi })
        {
            await run.ConnectAsync();
            run.OpenLobby();
        }

        await asha.SignInAsync("9123400031", "Asha Rao");
        await ravi.SignInAsync("9123400032", "Ravi Kumar");
        await asha.DepositAsync(150);
        await ravi.DepositAsync(40);

        await asha.RunUntilAsync(() => asha.Text("ChipsText") == "₹150", "Asha's balance");
        await ravi.RunUntilAsync(() => ravi.Text("ChipsText") == "₹40", "Ravi's balance");
        Assert.Equal(("9123400031", 150m), (asha.Player.User?.mobileNo, asha.Player.Wallet?.totalAmount));
        Assert.Equal(("9123400032", 40m), (ravi.Player.User?.mobileNo, ravi.Player.Wallet?.totalAmount));
        Assert.Equal("Asha Rao", asha.Text("FullNameText"));
        Assert.Equal("Ravi Kumar", ravi.Text("FullNameText"));
    }

    [Fact]
    public async Task A_claimed_bonus_reaches_the_open_lobby_through_the_player_state()
    {
        await using var run = await LobbyHarness.StartAsync();
        KXObject? offer = null;
        run.Session.DailyBonusEventer += param => offer = param;
        await run.ConnectAsync();
        run.OpenLobby();
        await run.SignInAsync("9123400033");
        // Waiting for ₹0 as well as the offer makes sure the first wallet has arrived before the
        // listener below is added.
        await run.RunUntilAsync(() => offer is not null && run.Text("ChipsText") == "₹0", "the bonus offer and the empty wallet");
        int day = offer!.GetInt("day");
        var prize = MatchJson.Read<DailyBonusOffer>(offer.ToString()).list.Single(d => d.id == day).cash;
        var announced = new List<decimal>();
        // Added after the empty wallet was shown, so the list holds later changes only. A null
        // wallet is recorded as -1, which cannot pass for a prize.
        run.Player.WalletChanged += wallet => announced.Add(wallet?.totalAmount ?? -1);

        // The claim goes to the game server; the lobby hears of the new balance only through the player state.
        var claim = new KXObject();
        claim.PutInt(ProtocolKeys.Id, day);
        run.Session.BonusClaimRequest(claim);

        await run.RunUntilAsync(() => announced.Count > 0, "the refreshed wallet");
        // Compares the whole list: one announcement carrying the prize, with no second one and no
        // intermediate balance.
        Assert.Equal([prize], announced);
        Assert.Equal("₹" + prize.ToString(CultureInfo.InvariantCulture), run.Text("ChipsText"));
    }

    private sealed record DailyBonusOffer(List<DailyBonusDay> list);

    private sealed record DailyBonusDay(int id, decimal cash);
}
