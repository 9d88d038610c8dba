/*
 * Covers identity and payout details from the app's form to the stored record: PAN card, bank
 * account and UPI address. Tests register a player, post a form with that player's token and read
 * the record back through the matching "get" address, so they see what the app would see. Reviews
 * go straight to Data.Kyc, which plays the operator's part. The abstract class holds the tests and
 * its subclasses choose the database; a separate class runs with the automatic verifier.
 */
using Ludo.Protocol.Web;
using Ludo.TestSupport;
using Ludo.WebService.Kyc;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Kyc;

/// <summary>
/// Being abstract, it does not run by itself; each subclass inherits the tests and runs them on its
/// own database.
/// </summary>
public abstract class KycTests : ServiceUnderTest
{
    /// <summary>
    /// The defaults form an acceptable card, so a test overrides only the field it is about. The
    /// picture is not part of the form and is passed separately.
    /// </summary>
    private static Dictionary<string, string> PanForm(string token, string number = "ABCPE1234F", string name = "Asha Rao", string dob = "01/01/2000") => new()
    {
        ["token"] = token, ["idCard.id"] = "1", ["nameOnId"] = name, ["number"] = number, ["dobOnId"] = dob,
    };

    /// <summary>
    /// The holder matches the name in PanForm apart from case, and the IFSC code is in lower case,
    /// so a test can see that the service stores it in upper case.
    /// </summary>
    private static Dictionary<string, string> BankForm(string token, string holder = "ASHA RAO", string account = "123456789012") => new()
    {
        ["token"] = token, ["bankName"] = "HDFC Bank", ["acHolderName"] = holder, ["accountNumber"] = account, ["ifsc"] = "hdfc0001234",
        // The app sends these with every save; the service decides the state itself.
        ["status"] = "Approved", ["remark"] = "Verified",
    };

    /// <summary>
    /// Also asserts that the player has exactly one PAN record, so a second upload that added a
    /// record instead of replacing it would fail here.
    /// </summary>
    private async Task<IdCardDetail> PanAsync(string token) =>
        Assert.Single((await PostAsync("getkycid", Token(token))).Reply.DataAs<List<IdCardDetail>>()!);

    [Fact]
    public async Task A_pan_card_waits_for_review_keeps_one_picture_and_locks_once_approved()
    {
        var token = await RegisterAsync("9876543210");
        Assert.Empty((await PostAsync("getkycid", Token(token))).Reply.DataAs<List<IdCardDetail>>()!);

        // The number is sent in lower case and must be read back as ABCPE1234F.
        var first = await PostMultipartAsync("kycid/handler", PanForm(token, "abcpe1234f"), Pictures.Encoded(400, 250));
        // A card still waiting for review may be sent again. The new upload takes the place of the
        // old one, so one record and one picture remain.
        var again = await PostMultipartAsync("kycid/handler", PanForm(token), Pictures.Encoded(500, 300, SkiaSharp.SKEncodedImageFormat.Jpeg));

        Assert.True(first.status, first.message);
        Assert.Equal(200, first.code);
        Assert.True(again.status, again.message);
        var pan = await PanAsync(token);
        Assert.Equal((VerificationStatus.Pending, "ABCPE1234F", "Asha Rao"), (pan.status, pan.number, pan.nameOnId));
        var picture = Assert.Single(await StoredPicturesAsync("kyc"));
        Assert.Contains("/" + KycEndpoints.PicturePath, pan.image, StringComparison.Ordinal);
        // The link must not reveal the name under which the picture is stored.
        Assert.DoesNotContain(picture, pan.image, StringComparison.Ordinal);
        // Path and query are both kept: the link is only good as a whole, and the test client adds
        // the host itself.
        var address = new Uri(pan.image!).PathAndQuery;
        using (var served = await Http.GetAsync(address))
        {
            Assert.Equal("image/jpeg", served.Content.Headers.ContentType!.MediaType);
        }

        // The stored name itself opens nothing, and the address ends with its time.
        using (var byName = await Http.GetAsync("/" + KycEndpoints.PicturePath + picture))
        {
            Assert.Equal(System.Net.HttpStatusCode.NotFound, byName.StatusCode);
        }

        // Advances by exactly the lifetime, so the link must already be dead at its last moment
        // and not just after it.
        Clock.Advance(KycPictureLinks.Lifetime);
        using (var ended = await Http.GetAsync(address))
        {
            Assert.Equal(System.Net.HttpStatusCode.NotFound, ended.StatusCode);
        }

        // Only the link ends, not the picture: asking for the record again gives a new address
        // that works.
        using (var fresh = await Http.GetAsync(new Uri((await PanAsync(token)).image!).PathAndQuery))
        {
            Assert.Equal("image/jpeg", fresh.Content.Headers.ContentType!.MediaType);
        }

        await Data.Kyc.ReviewAsync(pan.id, approve: true, "Checked");
        // Sends another number and no picture. The answer names the approved card and not the
        // missing picture, so the lock is checked first.
        var locked = await PostMultipartAsync("kycid/handler", PanForm(token, "ABCPE9999F"), null);

        Assert.False(locked.status);
        Assert.Equal("Your PAN card is already verified.", locked.message);
        var approved = await PanAsync(token);
        // The refused upload changed nothing: number, state and the reviewer's remark are as they
        // were.
        Assert.Equal((VerificationStatus.Approved, "ABCPE1234F", "Checked"), (approved.status, approved.number, approved.remark));
    }

