/*
 * Runs the release command in process with StringWriters catching its output: it makes a key,
 * tries to make it again at the same path, then signs a small package. The public key and the
 * settings are parsed out of that output and handed to UpdateSignature.Verify, so the printed
 * format is under test as well. The key and the package live in a temporary folder that Dispose
 * removes.
 */
using Ludo.Protocol.Updates;

namespace Ludo.Server.Tests;

/// <summary>The release tooling makes a key it never replaces and signs a package the program's check accepts.</summary>
public sealed class ReleaseCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("release-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_made_key_signs_a_package_as_its_version_and_an_existing_key_file_is_kept()
    {
        string key = Path.Combine(_folder, "release-key.pem");
        string package = Path.Combine(_folder, "ludo-desktop-1.5.zip");
        await File.WriteAllBytesAsync(package, [1, 2, 3, 4]);
        using var made = new StringWriter();
        using var again = new StringWriter();
        using var signed = new StringWriter();

        Assert.Equal(0, await ReleaseCommand.RunAsync(["release", "keygen", key], made));
        string keyText = await File.ReadAllTextAsync(key);
        Assert.Equal(1, await ReleaseCommand.RunAsync(["release", "keygen", key], again));
        Assert.Equal(keyText, await File.ReadAllTextAsync(key));
        Assert.Equal(0, await ReleaseCommand.RunAsync(["release", "sign", key, "1.5", package], signed));

        // The last non-empty line of the keygen output is taken as the public key, so a line
        // printed after it would break this test.
        string publicKey = made.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].Trim();
        // The limit of 2 splits at the first '=' only, so "a=b=" gives "a" and "b=". A line
        // without '=' would throw.
        var settings = signed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Trim().Split('=', 2)).ToDictionary(pair => pair[0], pair => pair[1]);
        string sha = settings["AppSetting:DesktopBuild:sha256"];
        string signature = settings["AppSetting:DesktopBuild:signature"];
        Assert.True(UpdateSignature.Verify(publicKey, "1.5", sha, signature));
        // The same digest and signature must fail under another version, which shows that the
        // signature covers the version too.
        Assert.False(UpdateSignature.Verify(publicKey, "1.6", sha, signature));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        }
    }
}
