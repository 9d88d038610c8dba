/*
 * Lets the payout provider report a transfer's status by POST instead of waiting to be asked. The
 * provider turns the request into a report, and PayoutDispatcher.ApplyAsync, which polling also
 * uses, applies it, so both ways change a withdrawal by the same rules.
 */
using Ludo.Data;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Ludo.WebService.Payouts;

/// <summary>"payouts/callback": the payout provider's status callbacks, accepted only when the provider's signature proves them.</summary>
public static class PayoutEndpoints
{
    public const string CallbackPath = "payouts/callback";

    public static IEndpointRouteBuilder MapPayouts(this IEndpointRouteBuilder app)
    {
        app.MapPost(CallbackPath, Callback).DisableAntiforgery();
        return app;
    }

    private static async Task<IResult> Callback(HttpContext context, LudoData data, IPayoutProvider provider, ILogger<PayoutDispatcher> logger)
    {
        var report = await provider.ReadCallbackAsync(context.Request, context.RequestAborted).ConfigureAwait(false);
        // LocalPayoutProvider returns null for every request, so with it each callback is answered
        // 401.
        if (report is null)
        {
            return Results.Unauthorized();
        }

        var withdrawal = await PayoutDispatcher.ApplyAsync(data, report, logger, context.RequestAborted).ConfigureAwait(false);
        // A report that contradicts a final state still answers 200, because ApplyAsync then
        // returns the withdrawal as it stands.
        return withdrawal is null ? Results.NotFound() : Results.Ok();
    }
}