    /// <summary>
    /// Each case spoils one field and leaves the others good, so the message must name that field.
    /// </summary>
    [Theory]
    [InlineData("", "ABCPE1234F", "Please Enter name from Pan Card!")]
    [InlineData("Asha Rao", "", "Please Enter Pan Card Number!")]
    [InlineData("Asha Rao", "ABCCE1234F", "Please enter a valid PAN card number of a person, like ABCPE1234F.")]
    // The date of birth is checked again on the PAN card: on 1 December 2026 someone born on 2 December 2008 is 17.
    [InlineData("Asha Rao", "ABCPE1234F", AgeRule.UnderAge, "02/12/2008")]
    [InlineData("Asha Rao", "ABCPE1234F", "Please enter the date of birth as on the PAN card.", "0-/08/1995")]
    public async Task A_pan_card_with_a_missing_or_wrong_field_is_refused(string name, string number, string message, string dob = "01/01/2000")
    {
        var token = await RegisterAsync("9876543210");

        // A good picture goes along, so the field is the only ground for refusal.
        var reply = await PostMultipartAsync("kycid/handler", PanForm(token, number, name, dob), Pictures.Encoded(400, 250));

        Assert.Equal((false, message), (reply.status, reply.message));
        // A refused card leaves no record, not even a pending one.
        Assert.Empty((await PostAsync("getkycid", Token(token))).Reply.DataAs<List<IdCardDetail>>()!);
    }

    [Fact]
    public async Task A_picture_is_accepted_only_when_it_decodes_as_a_photo_of_a_sensible_size()
    {
        var token = await RegisterAsync("9876543210");
        byte[] fakePng = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4];
        // The first 200 bytes of a real picture: it begins correctly but cannot be decoded to the
        // end.
        var truncated = Pictures.Encoded(400, 250)[..200];

        var none = await PostMultipartAsync("kycid/handler", PanForm(token), null);
        var fake = await PostMultipartAsync("kycid/handler", PanForm(token), fakePng);
        var cut = await PostMultipartAsync("kycid/handler", PanForm(token), truncated);
        // This picture decodes but measures only 40 by 40, so size is checked as well as content.
        var tiny = await PostMultipartAsync("kycid/handler", PanForm(token), Pictures.Encoded(40, 40));

