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
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Accounts;

/// <summary>The signed-in player's profile: "user/profile", "user/profileupdate", "profileimageupdate".</summary>
public static class ProfileEndpoints
{
    /// <summary>Address prefix under which uploaded pictures are served.</summary>
    public const string PicturePath = "upload/image/";

    internal static RouteGroupBuilder MapProfile(this RouteGroupBuilder api, long uploadCap)
    {
        var signedIn = api.MapGroup("").AddEndpointFilter<TokenFilter>();
        signedIn.MapPost("user/profile", Profile);
        signedIn.MapPost("user/profileupdate", Update);
        signedIn.MapPost("profileimageupdate", UploadPicture).DisableAntiforgery().WithMetadata(new RequestSizeLimitAttribute(uploadCap));
        return api;
    }

    /// <summary>Serves uploaded pictures by their stored names, outside the signed API.</summary>
    internal static IEndpointRouteBuilder MapUploadedPictures(this IEndpointRouteBuilder app)
    {
        app.MapGet(PicturePath + "{name}", (string name, UploadStore uploads) =>
            uploads.TryOpen(name) is { } file ? Results.Stream(file.Content, file.ContentType) : Results.NotFound());
        return app;
    }

    private static async Task<IResult> Profile(HttpContext context, LudoData data)
    {
        var player = await data.Players.FindAsync(context.PlayerId(), context.RequestAborted).ConfigureAwait(false);
        if (player is null)
        {
            return Reply.TokenRefused();
        }

        var providers = await data.SocialLogins.OfAsync(player.Id, context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok("", UserRecords.From(player, context.AccessToken(), providers));
    }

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

        if (image.Length > 0 && !IsOwnPicture(request, image) && !ProfileRules.IsBuiltInAvatar(image))
        {
            return Reply.Fail("Please choose a picture from the list or upload one.");
        }

        await data.Players.UpdateProfileAsync(
            context.PlayerId(), NullIfEmpty(fullName), NullIfEmpty(image), NullIfEmpty(gender), context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok("Profile updated.");
    }

    private static async Task<IResult> UploadPicture(
        HttpContext context, LudoData data, UploadStore uploads, IOptionsSnapshot<WebServiceOptions> options)
    {
        var file = context.Request.Form.Files.GetFile("file");
        if (file is null || file.Length == 0)
        {
            return Reply.Fail("Please choose a picture.");
        }

        if (file.Length > options.Value.MaxUploadBytes)
        {
            return Reply.Fail("This picture is too large.");
        }

        var content = new byte[file.Length];
        await using (var stream = file.OpenReadStream())
        {
            await stream.ReadExactlyAsync(content, context.RequestAborted).ConfigureAwait(false);
        }

        var name = await uploads.SavePictureAsync(content, context.RequestAborted).ConfigureAwait(false);
        if (name is null)
        {
            return Reply.Fail("Please upload a PNG or JPEG picture.");
        }

        var address = BaseAddress(context.Request) + PicturePath + name;
        await data.Players.UpdateProfileAsync(context.PlayerId(), null, address, null, context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok("Profile picture updated.", address);
    }

    /// <summary>The service's public base address, ending in "/" (never the Host header of a call from outside).</summary>
    public static string BaseAddress(HttpRequest request) => PublicAddress.Of(request).AbsoluteUri;

    private static bool IsOwnPicture(HttpRequest request, string image) =>
        image.StartsWith(BaseAddress(request) + PicturePath, StringComparison.Ordinal);

    private static string? NullIfEmpty(string value) => value.Length == 0 ? null : value;
}
