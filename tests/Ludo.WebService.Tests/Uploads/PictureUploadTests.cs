/*
 * Checks picture uploads from the signed request to the stored row and the served image. Each test
 * registers players, posts files through UploadAsync, then compares the reply with the stored
 * names, the served bytes or the address in the player's profile. ExtraSettings lowers the daily
 * quotas so a few uploads reach them, and the fake clock moves only when a test advances it. The
 * abstract class holds the tests, and the two sealed classes run them on SQLite and on PostgreSQL.
 */
using Ludo.Protocol.Web;
using Ludo.TestSupport;
using Ludo.WebService.Tests.Support;
using Ludo.WebService.Uploads;

using SkiaSharp;

namespace Ludo.WebService.Tests.Uploads;

/// <summary>The rules every picture upload keeps, seen through the profile picture.</summary>
public abstract class PictureUploadTests : ServiceUnderTest
{
    /// <summary>
    /// Must stay below AddressQuota, so that a single player meets this limit first, and two
    /// players must be able to fill the address quota without passing their own.
    /// </summary>
    private const int PlayerQuota = 3;
    private const int AddressQuota = 5;

    protected override IReadOnlyDictionary<string, string?> ExtraSettings { get; } = new Dictionary<string, string?>
    {
        ["WebService:PictureUploadsPerPlayerPerDay"] = PlayerQuota.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["WebService:PictureUploadsPerAddressPerDay"] = AddressQuota.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// The first value of each row selects an arm of Upload, so a new row needs a matching arm
    /// there or the test throws.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "over the cap", "This picture is too large. Please choose one under 1 MB." },
        { "PNG signature over other bytes", PictureStore.NotAPicture },
        { "cut-off PNG", PictureStore.NotAPicture },
        { "WebP picture", PictureStore.NotAPicture },
        { "PNG of 8 by 8", PictureStore.NotAPicture },
    };

    /// <summary>
    /// The oversized case is a valid PNG followed by 1,048,576 extra bytes, so it passes 1 MB
    /// however small the picture encodes. The cut-off case keeps 120 bytes, enough for the PNG
    /// signature and header but not the whole image.
    /// </summary>
    private static byte[] Upload(string kind) => kind switch
    {
        "over the cap" => [.. Pictures.Encoded(64, 64), .. new byte[1024 * 1024]],
        "PNG signature over other bytes" => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, .. "<?php echo 1; ?>"u8],
        "cut-off PNG" => Pictures.Encoded(300, 300)[..120],
        "WebP picture" => Pictures.Encoded(64, 64, SKEncodedImageFormat.Webp),
        "PNG of 8 by 8" => Pictures.Encoded(8, 8),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Uploads that name no peer share one address and so count together towards its quota. The
    /// file name sent is "1.png" for every format, JPEG and WebP included.
    /// </summary>
    private Task<ApiBase> UploadAsync(string token, byte[] picture, string peer = "203.0.113.7")
    {
        var fields = new Dictionary<string, string> { ["token"] = token };
        return PostMultipartAsync("profileimageupdate", fields, picture, peer: peer);
    }

    private async Task<string> ImageOfAsync(string token) =>
        (await PostAsync("user/profile", new Dictionary<string, string> { ["token"] = token })).Reply.DataAs<User>()!.image ?? "";

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_upload_says_why_and_stores_nothing(string kind, string message)
    {
        var token = await RegisterAsync("9876543210");

        var reply = await UploadAsync(token, Upload(kind));

        Assert.Equal((false, message), (reply.status, reply.message));
        Assert.Empty(await StoredPicturesAsync("uploads"));
        Assert.Equal("default-user", await ImageOfAsync(token));
    }