        // A missing picture has its own message, while the three unusable ones share another.
        Assert.Equal("Please select Pan Card Image!", none.message);
        Assert.All([fake, cut, tiny], reply => Assert.Equal((false, "Please upload a clear PNG or JPEG picture."), (reply.status, reply.message)));
        Assert.Empty(await StoredPicturesAsync("kyc"));
    }

    [Fact]
    public async Task A_pan_card_belongs_to_one_player_and_its_name_must_match_the_bank_account()
    {
        var asha = await RegisterAsync("9876543210");
        var ravi = await RegisterAsync("9876543211");
        // Asha's card has to be stored first: the next two checks compare with it, the number for
        // Ravi and the name for the bank account.
        Assert.True((await PostMultipartAsync("kycid/handler", PanForm(asha), Pictures.Encoded(400, 250))).status);

        // Ravi sends the same number under his own name, so the number alone decides that the card
        // is taken.
        var taken = await PostMultipartAsync("kycid/handler", PanForm(ravi, name: "Ravi Rao"), Pictures.Encoded(400, 250));
        var (_, otherName) = await PostAsync("verification/bank", BankForm(asha, holder: "Ravi Rao"));
        // "A RAO" is accepted for "Asha Rao", as an initial stands for the name it begins.
        var (_, initials) = await PostAsync("verification/bank", BankForm(asha, holder: "A RAO"));

        Assert.Equal("This PAN card is registered to another account.", taken.message);
        Assert.Equal((false, "The account holder's name does not match the name on your PAN card."), (otherName.status, otherName.message));
        Assert.True(initials.status, initials.message);
        // Only Asha's picture is stored; the one sent with Ravi's refused card was not kept.
        Assert.Single(await StoredPicturesAsync("kyc"));
    }

    /// <summary>
    /// The case with a single space shows that a blank name counts as missing.
    /// </summary>
    [Theory]
    [InlineData("accountNumber", "12345678", "Please enter a bank account number of 9 to 18 digits.")]
    [InlineData("ifsc", "SBIN1001234", "Please enter a valid IFSC code, like SBIN0001234.")]
    [InlineData("bankName", "", "Please Enter Bank name!")]
    [InlineData("acHolderName", " ", "Please Enter account holder name!")]
    public async Task A_bank_account_the_bank_would_refuse_is_refused_before_it_is_stored(string field, string value, string message)
    {
        var token = await RegisterAsync("9876543210");
        var form = BankForm(token);
        form[field] = value;

        // The same form goes to the check and to the save. Both must refuse it with the same
        // words, so skipping the check does not let a bad account in.
        var (_, verified) = await PostAsync("verification/bank", form);
        var (_, saved) = await PostAsync("kycbank/handler", form);

        Assert.Equal((false, message), (verified.status, verified.message));
        Assert.Equal((false, message), (saved.status, saved.message));
        Assert.Empty((await PostAsync("getkycbank", Token(token))).Reply.DataAs<List<BankDetail>>()!);
    }

    /// <summary>
    /// The forms claim to be approved, with a remark of their own, yet both records must be read
    /// back as pending. The address is sent in mixed case and stored in lower case.
    /// </summary>
    [Fact]
    public async Task A_saved_bank_account_and_upi_address_wait_for_review_whatever_state_the_app_sends()
    {
        var token = await RegisterAsync("9876543210");

        var (_, bank) = await PostAsync("kycbank/handler", BankForm(token));
        var (_, upiCheck) = await PostAsync("verification/upi", new Dictionary<string, string> { ["token"] = token, ["upi"] = "Asha.Rao@OKBANK" });
        var (_, upi) = await PostAsync("kycupi/handler", new Dictionary<string, string>
        {
            ["token"] = token, ["upi"] = "Asha.Rao@OKBANK", ["status"] = "Approved", ["remark"] = "ok",
        });
        var (_, badUpi) = await PostAsync("verification/upi", new Dictionary<string, string> { ["token"] = token, ["upi"] = "asha@" });

        // The joined messages are shown if the assertion fails, so the refused step can be told
        // from the output.
        Assert.True(bank.status && upiCheck.status && upi.status, bank.message + upiCheck.message + upi.message);
        Assert.Equal("Please enter a valid UPI address, like name@bank.", badUpi.message);
        var account = Assert.Single((await PostAsync("getkycbank", Token(token))).Reply.DataAs<List<BankDetail>>()!);
        var address = Assert.Single((await PostAsync("getkycupi", Token(token))).Reply.DataAs<List<Upi>>()!);
        Assert.Equal((VerificationStatus.Pending, "HDFC0001234", "ASHA RAO"), (account.status, account.ifsc, account.acHolderName));
        Assert.Equal((VerificationStatus.Pending, "asha.rao@okbank"), (address.status, address.upi));
        // Two records wait for review, the bank account and the UPI address; the checks made
        // before saving add none.
        Assert.Equal(2, (await Data.Kyc.QueueAsync()).Count);

        // A declined record can be corrected and goes back to the queue.
        await Data.Kyc.ReviewAsync(address.id, approve: false, "This address does not exist.");
        var declined = Assert.Single((await PostAsync("getkycupi", Token(token))).Reply.DataAs<List<Upi>>()!);
        Assert.Equal((VerificationStatus.Decline, "This address does not exist."), (declined.status, declined.remark));
        Assert.True((await PostAsync("kycupi/handler", new Dictionary<string, string> { ["token"] = token, ["upi"] = "asha@ybl" })).Reply.status);
        var corrected = Assert.Single((await PostAsync("getkycupi", Token(token))).Reply.DataAs<List<Upi>>()!);
        // The correction replaces the declined address, and the reviewer's old remark is cleared
        // with it, so the player no longer sees a reason that belonged to the earlier address.
        Assert.Equal((VerificationStatus.Pending, "asha@ybl", ""), (corrected.status, corrected.upi, corrected.remark));
    }
}

/// <summary>
/// Runs the inherited tests on SQLite.
/// </summary>
public sealed class KycOnSqlite : KycTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();
}

/// <summary>
/// Runs the same tests on PostgreSQL. The collection hands in the shared cluster, and xUnit does
/// not run test classes of one collection in parallel.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class KycOnPostgres(PostgresCluster cluster) : KycTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Postgres(cluster);
}

/// <summary>With the local-play verifier every well-formed submission is approved at once.</summary>
public sealed class KycWithAutoApproval : ServiceUnderTest
{
    /// <summary>
    /// This setting alone separates the class from the others: details are then decided on
    /// submission, without a call to ReviewAsync.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> ExtraSettings { get; } = new Dictionary<string, string?> { ["Kyc:Verifier"] = "auto" };

    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    [Fact]
    public async Task Well_formed_details_are_approved_and_bad_ones_still_refused()
    {
        var token = await RegisterAsync("9876543210");

        var (_, upi) = await PostAsync("kycupi/handler", new Dictionary<string, string> { ["token"] = token, ["upi"] = "asha@okbank" });
        // Without an @ this is no UPI address. Automatic approval does not skip the format check,
        // so it must still fail.
        var (_, bad) = await PostAsync("kycupi/handler", new Dictionary<string, string> { ["token"] = token, ["upi"] = "asha" });

        Assert.Equal("Your UPI address is verified.", upi.message);
        Assert.False(bad.status);
        // The single record is the good address: the refused one came later and neither replaced
        // it nor changed its state.
        var record = Assert.Single((await PostAsync("getkycupi", Token(token))).Reply.DataAs<List<Upi>>()!);
        Assert.Equal(VerificationStatus.Approved, record.status);
    }
}
