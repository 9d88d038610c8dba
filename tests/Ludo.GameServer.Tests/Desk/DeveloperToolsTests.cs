/*
 * Checks how DeveloperTools filters a requested dice value before it goes further. Each case
 * builds the tools over a Roster stub with a fixed answer to the developer question, then compares
 * the value returned with the one expected. A result of 0 means that no choice gets through.
 */
using Ludo.Data.Notices;
using Ludo.Data.Support;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Sessions;

namespace Ludo.GameServer.Tests.Desk;

/// <summary>Only a developer account's tap chooses the dice; everyone else rolls the server's.</summary>
public sealed class DeveloperToolsTests
{
    /// <summary>
    /// A developer's 3 passes unchanged, while 7 is not a face of the die and becomes 0. For other
    /// accounts even valid faces become 0.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 3)]
    [InlineData(true, 7, 0)]
    [InlineData(true, 0, 0)]
    [InlineData(false, 3, 0)]
    [InlineData(false, 6, 0)]
    public async Task A_dice_choice_reaches_the_room_only_from_a_developer_and_only_as_a_face(bool developer, int requested, int reaching)
    {
        var tools = new DeveloperTools(new Roster(developer));

        Assert.Equal(reaching, await tools.DiceChoiceAsync(new PlayerAccount(1, "9000000001", "Asha", "1", false), requested));
    }

    /// <summary>
    /// Stands in for the player desk and answers only the developer question. Its other members
    /// throw, so a test fails if the dice choice starts to depend on them.
    /// </summary>
    private sealed class Roster(bool developer) : IPlayerDesk
    {
        /// <summary>
        /// The answer ignores the account id, so the account built in the test has no influence on
        /// it.
        /// </summary>
        public Task<bool> IsDeveloperAsync(long accountId, CancellationToken cancellationToken) => Task.FromResult(developer);

        public Task<SupportMessage?> PostSupportAsync(long accountId, string text, int perMinute, CancellationToken cancellationToken) => throw new NotSupportedException();

        public Task<IReadOnlyList<SupportMessage>> FetchSupportAsync(long accountId, CancellationToken cancellationToken) => throw new NotSupportedException();

        public Task<IReadOnlyList<SupportMessage>> UndeliveredSupportSinceAsync(long since, CancellationToken cancellationToken) => throw new NotSupportedException();

        public Task<bool> MarkSupportDeliveredAsync(long messageId, CancellationToken cancellationToken) => throw new NotSupportedException();

        public Task<IReadOnlyList<Notice>> PendingNoticesAsync(long accountId, CancellationToken cancellationToken) => throw new NotSupportedException();

        public Task<IReadOnlyList<Notice>> UndeliveredNoticesSinceAsync(long since, long afterId, CancellationToken cancellationToken) => throw new NotSupportedException();

        public Task<bool> MarkNoticeDeliveredAsync(long noticeId, CancellationToken cancellationToken) => throw new NotSupportedException();

        public Task RecordLocationAsync(long accountId, double latitude, double longitude, double accuracyMetres, CancellationToken cancellationToken) =>
            throw new NotSupportedException();

        public Task<string> ComplianceModeAsync(CancellationToken cancellationToken) => throw new NotSupportedException();
    }
}
