/*
 * Checks who may share a table, running one set of owner pairs through both ways of being seated.
 * For public tables SeatAsync joins through the RoomDirectory, where a clash means a different
 * room. For private tables commands go straight to one room, where a clash means a refusal with a
 * reason. The ledger and the options are common to both paths.
 */
using System.Net;

using Ludo.GameServer.Backing;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Tables;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Rules;

using Microsoft.Extensions.Logging.Abstractions;

namespace Ludo.GameServer.Tests.Rooms;

/// <summary>
/// At paid tables, public or private, two accounts of one device, or from one address, never sit together; practice
/// tables seat them as any.
/// </summary>
public sealed class SeatingGuardTests : IDisposable
{
    /// <summary>
    /// The directory runs on the system clock, so the long fill time keeps bots from taking the
    /// free seats while a test runs.
    /// </summary>
    private static readonly GameServerOptions Options = RoomFixture.DefaultOptions() with { Bots = new BotOptions { FillAfterSeconds = 3600 } };

    /// <summary>
    /// xUnit creates the class anew for each case, so balances and open rooms do not carry over
    /// from one pair to the next.
    /// </summary>
    private readonly InMemoryLedger _ledger = new();
    private readonly TableCatalogue _tables = new(Options);
    private readonly RoomDirectory _rooms;

    public SeatingGuardTests() => _rooms = new RoomDirectory(Options, TimeProvider.System, _ledger, new InMemoryJournal(), _tables, NullLoggerFactory.Instance);

    public void Dispose() => _rooms.Dispose();

    public static TheoryData<string, GameType, string, string, string, string, bool> Owners { get; } = new()
    {
        { "same device", GameType.CASH, "dev-a", "dev-a", "203.0.113.5", "198.51.100.7", false },
        { "same address", GameType.CASH, "dev-a", "dev-b", "203.0.113.5", "203.0.113.5", false },
        { "strangers", GameType.CASH, "dev-a", "dev-b", "203.0.113.5", "198.51.100.7", true },
        { "one machine's own test play", GameType.CASH, "dev-a", "dev-b", "127.0.0.1", "127.0.0.1", true },
        { "practice", GameType.FUN, "dev-a", "dev-a", "203.0.113.5", "203.0.113.5", true },
    };

    /// <summary>
    /// Four seats leave space after the first account, so a second room can only come from the
    /// guard and not from a full table.
    /// </summary>
    private Game Table(GameType type) =>
        _tables.All.First(g => g.GameSubType == (int)GameSubType.CLASSIC && g.GameType == type && g.MaxPlayer == 4 && g.MinAmount == 10);

    /// <summary>
    /// The join must succeed even for a clashing account, since the directory seats it elsewhere.
    /// The returned room is then compared with the other account's.
    /// </summary>
    private async Task<string> SeatAsync(long id, GameType type, string device, string address)
    {
        _ledger.Deposit(id, GameType.CASH, 10m);
        var account = new PlayerAccount(id, RoomFixture.MobileOf(id), "Player " + id, "1", false, device);
        var (ok, message) = await _rooms.JoinAsync(account, new RecordingLink("s" + id) { RemoteAddress = IPAddress.Parse(address) }, Table(type).Id);
        Assert.True(ok, message);
        return Assert.Single(_rooms.RoomsOf(id));
    }

    [Theory]
    [MemberData(nameof(Owners))]
    public async Task Two_accounts_of_one_owner_are_never_seated_together_at_a_paid_table(
        string name, GameType type, string firstDevice, string secondDevice, string firstAddress, string secondAddress, bool together)
    {
        string first = await SeatAsync(1, type, firstDevice, firstAddress);
        string second = await SeatAsync(2, type, secondDevice, secondAddress);

        // Sharing is expected exactly when both calls returned the same room.
        Assert.True(together == (first == second), name);
    }

    [Theory]
    [MemberData(nameof(Owners))]
    public async Task A_second_account_of_one_owner_is_refused_at_a_paid_private_table_with_the_reason(
        string name, GameType type, string firstDevice, string secondDevice, string firstAddress, string secondAddress, bool together)
    {
        var table = new RoomFixture(Options, GameSubType.CLASSIC, type, 4, _ledger, privateCode: "K7P2QX");
        var creator = new RecordingLink("s1") { RemoteAddress = IPAddress.Parse(firstAddress) };
        // The creator has to come first with Creating set, as the second account joins the table
        // this opens.
        await table.Room.Handle(new RoomCommand.PrivateJoin(RoomFixture.Account(1) with { DeviceId = firstDevice }, creator, 100m, Creating: true));
        var second = new RecordingLink("s2") { RemoteAddress = IPAddress.Parse(secondAddress) };

        await table.Room.Handle(new RoomCommand.PrivateJoin(RoomFixture.Account(2) with { DeviceId = secondDevice }, second, 100m, Creating: false));

        KXObject reply = second.Last(GameCommands.PrivateJoinRequest)!;
        Assert.True(together == reply.GetBool("status"), name);
        Assert.Equal(together ? "Joined the table" : Room.SharedOwnerRefusal, reply.GetUtfString("message"));
        // The creator's latest player list must show that a refused account was not added: one
        // entry instead of two.
        Assert.Equal(together ? 2 : 1, creator.Last(GameCommands.PrivatePlayerListEvent)!.GetKXArray("PLAYER").Count);
    }
}
