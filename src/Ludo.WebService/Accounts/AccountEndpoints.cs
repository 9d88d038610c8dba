using Ludo.WebService.Security;

using Microsoft.AspNetCore.Routing;

namespace Ludo.WebService.Accounts;

/// <summary>
/// Accounts: registration of a verified number, the signed-in player's profile and picture, the
/// device calls, and the uploaded pictures served back.
/// </summary>
public static class AccountEndpoints
{
    public static IEndpointRouteBuilder MapAccounts(this IEndpointRouteBuilder app)
    {
        var api = app.MapSignedApi();
        api.MapRegistration();
        api.MapProfile();
        api.MapDevice();
        app.MapUploadedPictures();
        return app;
    }
}
