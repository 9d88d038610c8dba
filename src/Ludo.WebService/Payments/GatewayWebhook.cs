using Ludo.Data;

using Microsoft.AspNetCore.Http;

namespace Ludo.WebService.Payments;

/// <summary>
/// The gateway's webhook: the raw body (capped) is checked by the gateway's own rules (signature over
/// the raw body, timestamp) before it is read; an event id seen before is refused; an accepted event is
/// applied like the gateway's answer to a status query.
/// </summary>
internal static class GatewayWebhook
{
    /// <summary>The largest event accepted; a gateway's order event is a few hundred bytes.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    public static async Task<IResult> ReceiveAsync(HttpContext context, IPaymentGateway gateway, LudoData data, DepositSettlement settlement)
    {
        var request = context.Request;
        if (request.ContentLength > MaxBodyBytes)
        {
            return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        }

        var body = await ReadCappedAsync(request.Body, context.RequestAborted).ConfigureAwait(false);
        if (body is null)
        {
            return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        }

        var received = gateway.ReadEvent(request.Headers, body);
        if (received.Refusal is not null || received.Status is null)
        {
            return Results.Problem(received.Refusal, statusCode: StatusCodes.Status401Unauthorized);
        }

        var order = received.OrderId.Length is 0 or > 64 ? null : await data.Payments.FindAsync(received.OrderId, context.RequestAborted).ConfigureAwait(false);
        if (order is null)
        {
            return Results.Problem("No such order.", statusCode: StatusCodes.Status404NotFound);
        }

        var applied = await settlement.ApplyAsync(order, received.Status, received.EventId, context.RequestAborted).ConfigureAwait(false);
        return applied is null
            ? Results.Problem("This event was received before.", statusCode: StatusCodes.Status409Conflict)
            : Results.Ok();
    }

    private static async Task<byte[]?> ReadCappedAsync(Stream body, CancellationToken cancellationToken)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await body.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBodyBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }
}
