/*
 * Buys a chip pack through the shop's own buttons and checks the result on screen and in the
 * service's ledger. Each test gets a fresh backend, a signed-in player and an open shop from the
 * asynchronous set-up, and disposes of them afterwards.
 */
using Ludo.Client.Cashier;
using Ludo.Client.ChipShop;
using Ludo.Client.Tests.Cashier;
using Ludo.Client.Tests.Lobby;
using Ludo.Data;
using Ludo.Data.Ledger;

using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Client.Tests.ChipShop;

/// <summary>The chip shop against the real servers: packs from the catalogue, bought through the stand-in store, credited by the service.</summary>
public sealed class ChipShopTests : IAsyncLifetime
{
    private LobbyHarness _client = null!;

    public async Task InitializeAsync()
    {
        _client = await LobbyHarness.StartInLobbyAsync();
        await _client.SignInAsync("9876543210");
        PurchaseCoinView.show(WalletContext.Of(_client.Lobby));
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    /// <summary>
    /// Looked up on the stage at each use, so it needs the shop opened during set-up.
    /// </summary>
    private PurchaseCoinView Shop => PurchaseCoinView.On(_client.Host.Stage)!;

    /// <summary>
    /// Reads the balance from the backend's ledger rather than the screen, so a message alone can't
    /// satisfy the test.
    /// </summary>
    private async Task<long> ChipsAsync() =>
        await _client.Backend.Services.GetRequiredService<LudoData>().Ledger.BalanceAsync(LedgerAccount.Chips(await _client.PlayerIdAsync()));

    [Fact]
    public async Task A_pack_bought_in_the_stand_in_store_is_credited_once_by_the_service()
    {
        await _client.RunUntilAsync(() => Shop.shopProduct is not null, "the catalogue");
        Assert.Equal(("500", "₹10"), (_client.Text("ChipPack0Chips"), Shop.productItemView[0].priceText.Text));
        Assert.False(Shop.productItemView[PurchaseCoinView.PackTiles - 1].moneyBut.Interactable);
        Assert.Equal("Get It Now", _client.Text("FreeChipsTileChips"));
        Assert.False(Shop.freeChips.moneyBut.Interactable);

        _client.Host.Click("ChipPack0Buy");
        _client.Host.Click("StandInStoreBuyButton");
        await _client.RunUntilAsync(() => _client.ShownMessage() == "500 chips added.", "the purchase's credit");

        // Exactly 500: a purchase credited twice would leave 1000.
        Assert.Equal(500, await ChipsAsync());
        // Chips stay apart from the rupee wallet, and a wallet not yet loaded counts as zero.
        Assert.Equal(0m, _client.Player.Wallet?.totalAmount ?? 0m);
    }
}
