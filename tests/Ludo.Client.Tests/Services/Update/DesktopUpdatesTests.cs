/*
 * Covers the desktop self-update from an offered build to an unpacked version folder.
 * DownloadAsync checks the offer, fetches the package and keeps it as pending;
 * InstallPendingAsync, meant for the next start, checks it again and unpacks it; NewestInstalled
 * then finds it. Each test has its own temporary player folder, and a delegate serves the package
 * bytes, so no network is used. The running version is 1.0 throughout.
 */
using System.IO.Compression;
using System.Net;
using System.Security.Cryptography;

using Ludo.Client.Services.Update;
using Ludo.Protocol.Updates;
using Ludo.Protocol.Web;

namespace Ludo.Client.Tests.Services.Update;

/// <summary>Self-update keeps and installs only a build whose hash and release signature check out; anything else leaves the running version.</summary>
public sealed class DesktopUpdatesTests : IDisposable
{
    private const string Address = "https://downloads.example.in/ludo-desktop-1.5.zip";

    // A release key made for these tests alone; the program's own key is another.
    private readonly ECDsa _testReleaseKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    /// <summary>
    /// Signs validly but is not the key the updater is given, so its signatures have to be refused.
    /// </summary>
    private readonly ECDsa _strangerKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private readonly string _folder = Directory.CreateTempSubdirectory("updates-").FullName;
    private readonly byte[] _package = Package();

    /// <summary>
    /// xUnit calls this after each case, which removes the folder together with all that the
    /// updater wrote there.
    /// </summary>
    public void Dispose()
    {
        _testReleaseKey.Dispose();
        _strangerKey.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static byte[] Package()
    {
        using var bytes = new MemoryStream();
        // The archive has to be closed before the bytes are read, since a zip's directory is
        // written on disposal; leaveOpen keeps the memory stream usable after that.
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var entry = new StreamWriter(zip.CreateEntry("Ludo.Desktop.dll").Open());
            entry.Write("the new build");
        }

        return bytes.ToArray();
    }

