using Ludo.WebService.Hosting;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Accounts;

/// <summary>
/// Accounts: registration of a verified number, the signed-in player's profile and picture, the
/// device calls, password resets and sign-out, the uploaded pictures served back and the reset page.
/// </summary>
public static class AccountEndpoints
{
    public static IEndpointRouteBuilder MapAccounts(this IEndpointRouteBuilder app)
    {
        // Bodies beyond the upload cap (with room for the form around the file) are cut off while they
        // arrive, before anything is buffered.
        var uploadCap = app.ServiceProvider.GetRequiredService<IOptions<WebServiceOptions>>().Value.MaxUploadBytes + (64 * 1024);
        var api = app.MapSignedApi();
        api.MapRegistration();
        api.MapProfile(uploadCap);
        api.MapDevice(uploadCap);
        api.MapPasswords();
        app.MapUploadedPictures();
        app.MapResetPage();
        return app;
    }
}
