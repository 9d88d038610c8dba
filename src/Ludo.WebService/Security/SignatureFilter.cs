using Ludo.Data;
using Ludo.Data.Nonces;
using Ludo.Protocol.Signing;
using Ludo.WebService.Replies;

using Microsoft.AspNetCore.Http;

namespace Ludo.WebService.Security;

/// <summary>
/// Refuses, with HTTP 401 and before anything else runs, a call that is not signed for its method, path, form fields
/// and address parameters, was signed more than the window away from now, or carries a nonce already used. A key that
/// appears twice (in the form and the address, or twice in one of them) is refused, so what was signed is what the
/// handler reads. File parts are not signed, nor the text fields the app sends beside them under the same names.
/// The nonce is recorded before the handler runs, or in the handler's own write where its call is marked with
/// <see cref="NonceInHandlerWrite"/>.
/// </summary>
internal sealed class SignatureFilter(SignatureSecret secret, LudoData data, TimeProvider clock) : IEndpointFilter
{
    public const string RefusedMessage = "This request could not be verified. Please update the app.";

    /// <summary>Told when the phone's clock is too far from the service's for a signature to be accepted.</summary>
    public const string ClockMessage = "Please set your device's date and time automatically and try again.";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var request = context.HttpContext.Request;
        var fields = new List<KeyValuePair<string, string>>();
        if (request.HasFormContentType)
        {
            IFormCollection form;
            try
            {
                form = await request.ReadFormAsync(context.HttpContext.RequestAborted).ConfigureAwait(false);
            }
            catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
            {
                return Reply.Refuse(StatusCodes.Status400BadRequest, "The request could not be read.");
            }

            var fileFields = form.Files.Select(file => file.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var (key, values) in form.Where(pair => !fileFields.Contains(pair.Key)))
            {
                fields.AddRange(values.Select(value => KeyValuePair.Create(key, value ?? "")));
            }
        }

        var headers = request.Headers;
        var timestamp = RequestSignature.ParseTimestamp(headers[RequestSignature.TimestampHeaderName].ToString());
        var nonce = headers[RequestSignature.NonceHeaderName].ToString();
        if (timestamp is null
            || !RequestSignature.IsWellFormedNonce(nonce)
            || !RequestSignature.TryCombine(fields, RequestSignature.AddressParameters(request.QueryString.Value), out var pairs)
            || !RequestSignature.Matches(
                secret.Value, headers.Authorization.ToString(), request.Method, request.PathBase.Add(request.Path).Value ?? "/", timestamp.Value, nonce, pairs))
        {
            return Refused(RefusedMessage);
        }

        var signedAt = DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(timestamp.Value, 0, DateTimeOffset.MaxValue.ToUnixTimeSeconds() - 1));
        if ((clock.GetUtcNow() - signedAt).Duration() > RequestSignature.Window)
        {
            return Refused(ClockMessage);
        }

        var keepUntil = signedAt + RequestSignature.Window;
        if (context.HttpContext.GetEndpoint()?.Metadata.GetMetadata<NonceInHandlerWrite>() is null)
        {
            return await data.Nonces.TryUseAsync(nonce, keepUntil, context.HttpContext.RequestAborted).ConfigureAwait(false)
                ? await next(context).ConfigureAwait(false)
                : Refused(RefusedMessage);
        }

        return await WithNonceInHandlerWriteAsync(context, next, data.Nonces.Pending(nonce, keepUntil)).ConfigureAwait(false);
    }

    /// <summary>
    /// Runs a handler that records the nonce in its own write. Its nonce ends as used however it ends: recorded by
    /// its committed write, or else alone afterwards (a failed write rolled its record back). A nonce found used at
    /// either point refuses the call, and a handler's reply is only sent once its nonce is recorded.
    /// </summary>
    private static async ValueTask<object?> WithNonceInHandlerWriteAsync(
        EndpointFilterInvocationContext context, EndpointFilterDelegate next, PendingNonce nonce)
    {
        context.HttpContext.Features.Set(nonce);
        object? result;
        try
        {
            result = await next(context).ConfigureAwait(false);
        }
        catch (NonceUsedException)
        {
            return Refused(RefusedMessage);
        }
        catch
        {
            // The request is over, so its nonce is recorded even when the client has gone.
            await nonce.RecordAloneAsync(CancellationToken.None).ConfigureAwait(false);
            throw;
        }

        return nonce.Recorded || await nonce.RecordAloneAsync(CancellationToken.None).ConfigureAwait(false) ? result : Refused(RefusedMessage);
    }

    private static IResult Refused(string message) => Reply.Refuse(StatusCodes.Status401Unauthorized, message);
}
