using System.Net;

using Ludo.GameServer.Backing;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Tables;
using Ludo.Protocol.MatchRecords;
using Ludo.Rules;

using Microsoft.Extensions.Logging.Abstractions;

namespace Ludo.GameServer.Tests.Rooms;

/// <summary>At paid tables two accounts of one device, or from one address, never sit together; practice tables seat them as any.</summary>
public sealed class SeatingGuardTests : IDisposable
{
    private static readonly GameServerOptions Options = RoomFixture.DefaultOptions() with { Bots = new BotOptions { FillAfterSeconds = 3600 } };

    private readonly InMemoryLedger _ledger = new();
    private readonly TableCatalogue _tables = new(Options);
    private readonly RoomDirectory _rooms;

    public SeatingGuardTests() => _rooms = new RoomDirectory(Options, TimeProvider.System, _ledger, new InMemoryJournal(), _tables, NullLoggerFactory.Instance);

    public void Dispose() => _rooms.Dispose();

    private Game Table(GameType type) =>
        _tables.All.First(g => g.GameSubType == (int)GameSubType.CLASSIC && g.GameType == type && g.MaxPlayer == 4 && g.MinAmount == 10);

    private async Task<string> SeatAsync(long id, GameType type, string device, string address)
    {
        _ledger.Deposit(id, GameType.CASH, 10m);
        var account = new PlayerAccount(id, RoomFixture.MobileOf(id), "Player " + id, "1", false, device);
        var (ok, message) = await _rooms.JoinAsync(account, new RecordingLink("s" + id) { RemoteAddress = IPAddress.Parse(address) }, Table(type).Id);
        Assert.True(ok, message);
        return Assert.Single(_rooms.RoomsOf(id));
    }

    [Theory]
    [InlineData("same device", GameType.CASH, "dev-a", "dev-a", "203.0.113.5", "198.51.100.7", false)]
    [InlineData("same address", GameType.CASH, "dev-a", "dev-b", "203.0.113.5", "203.0.113.5", false)]
    [InlineData("strangers", GameType.CASH, "dev-a", "dev-b", "203.0.113.5", "198.51.100.7", true)]
    [InlineData("one machine's own test play", GameType.CASH, "dev-a", "dev-b", "127.0.0.1", "127.0.0.1", true)]
    [InlineData("practice", GameType.FUN, "dev-a", "dev-a", "203.0.113.5", "203.0.113.5", true)]
    public async Task Two_accounts_of_one_owner_are_never_seated_together_at_a_paid_table(
        string name, GameType type, string firstDevice, string secondDevice, string firstAddress, string secondAddress, bool together)
    {
        string first = await SeatAsync(1, type, firstDevice, firstAddress);
        string second = await SeatAsync(2, type, secondDevice, secondAddress);

        Assert.True(together == (first == second), name);
    }
}
