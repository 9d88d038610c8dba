/*
 * Maps the routes through which a signed-in player reads, checks and submits three kinds of
 * verification record, and the route that serves their pictures. Submissions check the form fields
 * first, receive a picture where the kind has one, and then share SubmitAsync, which stores the
 * record before it asks the verifier. The verify routes run the same field checks as the submit
 * routes but store no record. PAN and bank records are compared by name, whichever of them arrives
 * first.
 */
using Ludo.Data;
using Ludo.Data.Kyc;
using Ludo.WebService.Accounts;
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

namespace Ludo.WebService.Kyc;

/// <summary>
/// Identity verification: the PAN card ("getkycid", "kycid/handler"), the bank account ("getkycbank",
/// "verification/bank", "kycbank/handler") and the UPI address ("getkycupi", "verification/upi",
/// "kycupi/handler"). The service checks every format itself and decides the state through the
/// verifier; the "status" and "remark" the app sends with a save are not trusted and not read.
/// </summary>
public static class KycEndpoints
{
    /// <summary>Address prefix under which verification pictures are served, each under a token of <see cref="KycPictureLinks"/>.</summary>
    public const string PicturePath = "upload/kyc/";

    /// <summary>
    /// Limits the PAN name, the bank name and the account holder's name alike: 100 characters pass,
    /// 101 are refused. It must stay a constant, because ReadBankAsync uses it inside patterns.
    /// </summary>
    private const int MaxNameLength = 100;

    public static IEndpointRouteBuilder MapKyc(this IEndpointRouteBuilder app)
    {
        ArgumentNullException.ThrowIfNull(app);
        // Bounds the whole request body, so 64 KiB (65,536 bytes) is added to the picture's own
        // limit for the text fields and the multipart framing. The option is read once, while the
        // routes are mapped.
        var cap = app.ServiceProvider.GetRequiredService<IOptions<WebServiceOptions>>().Value.MaxKycPictureBytes + (64 * 1024);
        // The handlers below take the player from context.PlayerId(), so a route that reads or
        // stores a player's record belongs on this group and not directly on app.
        var signedIn = app.MapSignedApi().AddEndpointFilter<TokenFilter>();

        // Saves store pictures and queue work for reviewers: the per-address limit of sensitive calls applies.
        var saves = signedIn.MapGroup("").RequireAddressLimit();
        signedIn.MapPost("getkycid", GetPan);
        saves.MapPost("kycid/handler", SubmitPan).DisableAntiforgery().WithMetadata(new RequestSizeLimitAttribute(cap));
        signedIn.MapPost("getkycbank", GetBank);
        signedIn.MapPost("verification/bank", VerifyBank);
        saves.MapPost("kycbank/handler", SubmitBank).DisableAntiforgery().WithMetadata(new RequestSizeLimitAttribute(cap));
        signedIn.MapPost("getkycupi", GetUpi);
        signedIn.MapPost("verification/upi", VerifyUpi);
        saves.MapPost("kycupi/handler", SubmitUpi);
        // Mapped on app, outside the token filter, so the address itself must carry the right to
        // open the picture. PictureName turns an ended or altered token into null before OpenAsync
        // is called.
        app.MapGet(PicturePath + "{token}", (string token, KycPictureLinks links, PictureStore pictures, CancellationToken cancellationToken) =>
            pictures.OpenAsync(PicturePurpose.PanCard, links.PictureName(token), cancellationToken));
        return app;
    }

    private static async Task<IResult> GetPan(HttpContext context, LudoData data, KycPictureLinks links)
    {
        var record = await data.Kyc.FindAsync(context.PlayerId(), KycKind.Pan, context.RequestAborted).ConfigureAwait(false);
        var baseAddress = ProfileEndpoints.BaseAddress(context.Request);
        // A player without a record gets a successful reply with an empty list, not a failure; the
        // bank and UPI reads answer the same way.
        return Reply.Ok("", record is null ? [] : new[] { KycReplies.Pan(record, baseAddress, links) });
    }

