using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;

using Ludo.Client.Net.Web;
using Ludo.Protocol.Updates;
using Ludo.Protocol.Web;

namespace Ludo.Client.Services.Update;

/// <summary>How a download of a desktop build ended.</summary>
public enum UpdateOutcome
{
    /// <summary>Verified and kept; it is installed when the program starts next.</summary>
    Ready,

    /// <summary>Not newer than the running version, or not a well-formed offer; nothing was fetched.</summary>
    NotOffered,

    /// <summary>The download failed or was larger than allowed; nothing was kept.</summary>
    Failed,

    /// <summary>The package's SHA-256 is not the one announced; it was deleted.</summary>
    BadHash,

    /// <summary>The release key does not vouch for this version and hash; it was deleted.</summary>
    BadSignature,
}

/// <summary>
/// The desktop's self-update: downloads an announced build into the player's data folder with its progress, keeps it
/// only when its SHA-256 is the announced one and the release key's signature vouches for that version and hash,
/// and at the next start checks it again and unpacks it beside the earlier versions, from where the program runs it.
/// Nothing unchecked is kept, unpacked or run; a refused build leaves the running version as it is.
/// </summary>
public sealed class DesktopUpdates(string dataFolder, string runningVersion, string trustedKey, Func<string, CancellationToken, Task<HttpResponseMessage>> get)
    : IDownloadedUpdate
{
    /// <summary>A size assumed for the progress when the server names none (100 MiB).</summary>
    public const long AssumedSize = 104_857_600;

    /// <summary>The largest build accepted.</summary>
    public const long MaxBytes = 512L * 1024 * 1024;

    private string Folder => Path.Combine(dataFolder, "updates");

    private string Partial => Path.Combine(Folder, "download.partial");

    private string ReadyPackage => Path.Combine(Folder, "ready.zip");

    private string ReadyManifest => Path.Combine(Folder, "ready.json");

    /// <summary>Where installed versions are unpacked, one folder per version.</summary>
    public string VersionsFolder => Path.Combine(Folder, "versions");

    /// <summary>The version of the build waiting to be installed, or null.</summary>
    public string? versionName => ReadManifest()?.version;

    /// <summary>True when <paramref name="offered"/> is a version text newer than <paramref name="running"/>.</summary>
    public static bool IsNewer(string offered, string running) =>
        TryVersion(offered, out var a) && TryVersion(running, out var b) && a > b;

    /// <summary>
    /// Downloads <paramref name="build"/> when it is newer than the running version, reporting the fraction done to
    /// <paramref name="progress"/> (received ÷ <see cref="AssumedSize"/> when the size is not given), and keeps it
    /// only once its hash and signature are checked.
    /// </summary>
    public async Task<UpdateOutcome> DownloadAsync(DesktopBuild build, Action<double> progress, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(build);
        ArgumentNullException.ThrowIfNull(progress);
        if (!IsNewer(build.version, runningVersion) || !IsAllowedAddress(build.url))
        {
            return UpdateOutcome.NotOffered;
        }

        Directory.CreateDirectory(Folder);
        try
        {
            using HttpResponseMessage response = await get(build.url, cancellationToken).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            long? size = response.Content.Headers.ContentLength;
            if (size > MaxBytes)
            {
                return UpdateOutcome.Failed;
            }

            await using (var body = await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false))
            await using (var file = File.Create(Partial))
            {
                var buffer = new byte[81920];
                long received = 0;
                for (int read; (read = await body.ReadAsync(buffer, cancellationToken).ConfigureAwait(false)) > 0;)
                {
                    received += read;
                    if (received > MaxBytes)
                    {
                        throw new IOException("The build is larger than allowed.");
                    }

                    await file.WriteAsync(buffer.AsMemory(0, read), cancellationToken).ConfigureAwait(false);
                    progress(Math.Min(1, received / (double)(size is > 0 ? size.Value : AssumedSize)));
                }
            }

            UpdateOutcome checkedBuild = await CheckAsync(Partial, build.version, build.sha256, build.signature, cancellationToken).ConfigureAwait(false);
            if (checkedBuild != UpdateOutcome.Ready)
            {
                File.Delete(Partial);
                return checkedBuild;
            }

            File.Move(Partial, ReadyPackage, overwrite: true);
            await File.WriteAllTextAsync(ReadyManifest, JsonSerializer.Serialize(build), cancellationToken).ConfigureAwait(false);
            progress(1);
            return UpdateOutcome.Ready;
        }
        catch (Exception failure) when (failure is HttpRequestException or IOException or UnauthorizedAccessException or TaskCanceledException)
        {
            File.Delete(Partial);
            return UpdateOutcome.Failed;
        }
    }

    /// <summary>
    /// At start: checks the waiting build again (the file may have changed since it was downloaded) and unpacks it
    /// under <see cref="VersionsFolder"/>; gives the version installed, or null. A build that no longer checks out is deleted.
    /// </summary>
    public async Task<string?> InstallPendingAsync(CancellationToken cancellationToken)
    {
        if (ReadManifest() is not { } build || !File.Exists(ReadyPackage))
        {
            return null;
        }

        try
        {
            if (!IsNewer(build.version, runningVersion)
                || await CheckAsync(ReadyPackage, build.version, build.sha256, build.signature, cancellationToken).ConfigureAwait(false) != UpdateOutcome.Ready)
            {
                return null;
            }

            string target = Path.Combine(VersionsFolder, build.version);
            string unpacking = target + ".unpacking";
            if (Directory.Exists(unpacking))
            {
                Directory.Delete(unpacking, recursive: true);
            }

            // Entries that would land outside the folder are refused by the unpacker.
            ZipFile.ExtractToDirectory(ReadyPackage, unpacking);
            if (Directory.Exists(target))
            {
                Directory.Delete(target, recursive: true);
            }

            Directory.Move(unpacking, target);
            return build.version;
        }
        catch (Exception broken) when (broken is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // A package that does not unpack (an entry outside its folder among others) is dropped with what it left.
            string unpacking = Path.Combine(VersionsFolder, build.version + ".unpacking");
            if (Directory.Exists(unpacking))
            {
                Directory.Delete(unpacking, recursive: true);
            }

            return null;
        }
        finally
        {
            Delete();
        }
    }

    /// <summary>The newest installed version newer than the running one, with its folder; null when there is none.</summary>
    public (string Version, string Folder)? NewestInstalled() =>
        Directory.Exists(VersionsFolder)
            ? Directory.GetDirectories(VersionsFolder)
                .Select(folder => (Version: Path.GetFileName(folder), Folder: folder))
                .Where(installed => IsNewer(installed.Version, runningVersion))
                .OrderByDescending(installed => Version.Parse(Normalised(installed.Version)))
                .Select(installed => ((string, string)?)installed)
                .FirstOrDefault()
            : null;

    /// <summary>Deletes the waiting build, if any (a fresh player folder has no updates folder yet).</summary>
    public void Delete()
    {
        if (!Directory.Exists(Folder))
        {
            return;
        }

        File.Delete(ReadyPackage);
        File.Delete(ReadyManifest);
    }

    private async Task<UpdateOutcome> CheckAsync(string path, string version, string sha256, string signature, CancellationToken cancellationToken)
    {
        byte[] actual;
        await using (var file = File.OpenRead(path))
        {
            actual = await SHA256.HashDataAsync(file, cancellationToken).ConfigureAwait(false);
        }

        byte[] announced;
        try
        {
            announced = Convert.FromHexString(sha256);
        }
        catch (FormatException)
        {
            return UpdateOutcome.BadHash;
        }

        if (!CryptographicOperations.FixedTimeEquals(actual, announced))
        {
            return UpdateOutcome.BadHash;
        }

        return UpdateSignature.Verify(trustedKey, version, Convert.ToHexStringLower(actual), signature) ? UpdateOutcome.Ready : UpdateOutcome.BadSignature;
    }

    private DesktopBuild? ReadManifest()
    {
        try
        {
            return File.Exists(ReadyManifest) ? JsonSerializer.Deserialize<DesktopBuild>(File.ReadAllText(ReadyManifest)) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>https anywhere; plain http only to this machine (the built-in servers).</summary>
    private static bool IsAllowedAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var address)
        && (address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && address.IsLoopback));

    /// <summary>Version texts are one to four whole numbers joined by dots ("1.5"); nothing else names a folder.</summary>
    private static bool TryVersion(string text, out Version version)
    {
        version = new Version();
        return text is { Length: > 0 and <= 40 } && text.All(c => char.IsAsciiDigit(c) || c == '.')
            && Version.TryParse(Normalised(text), out version!);
    }

    private static string Normalised(string text) => text.Contains('.', StringComparison.Ordinal) ? text : text + ".0";
}
