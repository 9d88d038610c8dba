using Ludo.Protocol.Signing;
using Ludo.WebService.Replies;

using Microsoft.AspNetCore.Http;

namespace Ludo.WebService.Security;

/// <summary>
/// Refuses, with HTTP 401 and before anything else runs, a call whose "Authorization" header is not the
/// signature of its form fields and address parameters. File parts are not signed, nor the text fields
/// the app sends beside them under the same names.
/// </summary>
internal sealed class SignatureFilter(SignatureSecret secret) : IEndpointFilter
{
    public const string RefusedMessage = "This request could not be verified. Please update the app.";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var request = context.HttpContext.Request;
        IEnumerable<KeyValuePair<string, string>> fields = [];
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
            fields = form.Where(pair => !fileFields.Contains(pair.Key)).Select(pair => KeyValuePair.Create(pair.Key, pair.Value.ToString()));
        }

        var address = RequestSignature.AddressParameters(request.QueryString.Value);
        if (!RequestSignature.Matches(secret.Value, request.Headers.Authorization.ToString(), fields, address))
        {
            return Reply.Refuse(StatusCodes.Status401Unauthorized, RefusedMessage);
        }

        return await next(context).ConfigureAwait(false);
    }
}
