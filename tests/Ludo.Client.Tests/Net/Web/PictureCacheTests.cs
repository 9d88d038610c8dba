/*
 * Checks how a picture cache chooses between a file on the device and a download. The tests load a
 * picture through LoadAsync from a local HTTP peer, then compare what was delivered with the
 * peer's request count, the files in the image folder and the path kept in the preferences under
 * the picture's address. The harness's fake clock sets the age of a saved picture, so it must be
 * advanced between two loads to make the first one old.
 */
using Ludo.Client.Net.Web;

namespace Ludo.Client.Tests.Net.Web;

/// <summary>A picture the fake decoder makes from PNG or JPEG bytes.</summary>
internal sealed record FakePicture(byte[] Bytes);

internal sealed class FakeDecoder : IPictureDecoder<FakePicture>
{
    /// <summary>
    /// Looks at the first two bytes only. An array shorter than two matches neither pattern and
    /// gives null, as does the text "garbage", which one test writes as a broken file.
    /// </summary>
    public FakePicture? Decode(byte[] bytes) =>
        bytes is [0x89, 0x50, ..] or [0xFF, 0xD8, ..] ? new FakePicture(bytes) : null;
}

public sealed class PictureCacheTests : IDisposable
{
    private static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 1, 2, 3];

    private readonly WebHarness _harness = new();
    private readonly PictureCache<FakePicture> _pictures;

    public PictureCacheTests() =>
        _pictures = new PictureCache<FakePicture>(_harness.Web, _harness.Preferences, _harness.Clock, new FakeDecoder(), _harness.DataFolder);

    public void Dispose() => _harness.Dispose();

    private string ImageFolder => Path.Combine(_harness.DataFolder, "image");

    /// <summary>
    /// Starts a load and runs the scheduler until the callback has been called expectedCalls times.
    /// It returns the very list the callback adds to, and null deliveries count too, so a failed
    /// load also ends the wait.
    /// </summary>
    private async Task<List<FakePicture?>> LoadAsync(string url, int expectedCalls)
    {
        var delivered = new List<FakePicture?>();
        _pictures.loadImage(url, null, delivered.Add);
        await _harness.Scheduler.RunUntilAsync(() => delivered.Count >= expectedCalls);
        return delivered;
    }

    [Fact]
    public async Task A_picture_saved_23_hours_ago_is_shown_from_the_device_without_a_download()
    {
        await using var peer = new HttpTestPeer(_ => new PeerReply(200, "image/png", Png));
        var url = peer.BaseUrl + "upload/homebanner/a.png";
        await LoadAsync(url, 1);
        _harness.Clock.Advance(TimeSpan.FromHours(23));

        var shown = await LoadAsync(url, 1);

        Assert.Equal(Png, Assert.Single(shown)!.Bytes);
        Assert.Single(peer.Requests);
        var file = Assert.Single(Directory.GetFiles(ImageFolder));
        Assert.Equal(file, _harness.Preferences.GetString(url));
        // The file is named after the moment of saving in Unix milliseconds. The clock has moved
        // 23 hours since then, so taking them off again gives the expected name.
        Assert.Equal(_harness.Clock.GetUtcNow().AddHours(-23).ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture), Path.GetFileName(file));
    }

    [Fact]
    public async Task A_picture_saved_25_hours_ago_is_shown_then_its_file_deleted_and_downloaded_again()
    {
        await using var peer = new HttpTestPeer(_ => new PeerReply(200, "image/jpeg", [0xFF, 0xD8, 9]));
        var url = peer.BaseUrl + "upload/image/b.jpg";
        await LoadAsync(url, 1);
        var oldFile = _harness.Preferences.GetString(url);
        _harness.Clock.Advance(TimeSpan.FromHours(25));

        // Two deliveries are awaited: the old picture from the device, then the downloaded one.
        // Waiting for one would let the assertions run before the download is done.
        var shown = await LoadAsync(url, 2);

        Assert.All(shown, p => Assert.NotNull(p));
        Assert.Equal(2, peer.Requests.Count);
        Assert.False(File.Exists(oldFile));
        Assert.NotEqual(oldFile, _harness.Preferences.GetString(url));
        Assert.True(File.Exists(_harness.Preferences.GetString(url)));
    }

    /// <summary>
    /// The body is a valid PNG in each case, so the null result comes from the content type or the
    /// status and not from the decoder.
    /// </summary>
    [Theory]
    [InlineData("image/gif", 200)]
    [InlineData("text/html", 200)]
    [InlineData("image/png", 404)]
    public async Task A_reply_that_is_not_a_png_or_jpeg_picture_gives_null_and_saves_nothing(string contentType, int status)
    {
        await using var peer = new HttpTestPeer(_ => new PeerReply(status, contentType, Png));
        var url = peer.BaseUrl + "upload/image/c.gif";

        var shown = await LoadAsync(url, 1);

        Assert.Null(Assert.Single(shown));
        Assert.False(_harness.Preferences.HasKey(url));
        // The folder may not have been created at all, and enumerating a missing folder throws, so
        // its existence is tested first.
        Assert.False(Directory.Exists(ImageFolder) && Directory.EnumerateFiles(ImageFolder).Any());
    }

    [Fact]
    public async Task A_cached_file_that_cannot_be_read_is_replaced_by_a_download()
    {
        await using var peer = new HttpTestPeer(_ => new PeerReply(200, "image/png", Png));
        var url = peer.BaseUrl + "upload/image/d.png";
        Directory.CreateDirectory(ImageFolder);
        // The clock stands still here, so a download would be saved under the current
        // milliseconds. The extra "0" keeps the broken file's name different; otherwise the check
        // that it is gone would find the new file.
        var broken = Path.Combine(ImageFolder, _harness.Clock.GetUtcNow().ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture) + "0");
        await File.WriteAllTextAsync(broken, "garbage");
        _harness.Preferences.SetString(url, broken);

        var shown = await LoadAsync(url, 1);

        Assert.Equal(Png, Assert.Single(shown)!.Bytes);
        Assert.False(File.Exists(broken));
        Assert.Single(peer.Requests);
    }
}