    /// <summary>
    /// Answers whatever address is asked for with the given bytes. The length is set to null
    /// explicitly, because when left unset it would be worked out from the seekable stream.
    /// </summary>
    private DesktopUpdates Updates(byte[] served, bool sized = true) => new(_folder, "1.0", UpdateSignature.PublicKeyOf(_testReleaseKey), (_, _) =>
    {
        var content = new StreamContent(new MemoryStream(served));
        content.Headers.ContentLength = sized ? served.Length : null;

        return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = content });
    });

    /// <summary>
    /// The signature covers the version and the hash, not the address. Passing different values for
    /// version and signedVersion, or other bytes as hashed, breaks one check while the rest of the
    /// offer stays consistent.
    /// </summary>
    private DesktopBuild Build(ECDsa signer, string version = "1.5", string signedVersion = "1.5", byte[]? hashed = null)
    {
        string sha = Convert.ToHexStringLower(SHA256.HashData(hashed ?? _package));
        return new DesktopBuild { version = version, url = Address, sha256 = sha, signature = UpdateSignature.Sign(signer, signedVersion, sha) };
    }

    [Fact]
    public void Clearing_the_waiting_build_of_a_fresh_player_folder_is_quiet()
    {
        Assert.Null(Record.Exception(() => Updates(_package).Delete()));
        // Clearing must not create the folder either.
        Assert.False(Directory.Exists(Path.Combine(_folder, "updates")));
    }

    [Fact]
    public async Task A_verified_build_is_kept_with_its_progress_and_installed_at_the_next_start()
    {
        var progress = new List<double>();
        DesktopUpdates updates = Updates(_package);

        Assert.Equal(UpdateOutcome.Ready, await updates.DownloadAsync(Build(_testReleaseKey), progress.Add, CancellationToken.None));
        Assert.Equal(1, progress[^1]);
        Assert.Equal("1.5", updates.versionName);
        // Downloading keeps the build without installing it; that is left to the call below.
        Assert.Null(updates.NewestInstalled());

        Assert.Equal("1.5", await updates.InstallPendingAsync(CancellationToken.None));
        (string version, string folder) = updates.NewestInstalled()!.Value;
        Assert.Equal("1.5", version);
        Assert.Equal("the new build", await File.ReadAllTextAsync(Path.Combine(folder, "Ludo.Desktop.dll")));
        // versionName names the waiting build, so it goes back to null once that build is
        // installed.
        Assert.Null(updates.versionName);
    }

    public static TheoryData<string> Refusals => ["bad hash", "stranger's signature", "signature of another version", "not newer", "plain http elsewhere"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_build_that_does_not_check_out_is_refused_and_the_running_version_kept(string fault)
    {
        DesktopUpdates updates = Updates(_package);
        // Each arm spoils one thing. "bad hash" is correctly signed over the hash of other bytes,
        // so it is the comparison with the package that fails. "not newer" offers 1.0 to a running
        // 1.0. The last arm keeps a valid hash and signature and changes just the address; its
        // pattern always matches and serves to name the build being copied.
        DesktopBuild build = fault switch
        {
            "bad hash" => Build(_testReleaseKey, hashed: [1, 2, 3]),
            "stranger's signature" => Build(_strangerKey),
            "signature of another version" => Build(_testReleaseKey, version: "1.5", signedVersion: "1.4"),
            "not newer" => Build(_testReleaseKey, version: "1.0", signedVersion: "1.0"),
            _ => Build(_testReleaseKey) is var plain ? new DesktopBuild { version = plain.version, url = "http://downloads.example.in/a.zip", sha256 = plain.sha256, signature = plain.signature } : null!,
        };
        // NotOffered covers the faults visible in the offer itself, its version and its address.
        UpdateOutcome expected = fault switch
        {
            "bad hash" => UpdateOutcome.BadHash,
            "not newer" or "plain http elsewhere" => UpdateOutcome.NotOffered,
            _ => UpdateOutcome.BadSignature,
        };

        Assert.Equal(expected, await updates.DownloadAsync(build, _ => { }, CancellationToken.None));
        Assert.Null(await updates.InstallPendingAsync(CancellationToken.None));
        Assert.Null(updates.NewestInstalled());
        // The updates folder may be missing altogether; if it exists, no package may be left in
        // it.
        Assert.Empty(Directory.Exists(Path.Combine(_folder, "updates")) ? Directory.GetFiles(Path.Combine(_folder, "updates")) : []);
    }

    [Fact]
    public async Task A_kept_build_changed_before_the_next_start_is_deleted_not_installed()
    {
        DesktopUpdates updates = Updates(_package);
        Assert.Equal(UpdateOutcome.Ready, await updates.DownloadAsync(Build(_testReleaseKey), _ => { }, CancellationToken.None));
        // The added byte changes the hash after the download was accepted, so this passes only if
        // the install step checks the file again.
        await File.WriteAllBytesAsync(Path.Combine(_folder, "updates", "ready.zip"), Package().Concat(new byte[] { 0 }).ToArray());

        Assert.Null(await updates.InstallPendingAsync(CancellationToken.None));
        Assert.Null(updates.NewestInstalled());
        Assert.Null(updates.versionName);
    }

    [Fact]
    public async Task Without_a_size_the_progress_counts_against_100_MiB()
    {
        byte[] served = new byte[1_048_576];
        var progress = new List<double>();

        await Updates(served, sized: false).DownloadAsync(Build(_testReleaseKey, hashed: served), progress.Add, CancellationToken.None);

        // 1 MiB against an assumed 100 MiB gives 1 / 100 = 0.01. The entry before the last is read
        // because a completed download ends its reports with 1.
        Assert.Equal(0.01, progress[^2], 6);
    }

    [Fact]
    public async Task A_signed_package_with_an_entry_outside_its_folder_is_not_unpacked()
    {
        using var bytes = new MemoryStream();
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var entry = new StreamWriter(zip.CreateEntry("../../outside.txt").Open());
            entry.Write("escaped");
        }

        byte[] escaping = bytes.ToArray();
        DesktopUpdates updates = Updates(escaping);
        // Hash and signature match this package, so the download accepts it and the refusal has to
        // come from unpacking.
        Assert.Equal(UpdateOutcome.Ready, await updates.DownloadAsync(Build(_testReleaseKey, hashed: escaping), _ => { }, CancellationToken.None));

        Assert.Null(await updates.InstallPendingAsync(CancellationToken.None));
        Assert.Null(updates.NewestInstalled());
        // Two levels up from a version's own folder under updates/versions is updates, which is
        // where the entry would land.
        Assert.False(File.Exists(Path.Combine(_folder, "updates", "outside.txt")));
        // The listing throws if the folder is missing, so the install has to leave versions in
        // place but empty, with no half-unpacked build.
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(_folder, "updates", "versions")));
    }
}
