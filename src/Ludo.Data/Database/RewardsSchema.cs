/*
 * Builds one SQL script that creates the rewards tables and their indexes. It refers to players
 * and indexes ledger_transactions, so both must exist before it runs. Nothing in it says IF NOT
 * EXISTS, so running it twice on the same database fails. The keys hold the once-only rules: a
 * second bonus claim or spin by the same player on the same india_day is refused, whatever the
 * wheel, and so is a repeated cashback source or referral event_key.
 */
namespace Ludo.Data.Database;

/// <summary>
/// The tables of the daily rewards: what each player claimed on which India day, the prize wheel's
/// fixed outcomes, cashbacks waiting for a deposit, the lottery's committed seeds, tickets and winners,
/// and the earnings of referrers. Money is whole paise; a day is the number of India days since 1970-01-01.
/// </summary>
internal static class RewardsSchema
{
    /// <summary>
    /// The id text follows the column name in pending_cashbacks, lottery_winners and
    /// referral_earnings, so it must be the rest of a column definition: "BIGINT PRIMARY KEY" would
    /// give "id BIGINT PRIMARY KEY". Columns without NOT NULL, such as claimed_at, released_at and
    /// drawn_at, can stay empty until that event happens. A player can hold one ticket per lottery
    /// and day, while a lottery can have several winners on a day. Tickets have no foreign key to
    /// lottery_draws, so the database accepts one for a day without a draw row.
    /// </summary>
    public static string Tables(string id) => $"""
        CREATE TABLE daily_bonus_claims (
            player_id BIGINT NOT NULL REFERENCES players(id),
            india_day BIGINT NOT NULL,
            step BIGINT NOT NULL,
            amount BIGINT NOT NULL,
            claimed_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, india_day)
        );
        CREATE TABLE spins (
            code TEXT PRIMARY KEY,
            player_id BIGINT NOT NULL REFERENCES players(id),
            india_day BIGINT NOT NULL,
            wheel TEXT NOT NULL,
            win BIGINT NOT NULL,
            secret TEXT NOT NULL,
            commitment TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            claimed_at BIGINT,
            UNIQUE (player_id, india_day)
        );
        CREATE TABLE pending_cashbacks (
            id {id},
            player_id BIGINT NOT NULL REFERENCES players(id),
            percent_hundredths BIGINT NOT NULL,
            max_amount BIGINT NOT NULL,
            source TEXT NOT NULL UNIQUE,
            created_at BIGINT NOT NULL,
            released_order_id TEXT,
            released_amount BIGINT,
            released_at BIGINT
        );
        CREATE INDEX pending_cashbacks_player ON pending_cashbacks(player_id, released_at);
        CREATE TABLE lottery_draws (
            india_day BIGINT PRIMARY KEY,
            seed TEXT NOT NULL,
            commitment TEXT NOT NULL,
            committed_at BIGINT NOT NULL,
            drawn_at BIGINT
        );
        CREATE TABLE lottery_tickets (
            india_day BIGINT NOT NULL,
            lottery_id BIGINT NOT NULL,
            player_id BIGINT NOT NULL REFERENCES players(id),
            earned_at BIGINT NOT NULL,
            PRIMARY KEY (india_day, lottery_id, player_id)
        );
        CREATE TABLE lottery_winners (
            id {id},
            india_day BIGINT NOT NULL,
            lottery_id BIGINT NOT NULL,
            lottery_name TEXT NOT NULL,
            target_amount BIGINT NOT NULL,
            prize BIGINT NOT NULL,
            player_id BIGINT NOT NULL REFERENCES players(id),
            created_at BIGINT NOT NULL,
            claimed_at BIGINT,
            UNIQUE (india_day, lottery_id, player_id)
        );
        CREATE INDEX lottery_winners_day ON lottery_winners(india_day);
        CREATE TABLE referral_earnings (
            id {id},
            referrer_id BIGINT NOT NULL REFERENCES players(id),
            referred_id BIGINT NOT NULL REFERENCES players(id),
            event_key TEXT NOT NULL UNIQUE,
            amount BIGINT NOT NULL,
            remark TEXT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE INDEX referral_earnings_referrer ON referral_earnings(referrer_id, id);
        CREATE INDEX ledger_transactions_kind_time ON ledger_transactions(kind, created_at);
        """;
}
