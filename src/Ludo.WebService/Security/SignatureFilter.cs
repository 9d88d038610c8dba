using Ludo.Data;
using Ludo.Protocol.Signing;
using Ludo.WebService.Replies;

using Microsoft.AspNetCore.Http;

namespace Ludo.WebService.Security;

/// <summary>
/// Refuses, with HTTP 401 and before anything else runs, a call that is not signed for its method, path, form fields
/// and address parameters, was signed more than the window away from now, or carries a nonce already used. A key that
/// appears twice (in the form and the address, or twice in one of them) is refused, so what was signed is what the
/// handler reads. File parts are not signed, nor the text fields the app sends beside them under the same names.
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

        if (!await data.Nonces.TryUseAsync(nonce, signedAt + RequestSignature.Window, context.HttpContext.RequestAborted).ConfigureAwait(false))
        {
            return Refused(RefusedMessage);
        }

        return await next(context).ConfigureAwait(false);
    }

    private static IResult Refused(string message) => Reply.Refuse(StatusCodes.Status401Unauthorized, message);
}