    [Fact]
    public async Task A_new_picture_replaces_the_old_one_and_deletes_its_file()
    {
        var token = await RegisterAsync("9876543210");

        var first = (await UploadAsync(token, Pictures.Encoded(64, 64))).data!.GetValue<string>();
        var second = await UploadAsync(token, Pictures.Encoded(80, 40, SKEncodedImageFormat.Jpeg));

        Assert.True(second.status, second.message);
        var address = second.data!.GetValue<string>();
        // Single returns the one stored name, so this line proves both that the first picture's
        // row is gone and that the reply's address points to the second.
        Assert.EndsWith(Assert.Single(await StoredPicturesAsync("uploads")), address, StringComparison.Ordinal);
        using var gone = await Http.GetAsync(new Uri(first).AbsolutePath);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, gone.StatusCode);
        using var served = await Http.GetAsync(new Uri(address).AbsolutePath);
        using var decoded = SKBitmap.Decode(await served.Content.ReadAsByteArrayAsync());
        // The size 80 by 40 tells the second picture from the first, which was 64 by 64, and the
        // type must be JPEG although the upload was named "1.png".
        Assert.Equal(("image/jpeg", 80, 40), (served.Content.Headers.ContentType!.MediaType, decoded.Width, decoded.Height));
    }

    [Fact]
    public async Task A_picture_an_earlier_version_wrote_to_the_data_folder_is_still_served_and_replaced()
    {
        var token = await RegisterAsync("9876543210");
        var old = Convert.ToHexStringLower(Guid.NewGuid().ToByteArray()) + ".png";
        Directory.CreateDirectory(Path.Combine(DataFolderPath, "uploads"));
        await File.WriteAllBytesAsync(Path.Combine(DataFolderPath, "uploads", old), Pictures.Encoded(64, 64));
        // Makes the file the player's current picture without an upload, so it exists only on disk
        // and the next upload has it to replace.
        await Data.Pictures.MakeCurrentAsync((await Data.Tokens.ValidateAsync(token))!.Value, PicturePurpose.Profile.Name, old);

        // The block disposes the response before the upload below, so no open response is reading
        // the file when it is to be deleted.
        using (var served = await Http.GetAsync("/" + Ludo.WebService.Accounts.ProfileEndpoints.PicturePath + old))
        {
            Assert.Equal("image/png", served.Content.Headers.ContentType!.MediaType);
        }

        Assert.True((await UploadAsync(token, Pictures.Encoded(80, 40))).status);
        using var gone = await Http.GetAsync("/" + Ludo.WebService.Accounts.ProfileEndpoints.PicturePath + old);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, gone.StatusCode);
        Assert.False(File.Exists(Path.Combine(DataFolderPath, "uploads", old)));
    }

    [Fact]
    public async Task A_player_past_the_days_quota_is_refused_until_the_day_has_passed()
    {
        var token = await RegisterAsync("9876543210");
        for (var i = 0; i < PlayerQuota; i++)
        {
            Assert.True((await UploadAsync(token, Pictures.Encoded(64, 64))).status);
        }

        var kept = await ImageOfAsync(token);
        var refused = await UploadAsync(token, Pictures.Encoded(64, 64));

        Assert.Equal((false, PictureStore.TooManyToday), (refused.status, refused.message));
        Assert.Equal(kept, await ImageOfAsync(token));
        // Three accepted uploads leave one picture because each replaced the one before, and the
        // refused fourth neither added nor removed any.
        Assert.Single(await StoredPicturesAsync("uploads"));
        // All uploads so far carry the same clock time, so one full day puts every one of them a
        // day back.
        Clock.Advance(TimeSpan.FromDays(1));
        Assert.True((await UploadAsync(token, Pictures.Encoded(64, 64))).status);
    }

    [Fact]
    public async Task An_address_past_the_days_quota_is_refused_for_every_account_behind_it()
    {
        var players = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            players.Add(await RegisterAsync("987654321" + i));
        }

        for (var i = 0; i < AddressQuota; i++)
        {
            // Alternating gives the first player uploads 0, 2 and 4 and the second 1 and 3.
            // Neither passes the player quota of 3, yet the address reaches its 5.
            Assert.True((await UploadAsync(players[i % 2], Pictures.Encoded(64, 64))).status);
        }

        var refused = await UploadAsync(players[2], Pictures.Encoded(64, 64));
        // The same player with the same picture succeeds from another address, which shows that
        // the refusal above came from the address and not the account.
        var elsewhere = await UploadAsync(players[2], Pictures.Encoded(64, 64), peer: "198.51.100.9");

        Assert.Equal((false, PictureStore.TooManyToday), (refused.status, refused.message));
        Assert.True(elsewhere.status, elsewhere.message);
        // One current picture for each of the three players; the third's comes from the other
        // address.
        Assert.Equal(3, (await StoredPicturesAsync("uploads")).Length);
    }
}

public sealed class PictureUploadsOnSqlite : PictureUploadTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();
}

/// <summary>
/// The collection shares one cluster among its classes, while each test gets a new database from
/// it.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class PictureUploadsOnPostgres(PostgresCluster cluster) : PictureUploadTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Postgres(cluster);
}
