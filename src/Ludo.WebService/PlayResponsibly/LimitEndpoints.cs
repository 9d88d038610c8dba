/*
 * Lets a player read and change their own play limits. A change runs from the typed name and text
 * through KindOf and ValueOf, which turn them into a stored kind and a long, to
 * data.Limits.SetAsync, which decides when it takes effect. Of converts the stored settings back
 * into the reply for both routes. Money is held in paise and breaks as Unix milliseconds, while
 * players type rupees, hours or days.
 */
using System.Globalization;

using Ludo.Data;
using Ludo.Data.Compliance;
using Ludo.Data.Ledger;
using Ludo.Protocol.Web;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Ludo.WebService.PlayResponsibly;

/// <summary>
/// "user/limits": the signed-in player's own limits; "user/limits/set" sets one ("limit" and "value"): a deposit or loss
/// limit in rupees (0 removes it), the session reminder in minutes, a cool-off in hours (24 to 720) or a self-exclusion in
/// days (182 or more, or "permanent"). A stricter limit applies at once, a looser one a day later; the servers enforce them.
/// </summary>
public static class LimitEndpoints
{
    public const string AppliesNow = "Your limit applies now.";
    /// <summary>
    /// The 24 hours are only wording here; the moment a limit starts comes from
    /// data.Limits.SetAsync, so the two must agree.
    /// </summary>
    public const string AppliesLater = "A looser limit applies after 24 hours.";
    public const string RunningBreak = "Your break from paid play is running: it can be made longer, never shorter.";

    public static IEndpointRouteBuilder MapPlayLimits(this IEndpointRouteBuilder app)
    {
        // The token filter sits on the group, so it covers both routes, whose handlers rely on
        // context.PlayerId().
        var signedIn = app.MapSignedApi().MapGroup("user/limits").AddEndpointFilter<TokenFilter>();
        signedIn.MapPost("", Get);
        signedIn.MapPost("set", Set).RequireAddressLimit();
        return app;
    }

    private static async Task<IResult> Get(HttpContext context, LudoData data)
    {
        PlayLimits limits = Of(await data.Limits.ForAsync(context.PlayerId(), context.RequestAborted).ConfigureAwait(false));
        // Of only maps stored settings, so the reason paid play is refused is asked of the policy
        // separately.
        limits.paidPlayRefusal = await data.Policy.StakeRefusalAsync(context.PlayerId(), context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok("", limits);
    }

    private static async Task<IResult> Set(HttpContext context, LudoData data, TimeProvider clock)
    {
        string limit = context.Request.Field("limit");
        string text = context.Request.Field("value");
        // Null stands for an unknown name, unreadable text and a value out of range alike; the
        // messages therefore differ by limit, not by cause, and an unknown name gets the general
        // one.
        if (ValueOf(limit, text, clock.GetUtcNow()) is not long value)
        {
            return Reply.Fail(limit switch
            {
                "coolOff" => "A break lasts from 24 hours to 30 days: give the hours.",
                "selfExclusion" => "A self-exclusion lasts 6 months or more: give the days (182 or more) or 'permanent'.",
                _ => "Please give the limit as a number.",
            });
        }

        // KindOf cannot be null here, since ValueOf has already returned null for a name it does
        // not know.
        DateTimeOffset? from = await data.Limits.SetAsync(context.PlayerId(), KindOf(limit)!, value, context.RequestAborted).ConfigureAwait(false);
        if (from is null)
        {
            return Reply.Fail(RunningBreak);
        }
        // SetAsync returns the moment the limit starts: one at or before the present is in force,
        // a later one is still waiting.
        string message = from <= clock.GetUtcNow() ? AppliesNow : AppliesLater;
        // Read again after the change, so the reply shows what is stored, including a looser value
        // still pending. Unlike Get, it leaves paidPlayRefusal unset.
        return Reply.Ok(message, Of(await data.Limits.ForAsync(context.PlayerId(), context.RequestAborted).ConfigureAwait(false)));
    }

    /// <summary>
    /// Maps the app's names to stored kinds by exact, case-sensitive match. A new limit needs an
    /// entry here, and also in ValueOf if it is not an amount in rupees.
    /// </summary>
    private static string? KindOf(string limit) => limit switch
    {
        "dailyDeposit" => PlayerLimit.DailyDeposit,
        "weeklyDeposit" => PlayerLimit.WeeklyDeposit,
        "monthlyDeposit" => PlayerLimit.MonthlyDeposit,
        "dailyLoss" => PlayerLimit.DailyLoss,
        "sessionMinutes" => PlayerLimit.SessionReminder,
        "coolOff" => PlayerLimit.CoolOffUntil,
        "selfExclusion" => PlayerLimit.ExcludedUntil,
        _ => null,
    };

    /// <summary>The stored value of a typed limit, or null when it is none the limit takes.</summary>
    private static long? ValueOf(string limit, string text, DateTimeOffset now)
    {
        if (KindOf(limit) is not { } kind)
        {
            return null;
        }
        // Tested before the number is parsed, which would reject the word; for other limits
        // "permanent" falls through and is refused.
        if (kind == PlayerLimit.ExcludedUntil && text == "permanent")
        {
            return PlayerLimit.Permanent;
        }
        // Thousands separators are allowed, so "1,500.50" is read as 1500.50. Zero passes because
        // it removes a deposit or loss limit; the breaks refuse it below by their minimum length.
        if (!decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out decimal number) || number < 0 || number > 10_000_000)
        {
            return null;
        }
        // Values that cannot be stored exactly are refused rather than rounded: 500.25 rupees
        // becomes 50025 paise but 500.255 gives null, and 30.5 session minutes gives null. Breaks
        // may be fractional, as 36.5 hours, and are stored as the moment they end, counted from
        // now.
        return kind switch
        {
            PlayerLimit.CoolOffUntil => TimeSpan.FromHours((double)number) is var span && span >= PlayerLimit.MinCoolOff && span <= PlayerLimit.MaxCoolOff
                ? (now + span).ToUnixTimeMilliseconds() : null,
            PlayerLimit.ExcludedUntil => TimeSpan.FromDays((double)number) is var days && days >= PlayerLimit.MinExclusion
                ? (now + days).ToUnixTimeMilliseconds() : null,
            PlayerLimit.SessionReminder => decimal.Truncate(number) == number ? (long)number : null,
            _ => decimal.Round(number, 2) == number ? Money.ToPaise(number) : null,
        };
    }

    private static PlayLimits Of(IReadOnlyList<LimitSetting> limits)
    {
        // A kind the player never set reads as 0, the same as a removed limit.
        long Value(string kind) => limits.FirstOrDefault(l => l.Kind == kind)?.Value ?? 0;
        return new PlayLimits
        {
            dailyDeposit = Money.ToRupees(Value(PlayerLimit.DailyDeposit)),
            weeklyDeposit = Money.ToRupees(Value(PlayerLimit.WeeklyDeposit)),
            monthlyDeposit = Money.ToRupees(Value(PlayerLimit.MonthlyDeposit)),
            dailyLoss = Money.ToRupees(Value(PlayerLimit.DailyLoss)),
            sessionMinutes = (int)Math.Min(int.MaxValue, Value(PlayerLimit.SessionReminder)),
            coolOffUntil = Value(PlayerLimit.CoolOffUntil),
            excludedUntil = Value(PlayerLimit.ExcludedUntil),
            pendingFrom = limits.Where(l => l.PendingFrom is not null).ToDictionary(l => l.Kind, l => l.PendingFrom!.Value),
        };
    }
}
