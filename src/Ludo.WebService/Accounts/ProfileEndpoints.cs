/*
 * Lets a signed-in player read and change the stored profile, and hands uploaded pictures back by
 * name. The profile routes share a group whose TokenFilter runs first, so their handlers take the
 * player from the context and not from a form field. BaseAddress and PicturePath together form the
 * address saved for an upload; the serving route and the IsOwnPicture check rely on the same
 * prefix, so these must change together.
 */
using Ludo.Data;
using Ludo.Data.Accounts;
using Ludo.WebService.Hosting;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;
using Ludo.WebService.Uploads;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Routing;

namespace Ludo.WebService.Accounts;

/// <summary>The signed-in player's profile: "user/profile", "user/profileupdate", "profileimageupdate".</summary>
public static class ProfileEndpoints
{
    /// <summary>Address prefix under which uploaded pictures are served.</summary>
    public const string PicturePath = "upload/image/";

    internal static RouteGroupBuilder MapProfile(this RouteGroupBuilder api, long uploadCap)
    {
        // The empty prefix leaves the paths as written; the group exists only to put the token
        // check before each handler.
        var signedIn = api.MapGroup("").AddEndpointFilter<TokenFilter>();
        signedIn.MapPost("user/profile", Profile);
        signedIn.MapPost("user/profileupdate", Update);
        signedIn.MapPost("profileimageupdate", UploadPicture).DisableAntiforgery().WithMetadata(new RequestSizeLimitAttribute(uploadCap));
        return api;
    }

    /// <summary>Serves uploaded pictures by their stored names, outside the signed API.</summary>
    internal static IEndpointRouteBuilder MapUploadedPictures(this IEndpointRouteBuilder app)
    {
        app.MapGet(PicturePath + "{name}", (string name, PictureStore pictures, CancellationToken cancellationToken) =>
            pictures.OpenAsync(PicturePurpose.Profile, name, cancellationToken));
        return app;
    }

    private static async Task<IResult> Profile(HttpContext context, LudoData data)
    {
        var player = await data.Players.FindAsync(context.PlayerId(), context.RequestAborted).ConfigureAwait(false);
        // A token can pass the filter while its account is not found; the app then gets the same
        // answer as for a refused token.
        if (player is null)
        {
            return Reply.TokenRefused();
        }

        var providers = await data.SocialLogins.OfAsync(player.Id, context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok("", UserRecords.From(player, context.AccessToken(), providers));
    }

    /// <summary>
    /// Empty fields go on as null, just as UploadPicture passes null for the name and gender it
    /// does not set.
    /// </summary>
    private static async Task<IResult> Update(HttpContext context, LudoData data)
    {
        var request = context.Request;
        string? fullName = request.Field("fullName");
        string? image = request.Field("image");
        string? gender = request.Field("gender");
        if (fullName.Length > ProfileRules.MaxNameLength)
        {
            return Reply.Fail("Please enter a shorter name.");
        }

        // A picture must be an address under this service's upload prefix or a built-in avatar, so
        // a profile cannot point at some other site. An empty image skips the check.
        if (image.Length > 0 && !IsOwnPicture(request, image) && !ProfileRules.IsBuiltInAvatar(image))
        {
            return Reply.Fail("Please choose a picture from the list or upload one.");
        }

        await data.Players.UpdateProfileAsync(
            context.PlayerId(), NullIfEmpty(fullName), NullIfEmpty(image), NullIfEmpty(gender), context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok("Profile updated.");
    }

    private static async Task<IResult> UploadPicture(HttpContext context, LudoData data, PictureStore pictures)
    {
        var player = context.PlayerId();
        var received = await pictures.ReceiveAsync(context, player, PicturePurpose.Profile).ConfigureAwait(false);
        // A null Name means there is no picture to save; Problem gives the reason, and the general
        // prompt covers an upload that has none.
        if (received.Name is null)
        {
            return Reply.Fail(received.Problem ?? "Please choose a picture.");
        }

        var address = BaseAddress(context.Request) + PicturePath + received.Name;
        await data.Players.UpdateProfileAsync(player, null, address, null, context.RequestAborted).ConfigureAwait(false);
        // Runs only once the profile holds the new address; if that update throws, this step is
        // not reached.
        await pictures.KeepAsync(player, PicturePurpose.Profile, received.Name, context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok("Profile picture updated.", address);
    }

    /// <summary>The service's public base address, ending in "/" (never the Host header of a call from outside).</summary>
    public static string BaseAddress(HttpRequest request) => PublicAddress.Of(request).AbsoluteUri;

    /// <summary>
    /// The comparison is case-sensitive and includes the base address, so a picture address built
    /// under a different public address does not count as the service's own.
    /// </summary>
    private static bool IsOwnPicture(HttpRequest request, string image) =>
        image.StartsWith(BaseAddress(request) + PicturePath, StringComparison.Ordinal);

    private static string? NullIfEmpty(string value) => value.Length == 0 ? null : value;
}
