using System.Globalization;
using System.Security.Cryptography;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.MatchRecords.ListRooms;
using Ludo.Protocol.Messages;
using Ludo.Rules;
using Microsoft.Extensions.Logging;

namespace Ludo.GameServer.Challenges;

/// <summary>
/// The challenges waiting for an opponent and the ones being played, and the room of the players who watch the list.
/// A challenge's stake is held from the moment it is posted; it leaves that hold once: voided when the challenge is
/// withdrawn (by its creator, by the creator leaving the list or the server, or by its time running out) or posted
/// with the accepter's stake into the escrow of the two players' room. The database decides which accept takes a
/// challenge: an accepter whose post finds the creator's stake gone gets its own stake back.
/// </summary>
public sealed class ChallengeBoard : IChallenges, IDisposable
{
    private static readonly GameSubType[] Kinds = [GameSubType.CLASSIC, GameSubType.TURBO, GameSubType.C1, GameSubType.BITE];
    private readonly ChallengeOptions _options;
    private readonly TimeProvider _time;
    private readonly IChallengeStakes _stakes;
    private readonly IChallengeRooms _rooms;
    private readonly ILogger _log;
    private readonly ListMembers _members = new();
    private readonly Lock _gate = new();
    private readonly List<Challenge> _waiting = [];
    private readonly List<Challenge> _running = [];
    private readonly Dictionary<long, int> _posting = [];
    private readonly HashSet<long> _accepting = [];
    private readonly Dictionary<long, Queue<DateTimeOffset>> _posts = [];
    private readonly ITimer _expiry;
    private int _lastId;

