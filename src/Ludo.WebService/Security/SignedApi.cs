using Ludo.WebService.Replies;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Ludo.WebService.Security;

/// <summary>
/// The signed API: every path under "api/v1/" and "api/v2/" passes the signature check before anything else, and a
/// money rule that refuses inside a money write answers as a refusal. The refusal is turned into its reply outside the
/// signature check, so the check sees a handler's write fail and still records that request's nonce.
/// </summary>
internal static class SignedApi
{
    public const string V1 = "api/v1";
    public const string V2 = "api/v2";

    public static RouteGroupBuilder MapSignedApi(this IEndpointRouteBuilder app, string version = V1) =>
        app.MapGroup(version).AddEndpointFilter(MoneyRefusalFilter.Api).AddEndpointFilter<SignatureFilter>();
}
