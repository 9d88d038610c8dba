/*
 * Runs a daily wheel in two calls. SpinAsync returns the day's stored spin or has NewSpin draw
 * one, sending the outcome with a commitment but without the secret. ClaimAsync finds the spin by
 * its code, works out the prize from the stored wheel, pays it and reveals the secret, so the
 * player can recompute the commitment. The stored SpinRecord is the only state the two calls
 * share.
 */
using System.Globalization;
using System.Security.Cryptography;

using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.Data.Rewards;
using Ludo.Protocol.Rewards;
using Ludo.Protocol.Web;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Rewards;

/// <summary>
/// The daily prize wheel. The day's spin is fixed when it is first asked for: the winning segment is drawn
/// from the operating system's generator with the configured weights and published with a commitment to
/// it. The claim reveals the commitment's secret and pays the prize once per code.
/// </summary>
internal static class SpinnerEndpoints
{
    public static async Task<IResult> SpinAsync(HttpContext context, LudoData data, IOptionsMonitor<RewardOptions> options, TimeProvider clock)
    {
        var player = context.PlayerId();
        var now = clock.GetUtcNow();
        var day = IndiaDay.Of(now);
        var spin = await data.Rewards.Spins.ForDayAsync(player, day, context.RequestAborted).ConfigureAwait(false);
        // Only a claimed spin is refused; one still unclaimed is sent again unchanged, so asking
        // twice cannot change the outcome.
        if (spin?.ClaimedAt is not null)
        {
            return Refusal("Today's spin is done. Come back tomorrow!", NextSpinAt(day));
        }

        // The reply is built from the record CreateAsync returns, not from the one passed in, so
        // what the player sees is what the store answered with.
        spin ??= await data.Rewards.Spins.CreateAsync(NewSpin(player, day, options.CurrentValue.WheelSegments, now), context.RequestAborted)
            .ConfigureAwait(false);
        return Reply.Ok("", new SpinnerData
        {
            wheel = WebJson.TryRead<List<Wheel>>(spin.Wheel), win = (int)spin.Win, code = spin.Code, commitment = spin.Commitment,
        });
    }

    public static async Task<IResult> ClaimAsync(HttpContext context, LudoData data, IOptionsMonitor<RewardOptions> options)
    {
        var player = context.PlayerId();
        var code = context.Request.Field("code");
        // Codes made by NewSpin are 32 characters long, so an empty or overlong one is turned away
        // without a lookup.
        var spin = code.Length is > 0 and <= 64 ? await data.Rewards.Spins.FindAsync(code, context.RequestAborted).ConfigureAwait(false) : null;
        // An unknown code and another player's code get the same answer, which does not reveal
        // whether the code exists.
        if (spin is null || spin.PlayerId != player)
        {
            return Reply.Fail("This spin is not yours.");
        }

        // The segment comes from the wheel saved with the spin, so changing the configured wheel
        // does not alter a spin already fixed. Only the cashback limit is read at claim time.
        var segment = WebJson.TryRead<List<Wheel>>(spin.Wheel)?.ElementAtOrDefault((int)spin.Win);
        var prize = PrizeOf(segment, options.CurrentValue.CashbackMax);
        var memo = "Daily spin: " + segment?.type + " " + segment?.value;
        // The result of this call, not an earlier read, decides whether the spin was still open,
        // so a repeated claim ends in the refusal.
        if (!await data.Rewards.Spins.ClaimAsync(spin.Code, player, prize, memo, context.RequestAborted).ConfigureAwait(false))
        {
            return Refusal("This spin was already claimed.", NextSpinAt(spin.Day));
        }

        return Reply.Ok(prize.Kind == SpinPrizeKind.None ? "Better luck next time!" : "Prize added.", new SpinClaim
        {
            code = spin.Code, win = (int)spin.Win, secret = spin.Secret, commitment = spin.Commitment, nextSpinAt = NextSpinAt(spin.Day),
        });
    }

    /// <summary>A spin fixed now: the segments as shown, the winner drawn by weight, a claim code and the commitment.</summary>
    private static SpinRecord NewSpin(long player, long day, IReadOnlyList<WheelSegment> segments, DateTimeOffset now)
    {
        // A negative weight counts as zero, which keeps it from lowering the sum that the draw is
        // taken from.
        var weights = segments.Select(segment => Math.Max(0, segment.Weight)).ToArray();
        // GetInt32 needs a positive bound, so the bound is at least 1 even when the weights add up
        // to zero.
        var draw = RandomNumberGenerator.GetInt32(Math.Max(1, weights.Sum()));
        var win = 0;
        // Walks the segments, taking each weight off the draw until the rest falls inside one.
        // With the default weights 4, 15, 20 and so on, a draw of 25 becomes 21, then 6, which is
        // below 20, so index 2 wins. Stopping at the last index keeps the result within the wheel.
        while (win < weights.Length - 1 && draw >= weights[win])
        {
            draw -= weights[win];
            win++;
        }

        var code = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        var wheel = segments.Select(segment => new Wheel { type = segment.Type, value = segment.Value }).ToList();
        return new SpinRecord(code, player, day, WebJson.Write(wheel), win, secret, DrawCheck.SpinCommitment(code, win, secret),
            now.ToUnixTimeMilliseconds(), null);
    }

    /// <summary>
    /// A missing segment, an unreadable value or a value of zero or less pays nothing, which is how
    /// the "CASH" segments worth "0" become losing ones.
    /// </summary>
    private static SpinPrize PrizeOf(Wheel? segment, decimal cashbackMax)
    {
        if (segment is null || !decimal.TryParse(segment.value, NumberStyles.Number, CultureInfo.InvariantCulture, out var value) || value <= 0)
        {
            return SpinPrize.Nothing;
        }

        // Cash and bonus values are rupees turned into paise, while a cashback value is a
        // percentage kept in hundredths: "50" becomes 5000.
        return segment.type?.ToUpperInvariant() switch
        {
            "CASH" => new(SpinPrizeKind.Cash, Money.ToPaise(value)),
            "BONUS" => new(SpinPrizeKind.Bonus, Money.ToPaise(value)),
            "CASHBACK" => new(SpinPrizeKind.Cashback, CashbackPercentHundredths: (long)(value * 100), CashbackMaxPaise: Money.ToPaise(cashbackMax)),
            _ => SpinPrize.Nothing,
        };
    }

    /// <summary>
    /// Counted from the spin's own day, so claiming a spin after its day has ended can give a time
    /// already past.
    /// </summary>
    private static long NextSpinAt(long day) => IndiaDay.Start(day + 1).ToUnixTimeMilliseconds();

    /// <summary>A refusal that carries when the next spin is due, which the app keeps.</summary>
    private static IResult Refusal(string message, long nextSpinAt) => Reply.Json(new ApiBase<string>
    {
        status = false, message = message, code = StatusCodes.Status400BadRequest, data = nextSpinAt.ToString(CultureInfo.InvariantCulture),
    });
}