    public ChallengeBoard(GameServerOptions options, TimeProvider time, IChallengeStakes stakes, IChallengeRooms rooms, ILogger<ChallengeBoard> log)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(rooms);
        _options = options.Challenges;
        _time = time;
        _stakes = stakes;
        _rooms = rooms;
        _log = log;
        _rooms.RoomEnded += OnRoomEnded;
        _expiry = time.CreateTimer(_ => _ = ExpireDueAsync(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    /// <summary>The members of the list room, who hear every change; the lobby figures go to them too.</summary>
    public ListMembers Members => _members;

    /// <summary>"JoinBetChoiceRoomRequest": the player hears the whole list and the running list, then every change.</summary>
    public void Join(long accountId, IPlayerLink link)
    {
        ArgumentNullException.ThrowIfNull(link);
        _members.Add(accountId, link);
        link.Send(GameCommands.BetChoiceListRequest, ChallengeReplies.List(Snapshot(_waiting)));
        link.Send(GameCommands.RunningRoomListEvent, ChallengeReplies.List(Snapshot(_running)));
    }

    Task IChallenges.JoinAsync(long accountId, IPlayerLink link)
    {
        Join(accountId, link);
        return Task.CompletedTask;
    }

    /// <summary>
    /// "LeaveBetChoiceRoomRequest", or the link went away: the player's waiting challenges are withdrawn, since nobody
    /// would be there to play them. A link that is no longer the account's link in the room changes nothing.
    /// </summary>
    public async Task LeaveAsync(long accountId, IPlayerLink link)
    {
        if (!_members.Remove(accountId, link))
        {
            return;
        }
        Challenge[] own;
        lock (_gate)
        {
            own = _waiting.Where(c => c.Creator.Id == accountId).ToArray();
            _waiting.RemoveAll(own.Contains);
        }
        foreach (Challenge challenge in own)
        {
            await WithdrawAsync(challenge, "").ConfigureAwait(false);
        }
    }

    /// <summary>"CreateBetChoiceRequest": posts a challenge at the typed stake and holds it; every member hears it.</summary>
    public async Task CreateAsync(PlayerAccount account, IPlayerLink link, string amountText, int? subType)
    {
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(link);
        string? refusal = StakeRefusal(amountText, out decimal stake) ?? KindRefusal(subType);
        if (refusal is null && !ReferenceEquals(_members.Of(account.Id), link))
        {
            refusal = "Please open the battle list again.";
        }
        if (refusal is null && await _rooms.AtPaidTableAsync(account.Id).ConfigureAwait(false))
        {
            refusal = RoomDirectory.OnePaidTableMessage;
        }
        int id = 0;
        if (refusal is null)
        {
            lock (_gate)
            {
                refusal = PostRefusal(account.Id);
                if (refusal is null)
                {
                    id = ++_lastId;
                    _posting[account.Id] = _posting.GetValueOrDefault(account.Id) + 1;
                    _posts[account.Id].Enqueue(_time.GetUtcNow());
                }
            }
        }
        if (refusal is not null)
        {
            link.Send(GameCommands.CreateBetChoiceRequest, ChallengeReplies.Refusal(refusal));
            return;
        }
        DateTimeOffset now = _time.GetUtcNow();
        Game terms = Terms(id, stake, subType ?? (int)GameSubType.CLASSIC);
        var challenge = new Challenge(id, account, link, terms, HoldId(id, account.Id), now, now.AddSeconds(_options.WaitSeconds));
        bool held = await HoldAsync(challenge.HoldId, account.Id, stake, link, GameCommands.CreateBetChoiceRequest).ConfigureAwait(false);
        bool listed = false;
        lock (_gate)
        {
            _posting[account.Id]--;
            if (held && ReferenceEquals(_members.Of(account.Id), link))
            {
                _waiting.Add(challenge);
                listed = true;
            }
        }
        if (listed)
        {
            _members.Broadcast(GameCommands.CreateBetChoiceRequest, ChallengeReplies.Created(challenge.Record(now, _options.WaitSeconds)));
            BalanceChanged(link);
        }
        else if (held)
        {
            // The creator left the list while the stake was being held: nobody is there to play it.
            await VoidAsync(challenge.HoldId).ConfigureAwait(false);
        }
    }

    /// <summary>"DeleteBetChoiceRequest": the creator withdraws a waiting challenge and the stake is released.</summary>
    public async Task DeleteAsync(long accountId, IPlayerLink link, int challengeId)
    {
        ArgumentNullException.ThrowIfNull(link);
        Challenge? challenge;
        lock (_gate)
        {
            challenge = _waiting.Find(c => c.Id == challengeId && c.Creator.Id == accountId);
            if (challenge is not null)
            {
                _waiting.Remove(challenge);
            }
        }
        if (challenge is null)
        {
            link.Send(GameCommands.DeleteBetChoiceRequest, ChallengeReplies.Refusal("This battle is no longer waiting."));
            return;
        }
        await WithdrawAsync(challenge, "Your battle is withdrawn and its amount is back in your wallet.").ConfigureAwait(false);
    }

    /// <summary>
    /// "PlayBetChoiceRequest": the accepter's stake is held, then both stakes go into a new two-seat room in one
    /// transaction and both players get its "JoinRoomRequest" reply. A refusal comes on "JoinRoomRequest" too.
    /// </summary>
    public async Task PlayAsync(PlayerAccount account, IPlayerLink link, int challengeId)
    {
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(link);
        Challenge? challenge;
        bool first;
        lock (_gate)
        {
            challenge = _waiting.Find(c => c.Id == challengeId);
            first = _accepting.Add(account.Id);
        }
        string? refusal = challenge is null ? "This battle is no longer available."
            : challenge.Creator.Id == account.Id ? "You cannot accept your own battle."
            : !first || await _rooms.AtPaidTableAsync(account.Id).ConfigureAwait(false) ? RoomDirectory.OnePaidTableMessage
            : await _rooms.AtPaidTableAsync(challenge.Creator.Id).ConfigureAwait(false) ? "This battle's player is at another table now. Please choose another one."
            : null;
        try
        {
            if (refusal is not null)
            {
                link.Send(GameCommands.JoinRoomRequest, ChallengeReplies.Refusal(refusal));
                return;
            }
            await AcceptAsync(account, link, challenge!).ConfigureAwait(false);
        }
        finally
        {
            if (first)
            {
                lock (_gate)
                {
                    _accepting.Remove(account.Id);
                }
            }
        }
    }

    /// <summary>Holds the accepter's stake and posts both into the room; of two accepts of one challenge the database lets one through.</summary>
    private async Task AcceptAsync(PlayerAccount account, IPlayerLink link, Challenge challenge)
    {
        string holdId = HoldId(challenge.Id, account.Id);
        if (!await HoldAsync(holdId, account.Id, TableFee(challenge), link, GameCommands.JoinRoomRequest).ConfigureAwait(false))
        {
            return;
        }
        string roomName = _rooms.NewRoomName(challenge.Terms);
        bool posted;
        try
        {
            posted = await _stakes.PostToRoomAsync(roomName, [challenge.HoldId, holdId], CancellationToken.None).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // whatever stopped the post, the accepter's stake goes back and the challenge waits on
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _log.MoneyStepFailed(ex, roomName, "challenge post");
            posted = false;
        }
        if (!posted)
        {
            await VoidAsync(holdId).ConfigureAwait(false);
            BalanceChanged(link);
            link.Send(GameCommands.JoinRoomRequest, ChallengeReplies.Refusal("This battle has just been taken. Please choose another one."));
            return;
        }
        Challenge[] elsewhere;
        lock (_gate)
        {
            _waiting.Remove(challenge);
            // Both now play this match: whatever else either of them has waiting is withdrawn.
            elsewhere = _waiting.Where(c => c.Creator.Id == account.Id || c.Creator.Id == challenge.Creator.Id).ToArray();
            _waiting.RemoveAll(elsewhere.Contains);
            challenge.Opponent = account;
            challenge.RoomName = roomName;
            _running.Insert(0, challenge);
            if (_running.Count > _options.RunningShown)
            {
                _running.RemoveAt(_running.Count - 1);
            }
        }
        // The creator's link at the moment: one that left meanwhile still gets a seat, since the stake is in the room now.
        IPlayerLink creatorLink = _members.Of(challenge.Creator.Id) ?? challenge.CreatorLink;
        await _rooms.OpenChallengeRoomAsync(roomName, challenge.Terms, (challenge.Creator, creatorLink), (account, link)).ConfigureAwait(false);
        await RoomOpenedAsync(roomName).ConfigureAwait(false);
        _members.Broadcast(GameCommands.DeleteBetChoiceRequest, ChallengeReplies.Deleted(challenge.Id, ""));
        _members.Broadcast(GameCommands.RunningRoomListEvent, ChallengeReplies.List(Snapshot(_running)));
        foreach (Challenge other in elsewhere)
        {
            await WithdrawAsync(other, "").ConfigureAwait(false);
        }
    }

    /// <summary>Withdraws every challenge whose waiting time is over (run by the board's timer every second).</summary>
    public async Task ExpireDueAsync()
    {
        DateTimeOffset now = _time.GetUtcNow();
        Challenge[] due;
        lock (_gate)
        {
            due = _waiting.Where(c => c.ExpiresAt <= now).ToArray();
            _waiting.RemoveAll(due.Contains);
        }
        foreach (Challenge challenge in due)
        {
            await WithdrawAsync(challenge, "Nobody accepted your battle in time; its amount is back in your wallet.").ConfigureAwait(false);
        }
    }

    /// <summary>Releases a challenge taken off the list; every member hears it is gone unless an accept took it first.</summary>
    private async Task WithdrawAsync(Challenge challenge, string message)
    {
        if (await VoidAsync(challenge.HoldId).ConfigureAwait(false))
        {
            _members.Broadcast(GameCommands.DeleteBetChoiceRequest, ChallengeReplies.Deleted(challenge.Id, message));
            BalanceChanged(_members.Of(challenge.Creator.Id) ?? challenge.CreatorLink);
        }
    }

    /// <summary>"PROFILE_EVENT": the player's balance moved, so the client fetches its wallet again.</summary>
    private static void BalanceChanged(IPlayerLink link) => link.Send(GameCommands.ProfileEvent, new KXObject());

    /// <summary>Holds a stake; a short balance or a failure is told on <paramref name="replyCommand"/> and gives false.</summary>
    private async Task<bool> HoldAsync(string holdId, long accountId, decimal amount, IPlayerLink link, string replyCommand)
    {
        try
        {
            await _stakes.HoldAsync(holdId, accountId, amount, CancellationToken.None).ConfigureAwait(false);
            return true;
        }
        catch (InsufficientFundsException)
        {
            link.Send(replyCommand, ChallengeReplies.Refusal("You do not have enough balance for this battle."));
        }
#pragma warning disable CA1031 // the player hears the hold failed; nothing was held
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _log.MoneyStepFailed(ex, holdId, "challenge hold");
            link.Send(replyCommand, ChallengeReplies.Refusal("The battle could not be started. Please try again."));
        }
        return false;
    }

    /// <summary>
    /// Voids a hold; false when it was posted or voided before. A failed void is left to the take-over, which refunds
    /// the hold on its next round.
    /// </summary>
    private async Task<bool> VoidAsync(string holdId)
    {
        try
        {
            return await _stakes.VoidAsync(holdId, CancellationToken.None).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // the hold stays in its escrow and the take-over refunds it
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _log.MoneyStepFailed(ex, holdId, "challenge void");
            return true;
        }
    }

    /// <summary>The posted stakes are the room's from now; should that not be recorded, they stay this run's until the process stops.</summary>
    private async Task RoomOpenedAsync(string roomName)
    {
        try
        {
            await _stakes.RoomOpenedAsync(roomName, CancellationToken.None).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // the room plays on; its stakes are taken over once this process has stopped
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _log.MoneyStepFailed(ex, roomName, "challenge room record");
        }
    }

    private void OnRoomEnded(string roomName)
    {
        bool removed;
        lock (_gate)
        {
            removed = _running.RemoveAll(c => c.RoomName == roomName) > 0;
        }
        if (removed)
        {
            _members.Broadcast(GameCommands.RunningRoomListEvent, ChallengeReplies.List(Snapshot(_running)));
        }
    }

    private string? StakeRefusal(string amountText, out decimal stake)
    {
        bool read = decimal.TryParse((amountText ?? "").Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out stake);
        return read && stake == decimal.Round(stake, 2) && stake >= _options.MinStake && stake <= _options.MaxStake
            ? null
            : $"Please enter an amount from ₹{_options.MinStake.ToString(CultureInfo.InvariantCulture)} to ₹{_options.MaxStake.ToString(CultureInfo.InvariantCulture)}, to the paisa.";
    }

    private static string? KindRefusal(int? subType) =>
        subType is null || Kinds.Contains((GameSubType)subType.Value) ? null : "Battles are played as Classic, Timer, Quick or Crush.";

    /// <summary>Why the player may not post one more now, counting posts still being held (call under the lock).</summary>
    private string? PostRefusal(long accountId)
    {
        int inFlight = _posting.Values.Sum();
        if (_waiting.Count(c => c.Creator.Id == accountId) + _posting.GetValueOrDefault(accountId) >= _options.PerPlayer)
        {
            return $"You can have {_options.PerPlayer.ToString(CultureInfo.InvariantCulture)} battles waiting at a time.";
        }
        if (_waiting.Count + inFlight >= _options.InAll)
        {
            return "Too many battles are waiting right now. Please accept one or try again later.";
        }
        if (!_posts.TryGetValue(accountId, out Queue<DateTimeOffset>? posts))
        {
            _posts[accountId] = posts = new Queue<DateTimeOffset>();
        }
        DateTimeOffset minuteAgo = _time.GetUtcNow().AddMinutes(-1);
        while (posts.Count > 0 && posts.Peek() <= minuteAgo)
        {
            posts.Dequeue();
        }
        return posts.Count >= _options.PostsPerMinute ? "Please wait a minute before posting another battle." : null;
    }

    private Game Terms(int id, decimal stake, int subType)
    {
        decimal percent = stake >= _options.LargeStake ? _options.LargeCommissionPercent : _options.CommissionPercent;
        return new Game
        {
            Id = id,
            GameType = GameType.CASH,
            GameName = "Battle",
            GameSubType = subType,
            MinAmount = (float)stake,
            MaxAmount = (float)stake,
            WinAmount = (float)Tables.TableCatalogue.PrizeFor(stake, 2, percent),
            MinPlayer = 2,
            MaxPlayer = 2,
        };
    }

    private static decimal TableFee(Challenge challenge) => Tables.TableCatalogue.Fee(challenge.Terms);

    /// <summary>A hold's id: the challenge, the player and a random part, so no two runs of the server share one.</summary>
    private static string HoldId(int challengeId, long accountId) =>
        string.Create(CultureInfo.InvariantCulture, $"HOLD-BET{challengeId}-{accountId}-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4))}");

    private List<BetChoice> Snapshot(List<Challenge> challenges)
    {
        DateTimeOffset now = _time.GetUtcNow();
        lock (_gate)
        {
            return challenges.Select(c => c.Record(now, _options.WaitSeconds)).ToList();
        }
    }

    public void Dispose()
    {
        _rooms.RoomEnded -= OnRoomEnded;
        _expiry.Dispose();
    }

    /// <summary>One challenge; its mutable parts change under the board's lock.</summary>
    private sealed class Challenge(int id, PlayerAccount creator, IPlayerLink creatorLink, Game terms, string holdId, DateTimeOffset postedAt, DateTimeOffset expiresAt)
    {
        public int Id { get; } = id;

        public PlayerAccount Creator { get; } = creator;

        public Game Terms { get; } = terms;

        public string HoldId { get; } = holdId;

        public DateTimeOffset ExpiresAt { get; } = expiresAt;

        public PlayerAccount? Opponent { get; set; }

        public string? RoomName { get; set; }

        /// <summary>The link the creator posted from.</summary>
        public IPlayerLink CreatorLink { get; } = creatorLink;

        public BetChoice Record(DateTimeOffset now, int waitSeconds) => new()
        {
            CreatedBy = ChallengeReplies.Player(Creator),
            Game = Terms,
            CreatedAt = postedAt.ToString("O", CultureInfo.InvariantCulture),
            RTime = Math.Max(0, (long)(ExpiresAt - now).TotalSeconds),
            MTime = waitSeconds,
            Opponent = Opponent is null ? null : ChallengeReplies.Player(Opponent),
        };
    }
}
