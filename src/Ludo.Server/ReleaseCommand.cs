using System.Security.Cryptography;

using Ludo.Protocol.Updates;

namespace Ludo.Server;

/// <summary>
/// The release tooling of the desktop's self-update. "release keygen KEYFILE" makes a release key: its private half is
/// written to KEYFILE (readable by its owner only; an existing file is never replaced) and its public half printed for
/// the program's built-in key. "release sign KEYFILE VERSION PACKAGE" prints the settings that announce PACKAGE as
/// VERSION: its SHA-256 and the release key's signature of both.
/// </summary>
public static class ReleaseCommand
{
    /// <summary>True when the arguments name this command.</summary>
    public static bool Handles(string[] args) => args is ["release", ..];

    public static async Task<int> RunAsync(string[] args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        switch (args)
        {
            case ["release", "keygen", var keyFile]:
                return await KeygenAsync(keyFile, output).ConfigureAwait(false);
            case ["release", "sign", var keyFile, var version, var package]:
                return await SignAsync(keyFile, version, package, output).ConfigureAwait(false);
            default:
                await output.WriteLineAsync("Usage: Ludo.Server release keygen KEYFILE | release sign KEYFILE VERSION PACKAGE").ConfigureAwait(false);
                return 2;
        }
    }

    private static async Task<int> KeygenAsync(string keyFile, TextWriter output)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            await using var file = new StreamWriter(keyFile, options);
            await file.WriteAsync(key.ExportPkcs8PrivateKeyPem()).ConfigureAwait(false);
        }
        catch (IOException) when (File.Exists(keyFile))
        {
            await output.WriteLineAsync(keyFile + " exists already; no key was made.").ConfigureAwait(false);
            return 1;
        }

        await output.WriteLineAsync("Release key written to " + keyFile + ". Keep it off the repository; the program's built-in key is:").ConfigureAwait(false);
        await output.WriteLineAsync(UpdateSignature.PublicKeyOf(key)).ConfigureAwait(false);
        return 0;
    }

    private static async Task<int> SignAsync(string keyFile, string version, string package, TextWriter output)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(await File.ReadAllTextAsync(keyFile).ConfigureAwait(false));
        string sha256;
        await using (var file = File.OpenRead(package))
        {
            sha256 = Convert.ToHexStringLower(await SHA256.HashDataAsync(file).ConfigureAwait(false));
        }

        await output.WriteLineAsync("AppSetting:DesktopBuild:version=" + version).ConfigureAwait(false);
        await output.WriteLineAsync("AppSetting:DesktopBuild:sha256=" + sha256).ConfigureAwait(false);
        await output.WriteLineAsync("AppSetting:DesktopBuild:signature=" + UpdateSignature.Sign(key, version, sha256)).ConfigureAwait(false);
        await output.WriteLineAsync("AppSetting:DesktopBuild:url=(the package's https address)").ConfigureAwait(false);
        return 0;
    }
}