    private static async Task<IResult> GetBank(HttpContext context, LudoData data, KycPictureLinks links)
    {
        var record = await data.Kyc.FindAsync(context.PlayerId(), KycKind.Bank, context.RequestAborted).ConfigureAwait(false);
        var baseAddress = ProfileEndpoints.BaseAddress(context.Request);
        return Reply.Ok("", record is null ? [] : new[] { KycReplies.Bank(record, baseAddress, links) });
    }

    private static async Task<IResult> GetUpi(HttpContext context, LudoData data)
    {
        var record = await data.Kyc.FindAsync(context.PlayerId(), KycKind.Upi, context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok("", record is null ? [] : new[] { KycReplies.Upi(record) });
    }

    /// <summary>
    /// The order of checks matters: form fields first, then the stored records, then the upload. A
    /// refusal before ReceiveAsync leaves no new picture behind to discard.
    /// </summary>
    private static async Task<IResult> SubmitPan(
        HttpContext context, LudoData data, IKycVerifier verifier, PictureStore pictures, TimeProvider clock)
    {
        var request = context.Request;
        var player = context.PlayerId();
        var name = request.Field("nameOnId");
        // IsPan accepts capitals only, so "abcpe1234f" becomes "ABCPE1234F" here, and that form is
        // also the one stored.
        var number = request.Field("number").ToUpperInvariant();
        var dob = request.Field("dobOnId");
        if (name.Length == 0)
        {
            return Reply.Fail("Please Enter name from Pan Card!");
        }

        if (name.Length > MaxNameLength)
        {
            return Reply.Fail("Please enter the name as it stands on the PAN card.");
        }

        if (number.Length == 0)
        {
            return Reply.Fail("Please Enter Pan Card Number!");
        }

        if (!KycFormats.IsPan(number))
        {
            return Reply.Fail("Please enter a valid PAN card number of a person, like ABCPE1234F.");
        }

        // The age check that follows unwraps the parsed date without a null test, so it relies on
        // this one to refuse text such as "31/02/2000" first.
        if (!KycFormats.IsDateOfBirth(dob))
        {
            return Reply.Fail("Please enter the date of birth as on the PAN card.");
        }

        // The PAN card's date of birth is checked again: only adults withdraw winnings.
        if (!Protocol.Web.AgeRule.IsAdult(Protocol.Web.AgeRule.Parse(dob)!.Value, clock.GetUtcNow()))
        {
            return Reply.Fail(Protocol.Web.AgeRule.UnderAge);
        }

        // Read only to learn whether an earlier PAN picture exists, which lets a player submit
        // again without a new upload.
        var stored = await data.Kyc.FindAsync(player, KycKind.Pan, context.RequestAborted).ConfigureAwait(false);
        var bank = await data.Kyc.FindAsync(player, KycKind.Bank, context.RequestAborted).ConfigureAwait(false);
        // Applies only once a bank record exists, whatever its status; ReadBankAsync makes the
        // same comparison from the other side. "R Kumar" matches "Kumar Rahul", because KUMAR
        // pairs off and R begins RAHUL, while "Rahul" alone fails on the word count.
        if (bank is not null && !KycFormats.SameName(name, bank.Name))
        {
            return Reply.Fail("The name on your PAN card does not match the name on your bank account.");
        }

        var picture = await pictures.ReceiveAsync(context, player, PicturePurpose.PanCard).ConfigureAwait(false);
        if (picture.Problem is not null)
        {
            return Reply.Fail(picture.Problem);
        }

        // With no record at all, stored?.Image is null and counts as no picture, so a first
        // submission must bring one.
        if (picture.IsAbsent && string.IsNullOrEmpty(stored?.Image))
        {
            return Reply.Fail("Please select Pan Card Image!");
        }

        // Without a new upload, Image is an empty string even if an older picture satisfied the
        // check above. The nullable picture.Name travels separately, so SubmitAsync can tell that
        // there is nothing new to keep.
        var details = new KycRecord { PlayerId = player, Kind = KycKind.Pan, Number = number, Name = name, Dob = dob, Image = picture.Name ?? "" };
        return await SubmitAsync(data, verifier, pictures, details, picture.Name, "PAN card", context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>
    /// Shares ReadBankAsync with SubmitBank, so both apply the same field and name rules; a rule
    /// added there reaches both routes.
    /// </summary>
    private static async Task<IResult> VerifyBank(HttpContext context, LudoData data)
    {
        var (details, problem) = await ReadBankAsync(context, data).ConfigureAwait(false);
        if (details is null)
        {
            return Reply.Fail(problem!);
        }

        // With no stored record the status compares as null, which is not Approved, so a
        // first-time player gets the valid reply, as does one whose record is in any other state.
        var stored = await data.Kyc.FindAsync(details.PlayerId, KycKind.Bank, context.RequestAborted).ConfigureAwait(false);
        return stored?.Status == KycStatus.Approved
            ? Reply.Fail("Your bank account is already verified.")
            : Reply.Ok("Your bank account details are valid. Please save them.");
    }

    private static async Task<IResult> SubmitBank(
        HttpContext context, LudoData data, IKycVerifier verifier, PictureStore pictures)
    {
        var (details, problem) = await ReadBankAsync(context, data).ConfigureAwait(false);
        if (details is null)
        {
            return Reply.Fail(problem!);
        }

        // Unlike the PAN card, the passbook picture is optional: only a Problem stops the save,
        // and an absent picture goes on as an empty Image.
        var picture = await pictures.ReceiveAsync(context, details.PlayerId, PicturePurpose.Passbook).ConfigureAwait(false);
        if (picture.Problem is not null)
        {
            return Reply.Fail(picture.Problem);
        }

        return await SubmitAsync(data, verifier, pictures, details with { Image = picture.Name ?? "" }, picture.Name, "bank account", context.RequestAborted)
            .ConfigureAwait(false);
    }

    private static async Task<IResult> VerifyUpi(HttpContext context, LudoData data)
    {
        var (details, problem) = ReadUpi(context);
        if (details is null)
        {
            return Reply.Fail(problem!);
        }

        var stored = await data.Kyc.FindAsync(details.PlayerId, KycKind.Upi, context.RequestAborted).ConfigureAwait(false);
        return stored?.Status == KycStatus.Approved
            ? Reply.Fail("Your UPI address is already verified.")
            : Reply.Ok("Your UPI address is valid. Please save it.");
    }

    /// <summary>
    /// UPI records carry no picture, so null is passed as the new picture and no upload is
    /// received.
    /// </summary>
    private static async Task<IResult> SubmitUpi(HttpContext context, LudoData data, IKycVerifier verifier, PictureStore pictures)
    {
        var (details, problem) = ReadUpi(context);
        return details is null
            ? Reply.Fail(problem!)
            : await SubmitAsync(data, verifier, pictures, details, null, "UPI address", context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>Stores the record for review and lets the verifier decide; a picture that was not kept is removed again.</summary>
    private static async Task<IResult> SubmitAsync(
        LudoData data, IKycVerifier verifier, PictureStore pictures, KycRecord details, string? newPicture, string what,
        CancellationToken cancellationToken)
    {
        // A UPI record also falls into the Passbook branch, but its newPicture is null, so nothing
        // is kept under that purpose.
        var purpose = details.Kind == KycKind.Pan ? PicturePurpose.PanCard : PicturePurpose.Passbook;
        KycSubmitted submitted;
        try
        {
            // Whether the record may still change is decided by this call, not by an earlier read:
            // the store throws for a transition it does not allow, and the player is told the item
            // is already verified.
            submitted = await data.Kyc.SubmitAsync(details, cancellationToken).ConfigureAwait(false);
        }
        catch (InvalidKycTransitionException)
        {
            // The upload was received before the record was refused, so it has to be given up here
            // or it would stay without a record that names it.
            await pictures.DiscardAsync(purpose, newPicture, cancellationToken).ConfigureAwait(false);
            return Reply.Fail($"Your {what} is already verified.");
        }

        // A taken number arrives as an outcome and not as an exception, so it needs its own
        // discard of the new picture.
        if (submitted.Outcome == KycSubmitOutcome.NumberTaken)
        {
            await pictures.DiscardAsync(purpose, newPicture, cancellationToken).ConfigureAwait(false);
            return Reply.Fail("This PAN card is registered to another account.");
        }

        // Keeping waits until the store has accepted the record, because both refusals above must
        // still be able to discard the picture.
        if (newPicture is not null)
        {
            await pictures.KeepAsync(details.PlayerId, purpose, newPicture, cancellationToken).ConfigureAwait(false);
        }

        // The record is already stored at this point, so a verifier that throws or is cancelled
        // leaves a submission without a verdict and does not lose it.
        var verdict = await verifier.VerifyAsync(submitted.Record!, cancellationToken).ConfigureAwait(false);
        if (verdict.Approve)
        {
            await data.Kyc.ReviewAsync(submitted.Record!.Id, approve: true, verdict.Remark, cancellationToken).ConfigureAwait(false);
            return Reply.Ok($"Your {what} is verified.");
        }

        // Without approval nothing more is written: the record stays as the store left it, and the
        // verdict's remark is not passed on.
        return Reply.Ok($"Your {what} is submitted for verification. We will let you know once it is checked.");
    }

    /// <summary>
    /// Exactly one half of the returned pair is set, which is why callers test Details for null and
    /// then use Problem with a null-forgiving mark.
    /// </summary>
    private static async Task<(KycRecord? Details, string? Problem)> ReadBankAsync(HttpContext context, LudoData data)
    {
        var request = context.Request;
        var bankName = request.Field("bankName");
        var holder = request.Field("acHolderName");
        var account = request.Field("accountNumber");
        // IsIfsc accepts capitals only, so "sbin0001234" is raised to "SBIN0001234" before the
        // test and is stored that way.
        var ifsc = request.Field("ifsc").ToUpperInvariant();
        // Arms are tried from top to bottom, so the player hears of the first problem in form
        // order. Each emptiness arm stands before the format arm of its field, or an empty field
        // would get the format message. An eight-digit account number with an empty IFSC code
        // reports the account number.
        string? problem = (bankName, holder, account, ifsc) switch
        {
            ({ Length: 0 }, _, _, _) => "Please Enter Bank name!",
            ({ Length: > MaxNameLength }, _, _, _) => "Please choose your bank from the list.",
            (_, { Length: 0 }, _, _) => "Please Enter account holder name!",
            (_, { Length: > MaxNameLength }, _, _) => "Please enter the account holder's name as the bank has it.",
            (_, _, { Length: 0 }, _) => "Please Enter bank account no!",
            _ when !KycFormats.IsAccountNumber(account) => "Please enter a bank account number of 9 to 18 digits.",
            (_, _, _, { Length: 0 }) => "Please Enter IFSC code!",
            _ when !KycFormats.IsIfsc(ifsc) => "Please enter a valid IFSC code, like SBIN0001234.",
            _ => null,
        };
        if (problem is not null)
        {
            return (null, problem);
        }

        var player = context.PlayerId();
        var pan = await data.Kyc.FindAsync(player, KycKind.Pan, context.RequestAborted).ConfigureAwait(false);
        // Skipped while the player has no PAN record; SubmitPan then makes the comparison when the
        // card arrives.
        if (pan is not null && !KycFormats.SameName(pan.Name, holder))
        {
            return (null, "The account holder's name does not match the name on your PAN card.");
        }

        // Image is left unset here because the verify route has no picture; SubmitBank adds it on
        // a copy.
        return (new KycRecord { PlayerId = player, Kind = KycKind.Bank, Number = account, Name = holder, BankName = bankName, Ifsc = ifsc }, null);
    }

    private static (KycRecord? Details, string? Problem) ReadUpi(HttpContext context)
    {
        // IsUpi accepts lower case only, so "Name@Bank" is tested and stored as "name@bank".
        var upi = context.Request.Field("upi").ToLowerInvariant();
        if (upi.Length == 0)
        {
            return (null, "Please Enter Upi!");
        }

        return KycFormats.IsUpi(upi)
            ? (new KycRecord { PlayerId = context.PlayerId(), Kind = KycKind.Upi, Number = upi }, null)
            : (null, "Please enter a valid UPI address, like name@bank.");
    }
}
