/*
 * Serves the banner lists of two screens and the pictures they name. ListAsync joins the
 * configured banners with the running offers and, where an offer has no picture file yet, draws
 * one with BannerArt and stores it. Picture later serves that file by name. The two meet only
 * through the data folder, so they must agree on BannerFolder and on file names that the FileName
 * pattern accepts.
 */
using System.Globalization;
using System.Text.RegularExpressions;

using Ludo.Data;
using Ludo.Protocol.Web;
using Ludo.WebService.Hosting;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Promotions;

/// <summary>
/// The banners: "ads" for the lobby and "addcash-banner" for the add-cash screen, each the banners of the settings
/// followed by one drawn for every running offer, and their pictures under "upload/homebanner/" and
/// "upload/addcashbanner/", served from the data folder's banner folders by plain file names only.
/// </summary>
public static partial class BannerEndpoints
{
    public const string HomePath = "upload/homebanner/";
    public const string AddCashPath = "upload/addcashbanner/";

    public static IEndpointRouteBuilder MapBanners(this IEndpointRouteBuilder app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var api = app.MapSignedApi();
        // The options come as a snapshot, computed per request, so edited banner settings can show
        // without a restart.
        api.MapGet("ads", (LudoData data, DataFolder folder, IOptionsSnapshot<PromotionOptions> options, CancellationToken cancellationToken) =>
            ListAsync(data, folder, options.Value.HomeBanners, "home", cancellationToken));
        api.MapGet("addcash-banner", (LudoData data, DataFolder folder, IOptionsSnapshot<PromotionOptions> options, CancellationToken cancellationToken) =>
            ListAsync(data, folder, options.Value.AddCashBanners, "addcash", cancellationToken));
        // Pictures are mapped on the app itself, not on the signed API group that carries the
        // lists. The place given here must match the one its list uses, or drawn pictures would
        // not be found.
        app.MapGet(HomePath + "{name}", (string name, DataFolder folder) => Picture(folder, "home", name));
        app.MapGet(AddCashPath + "{name}", (string name, DataFolder folder) => Picture(folder, "addcash", name));
        return app;
    }

    private static async Task<IResult> ListAsync(
        LudoData data, DataFolder folder, IReadOnlyList<BannerSetting> configured, string place, CancellationToken cancellationToken)
    {
        var banners = configured.Select(b => new AdQv { img = b.Image, action = b.Action, data = b.Data }).ToList();
        var running = await data.Offers.RunningAsync(cancellationToken).ConfigureAwait(false);
        foreach (var offer in running)
        {
            // The offer's id makes the name unique and repeatable: offer 42 is "offer-42.png",
            // which the FileName pattern accepts.
            var name = "offer-" + offer.Id.ToString(CultureInfo.InvariantCulture) + ".png";
            var path = Path.Combine(BannerFolder(folder, place), name);
            // Each place keeps its own copy, drawn on the first listing that finds none; an
            // existing file is reused as it is.
            if (!File.Exists(path))
            {
                // Written aside and moved in, so a picture request never reads a half-written file.
                var aside = path + "." + Guid.NewGuid().ToString("N");
                // The random suffix gives two requests drawing the same offer separate files to
                // write.
                await File.WriteAllBytesAsync(aside, BannerArt.Draw(offer), cancellationToken).ConfigureAwait(false);
                // Overwriting lets the slower of two such requests replace the finished picture
                // instead of failing.
                File.Move(aside, path, overwrite: true);
            }

            banners.Add(new AdQv { img = name, action = AdQvAction.MSG, data = offer.Title });
        }

        return Reply.Ok("", banners);
    }

    private static IResult Picture(DataFolder folder, string place, string name)
    {
        // The name comes from the URL and goes into a file path, so it is checked first. The
        // pattern allows no slash and a dot only before the extension: "../a.png" and "a.b.png"
        // are not found, nor is "a.PNG", as case matters in the extension.
        if (!FileName().IsMatch(name))
        {
            return Results.NotFound();
        }

        var path = Path.Combine(BannerFolder(folder, place), name);
        // The pattern admits only png and jpg, so a name that does not end in ".png" is a JPEG.
        return File.Exists(path)
            ? Results.File(path, name.EndsWith(".png", StringComparison.Ordinal) ? "image/png" : "image/jpeg")
            : Results.NotFound();
    }

    /// <summary>
    /// Listing and serving both take the folder from here, "banners/home" or "banners/addcash"
    /// under the data folder; operators' own picture files belong there too.
    /// </summary>
    private static string BannerFolder(DataFolder folder, string place) => folder.Sub(Path.Combine("banners", place));

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}\\.(png|jpg)$", RegexOptions.CultureInvariant)]
    private static partial Regex FileName();
}
