using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Ludo.WebService.Security;

/// <summary>The signed API: every path under "api/v1/" passes the signature check before anything else.</summary>
internal static class SignedApi
{
    public static RouteGroupBuilder MapSignedApi(this IEndpointRouteBuilder app) =>
        app.MapGroup("api/v1").AddEndpointFilter<SignatureFilter>();
}
