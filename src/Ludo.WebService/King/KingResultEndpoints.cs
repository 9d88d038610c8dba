using System.Globalization;

using Ludo.Data;
using Ludo.Data.King;
using Ludo.WebService.Hosting;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;
using Ludo.WebService.Uploads;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.King;

/// <summary>
/// "king/resultupdate": a player reports the result of a King table ("Result" Win, Loss or Cancel) for the side
/// "id" of the table "ctid", with a proof picture ("imageFile"), once. A win needs the picture, a cancel may have
/// one, a loss keeps none. The picture passes the shared upload rules (size, decoding, the day's quotas) and is kept
/// with the table. Whether the player may report for that side is the store's check, never the app's word.
/// </summary>
public static class KingResultEndpoints
{
    public const string ResultPath = "king/resultupdate";

    public static IEndpointRouteBuilder MapKing(this IEndpointRouteBuilder app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var cap = PicturePurpose.KingProof.MaxBytes(app.ServiceProvider.GetRequiredService<IOptions<WebServiceOptions>>().Value) + (64 * 1024);
        app.MapGroup("king").AddEndpointFilter<SignatureFilter>().AddEndpointFilter<TokenFilter>()
            .MapPost("resultupdate", Report).DisableAntiforgery().RequireAddressLimit()
            .WithMetadata(new RequestSizeLimitAttribute(cap));
        return app;
    }

    private static async Task<IResult> Report(HttpContext context, LudoData data, KingRules rules, PictureStore pictures)
    {
        var request = context.Request;
        KingReport? report = request.Field("Result") switch
        {
            "Win" => KingReport.Won,
            "Loss" => KingReport.Loss,
            "Cancel" => KingReport.Cancel,
            _ => null,
        };
        if (report is not { } result)
        {
            return Reply.Fail("Please Select Result type");
        }

        if (!long.TryParse(request.Field("ctid"), NumberStyles.None, CultureInfo.InvariantCulture, out var tableId)
            || !long.TryParse(request.Field("id"), NumberStyles.None, CultureInfo.InvariantCulture, out var sideId))
        {
            return Reply.Fail(Refusal(KingRefusal.NoSuchTable));
        }

        var files = request.Form.Files;
        if (files.GetFile("videoFile") is { Length: > 0 })
        {
            return Reply.Fail("Please send a screenshot of the result as a PNG or JPEG picture; videos are not taken as proof.");
        }

        var proof = result == KingReport.Loss
            ? new ReceivedPicture(null, null)
            : await pictures.ReceiveAsync(context, context.PlayerId(), PicturePurpose.KingProof, "imageFile").ConfigureAwait(false);
        if (proof.Problem is not null)
        {
            return Reply.Fail(proof.Problem);
        }

        var outcome = await data.King.ReportAsync(tableId, context.PlayerId(), sideId, result, proof.Name ?? "", rules, context.RequestAborted)
            .ConfigureAwait(false);
        if (!outcome.Ok)
        {
            await pictures.DiscardAsync(PicturePurpose.KingProof, proof.Name, context.RequestAborted).ConfigureAwait(false);
            return Reply.Fail(Refusal(outcome.Refusal));
        }

        return Reply.Ok("Update SuccessFully");
    }

    private static string Refusal(KingRefusal refusal) => refusal switch
    {
        KingRefusal.ProofNeeded => "Please Select Image or Video",
        KingRefusal.NotYours => "You can only report the result of your own side of a table.",
        KingRefusal.AlreadyReported => "You have already reported the result of this table.",
        KingRefusal.WrongState => "This table is not waiting for a result.",
        _ => "This table is no longer available.",
    };
}
